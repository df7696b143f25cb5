namespace Engine.Time;

/// <summary>Yield to wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IAwaitable
{
    public bool IsDone => condition();
}
