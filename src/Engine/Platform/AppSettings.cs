using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Application-wide settings the game may read and change; the app shell applies the frame-rate settings to the
/// window and reports quitting.
/// </summary>
public sealed class AppSettings
{
    private int vSyncCount;
    private bool quitNotified;

    /// <summary>Frames per second to aim for; zero or less (the default, -1) means no cap beyond vertical sync.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical blanks to wait per frame: 0 is off, 1 every blank, 2 every second one.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            vSyncCount = value;
        }
    }

    /// <summary>True while the game loop runs (false in tools and before start-up).</summary>
    public bool IsPlaying { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the app shell ends the loop after the frame in which it is set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, as the application shuts down, before objects are torn down.</summary>
    public event Action? Quitting;

    /// <summary>Asks the app to close at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raises <see cref="Quitting"/>, the first time only; a failing handler is logged and the rest still run.</summary>
    public void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        GuardedEvent.Raise(Quitting, "application quitting handler");
    }
}
