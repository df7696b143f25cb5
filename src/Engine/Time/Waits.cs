namespace Engine.Time;

/// <summary>Yield from a routine to wait this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many real seconds (runs on at time scale 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Anything a routine can wait on by polling once a frame (async operations, other routines, conditions).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Yield to wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IAwaitable
{
    public bool IsDone => condition();
}

/// <summary>Yield to wait while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : IAwaitable
{
    public bool IsDone => !condition();
}
