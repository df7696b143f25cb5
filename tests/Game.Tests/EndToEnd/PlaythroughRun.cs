using System.Globalization;
using Game.Tests.Shell;

namespace Game.Tests.EndToEnd;

/// <summary>
/// One headless run of tests/scripts/playthrough.txt from a fresh save, shared by the playthrough tests: the built game
/// as a child process, its output, and what it saved.
/// </summary>
public sealed class PlaythroughRun : IDisposable
{
    public const string ScriptName = "playthrough.txt";
    public const int Seed = 11;

    /// <summary>Frames run past the script's last event: the last win's panel and the order it saves.</summary>
    public const int TailFrames = 240;

    private readonly GameProcess game = new();

    public PlaythroughRun()
    {
        Script = InputScript.Load(ScriptName);
        (ExitCode, Output, Error) = Play(game, Seed);
        PrefsFile = PrefsFileIn(game);
    }

    internal InputScript Script { get; }

    public int ExitCode { get; }

    public string Output { get; }

    public string Error { get; }

    public string PrefsFile { get; }

    internal SavedState Saved => SavedState.Read(PrefsFile);

    /// <summary>Plays the whole script headless in <paramref name="process"/>'s folder with <paramref name="seed"/>.</summary>
    internal static (int ExitCode, string Output, string Error) Play(GameProcess process, int seed)
    {
        var script = InputScript.Load(ScriptName);
        return process.Run("--headless", "--input", InputScript.PathOf(ScriptName),
            "--frames", (script.LastFrame + TailFrames).ToString(CultureInfo.InvariantCulture),
            "--prefs", PrefsFileIn(process), "--seed", seed.ToString(CultureInfo.InvariantCulture));
    }

    internal static string PrefsFileIn(GameProcess process) => Path.Combine(process.Folder, "save", "prefs.json");

    public void Dispose() => game.Dispose();
}
