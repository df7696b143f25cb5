namespace Game.Shell;

/// <summary>What the command line asked for; see <see cref="CommandLine"/> for the options.</summary>
internal sealed record ShellOptions
{
    /// <summary>The level configuration played when <c>--levels</c> is not given.</summary>
    public const string DefaultLevels = "game";

    /// <summary>No window and no audio device; fixed 1/60 s frames, as fast as the machine runs them.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames and exit 0; null runs until the window closes or the game quits.</summary>
    public long? Frames { get; init; }

    public string? InputFile { get; init; }

    /// <summary>The preference file; null uses the default location.</summary>
    public string? PrefsFile { get; init; }

    /// <summary>The log file; null uses the default location.</summary>
    public string? LogFile { get; init; }

    public int? Seed { get; init; }

    /// <summary>The shots to save, in frame order; <c>--screenshot</c> may be given more than once.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>The level configuration data asset to play.</summary>
    public string Levels { get; init; } = DefaultLevels;

    /// <summary>Turns the render module's gizmo pass on for the whole run.</summary>
    public bool Gizmos { get; init; }

    public bool Help { get; init; }
}

/// <summary>Save the window's image after frame <paramref name="Frame"/> (1 = the first) has been drawn.</summary>
internal sealed record ScreenshotRequest(long Frame, string File);
