using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>
/// A handle to a pooled tween. It carries the slot's generation, so once the tween has finished or was killed the
/// handle goes stale: queries read false and every call does nothing. The default handle is stale too, so a
/// field that never held a tween can be killed safely. Settings return the handle for chaining; delay, start
/// value and relative mode only take effect before the tween starts.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal TweenHandle(TweenEngine engine, int index, int generation)
    {
        Engine = engine;
        Index = index;
        Generation = generation;
    }

    internal TweenEngine? Engine { get; }
    internal int Index { get; }
    internal int Generation { get; }

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => TryGet(out _);

    /// <summary>Active and not paused (a tween waiting out its start delay counts as playing).</summary>
    public bool IsPlaying => TryGet(out var s) && !s.Paused;

    /// <summary>
    /// Ends the tween now. With <paramref name="complete"/> the value snaps to its end and the update and completion
    /// callbacks run before this returns; without, the value stays where it is and no callback runs. Does nothing
    /// on a finished or killed tween.
    /// </summary>
    public void Kill(bool complete = false) => Engine?.Kill(Index, Generation, complete);

    public TweenHandle SetEase(Ease ease)
    {
        if (TryGet(out var s)) s.Ease = ease;
        return this;
    }

    /// <summary>Sets the ease and the overshoot of the back curves.</summary>
    public TweenHandle SetEase(Ease ease, float overshoot)
    {
        if (TryGet(out var s))
        {
            s.Ease = ease;
            s.Overshoot = overshoot;
        }
        return this;
    }

    /// <summary>Seconds (of the tween's own time) to wait before it starts and reads its start value.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        if (TryGetUnowned(out var s) && !s.Started) s.Delay = seconds;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1 forever); a sequence only restarts.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops is 0 or < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are 1 or more, or -1 for endless.");
        if (!TryGetUnowned(out var s)) return this;
        if (s.Kind == TweenKind.Sequence && type != LoopType.Restart)
            throw new ArgumentException("A sequence loops by restarting only.", nameof(type));
        s.Loops = loops;
        s.LoopType = type;
        return this;
    }

    /// <summary>Counts real time, so the tween runs on at time scale 0. Inside a sequence the sequence's choice rules.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (TryGet(out var s)) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (TryGet(out var s) && !s.Started) s.Relative = relative;
        return this;
    }

    /// <summary>Links the tween to an engine object: when it is destroyed the tween dies without callbacks.</summary>
    public TweenHandle SetTarget(EngineObject? target)
    {
        if (TryGet(out var s)) s.Link = target;
        return this;
    }

    public TweenHandle OnComplete(Action? callback)
    {
        if (TryGet(out var s)) s.OnComplete = callback;
        return this;
    }

    /// <summary>Runs after each step that wrote a value (not while waiting out the delay).</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (TryGet(out var s)) s.OnUpdate = callback;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value; the value is set at once.</summary>
    public TweenHandle From(float start) => FromValue(new Vector4(start, 0, 0, 0));

    public TweenHandle From(Vector2 start) => FromValue(new Vector4(start, 0, 0));

    public TweenHandle From(Vector3 start) => FromValue(new Vector4(start, 0));

    public TweenHandle From(Color start) => FromValue(new Vector4(start.R, start.G, start.B, start.A));

    private TweenHandle FromValue(Vector4 start)
    {
        if (TryGet(out var s) && !s.Started && s.Kind != TweenKind.Sequence) TweenEngine.ApplyFrom(s, start);
        return this;
    }

    public TweenHandle Pause()
    {
        if (TryGet(out var s)) s.Paused = true;
        return this;
    }

    public TweenHandle Play()
    {
        if (TryGet(out var s)) s.Paused = false;
        return this;
    }

    private bool TryGet(out TweenSlot slot)
    {
        if (Engine is not null) return Engine.TryGet(Index, Generation, out slot);
        slot = null!;
        return false;
    }

    private bool TryGetUnowned(out TweenSlot slot)
    {
        if (!TryGet(out slot)) return false;
        if (slot.Owner >= 0) throw new InvalidOperationException("Set a tween's timing before adding it to a sequence.");
        return true;
    }

    public bool Equals(TweenHandle other) =>
        ReferenceEquals(Engine, other.Engine) && Index == other.Index && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Engine, Index, Generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
