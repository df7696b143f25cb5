using System.Collections;
using Engine.Objects;

namespace Engine.Time;

/// <summary>A running routine owned by a component. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IAwaitable
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal double WakeTime = double.NegativeInfinity;
    internal double WakeRealTime = double.NegativeInfinity;
    internal IAwaitable? WaitingOn;
    internal long ResumeFrame;
}
