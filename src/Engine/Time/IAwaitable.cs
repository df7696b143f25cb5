namespace Engine.Time;

/// <summary>Anything a routine can wait on by polling once a frame (async operations, other routines, conditions).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
