namespace Engine.Time;

/// <summary>Yield to wait while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : IAwaitable
{
    public bool IsDone => !condition();
}
