namespace Engine.Time;

/// <summary>
/// The game's clock. Scaled time stops at time scale 0; unscaled ("real") time always runs. The app advances
/// it once per frame by the frame's real delta: a fixed 1/60 s headless and in tests, the measured one in a window.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in game time, seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The most real time one frame counts: a hitch (debugger, window drag) must not turn into a burst of physics steps.</summary>
    public const float MaxDeltaTime = 0.25f;

    /// <summary>
    /// The most game time one frame advances, whatever the time scale: at most 13 physics steps a frame, so a
    /// frame's cost stays bounded. Past it, game time runs slower than the scale asks.
    /// </summary>
    public const float MaxGameDeltaTime = 0.25f;

    private float timeScale = 1f;

    private float frameDelta;

    /// <summary>Game-time seconds since the last frame (0 at time scale 0, at most <see cref="MaxGameDeltaTime"/>); the fixed step inside physics callbacks.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds since the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game-time seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the physics step's callbacks run; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The multiplier from real to game time; negative or non-finite values read as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        frameDelta = MathF.Min(realDelta * timeScale, MaxGameDeltaTime);
        Time += frameDelta;
    }
}
