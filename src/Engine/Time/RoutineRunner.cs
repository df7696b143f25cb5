using System.Collections;
using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Time;

/// <summary>
/// Steps routines once per frame, after the frame's update hooks. A yield of null waits one frame; waits of
/// seconds count game or real time; a yielded enumerator runs nested; anything <see cref="IAwaitable"/> is polled.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Clock clock;
    private readonly OrderedRefList<Routine> running = new();

    internal RoutineRunner(Clock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            routine.IsDone = true;
            return routine;
        }
        running.Add(routine);
        (owner.OwnedRoutines ??= []).Add(routine);
        // The first step runs inside the start call.
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        routine.IsDone = true;
        running.Remove(routine);
        routine.Owner.OwnedRoutines?.Remove(routine);
    }

    private readonly List<Routine> scratch = [];

    // Pools switch objects off and on during play and a frame may destroy thousands: each owner keeps its own
    // routines, so stopping them costs what they are, not a walk over every routine; the reused list keeps it free
    // of allocations.
    internal void StopAll(Component owner)
    {
        if (owner.OwnedRoutines is not { Count: > 0 } owned) return;
        var start = scratch.Count;
        scratch.AddRange(owned);
        for (var i = start; i < scratch.Count; i++) Stop(scratch[i]);
        scratch.RemoveRange(start, scratch.Count - start);
    }

    internal void StopAllOn(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    internal void Tick() => running.Walk(this, static (r, self) => self.TickOne(r));

    private void TickOne(Routine r)
    {
        if (r.IsDone) return;
        if (r.Owner.IsDestroyed)
        {
            Stop(r);
            return;
        }
        // Keeps a routine that was started or stepped earlier in this frame from taking a second
        // step in the same frame's tick.
        if (r.ResumeFrame > clock.FrameCount) return;
        // An unused wake time is negative infinity and passes at once. A 0.5 second wait begun at
        // game time 2.0 holds until the clock reads 2.5.
        if (clock.Time < r.WakeTime || clock.RealTime < r.WakeRealTime) return;
        if (r.WaitingOn is { IsDone: false }) return;
        Advance(r);
    }

    private void Advance(Routine r)
    {
        r.WaitingOn = null;
        r.WakeTime = double.NegativeInfinity;
        r.WakeRealTime = double.NegativeInfinity;
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Owner}");
                // Ends the whole stack: a failure in a nested enumerator isn't passed to the one
                // that yielded it.
                Stop(r);
                return;
            }
            // The step may have stopped its own routine, in which case its last yield must not set
            // a new wait.
            if (r.IsDone) return;
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    Stop(r);
                    return;
                }
                // The enumerator that yielded the finished one resumes in this same call, so
                // returning from nesting costs no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.WakeTime = clock.Time + w.Seconds;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    r.WakeRealTime = clock.RealTime + w.Seconds;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case IAwaitable awaitable:
                    // Something already done costs no frame; the loop takes the next step straight
                    // away.
                    if (awaitable.IsDone) continue;
                    r.WaitingOn = awaitable;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                default:
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }
}
