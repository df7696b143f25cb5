namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens and callbacks played as one tween. Fill it in the frame it is made;
/// tweens added to it are driven by it alone (their own time mode is ignored, the sequence's counts) and cannot
/// be killed on their own. Converts to <see cref="TweenHandle"/> for fields that keep any tween.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    internal SequenceHandle(TweenHandle tween) => Tween = tween;

    /// <summary>The sequence as a plain tween handle.</summary>
    public TweenHandle Tween { get; }

    public bool IsActive => Tween.IsActive;

    public bool IsPlaying => Tween.IsPlaying;

    /// <summary>Seconds from the sequence's start to the end of its last entry (one run, without the delay).</summary>
    public float Duration => Tween.Engine is { } e && Tween.IsActive ? e.SlotAt(Tween.Index).SequenceLength : 0f;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public SequenceHandle Append(TweenHandle tween)
    {
        Engine.AddToSequence(Tween, tween, Duration);
        return this;
    }

    /// <summary>Adds a tween that starts together with the one appended or inserted last.</summary>
    public SequenceHandle Join(TweenHandle tween)
    {
        var seq = Engine.OpenSequence(Tween);
        Engine.AddToSequence(Tween, tween, seq.LastInsertTime);
        return this;
    }

    /// <summary>Adds a tween that starts <paramref name="time"/> seconds into the sequence.</summary>
    public SequenceHandle Insert(float time, TweenHandle tween)
    {
        CheckTime(time);
        Engine.AddToSequence(Tween, tween, time);
        return this;
    }

    /// <summary>Adds a wait at the end.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        Engine.AddIntervalToSequence(Tween, seconds);
        return this;
    }

    /// <summary>Adds a callback at the end; it runs once per run, when the sequence reaches it.</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        Engine.AddCallbackToSequence(Tween, callback, Duration);
        return this;
    }

    public SequenceHandle InsertCallback(float time, Action callback)
    {
        CheckTime(time);
        Engine.AddCallbackToSequence(Tween, callback, time);
        return this;
    }

    public SequenceHandle SetDelay(float seconds)
    {
        Tween.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays the sequence <paramref name="loops"/> times (-1 forever), each run from the start.</summary>
    public SequenceHandle SetLoops(int loops)
    {
        Tween.SetLoops(loops);
        return this;
    }

    public SequenceHandle SetUnscaledTime(bool unscaled = true)
    {
        Tween.SetUnscaledTime(unscaled);
        return this;
    }

    public SequenceHandle SetTarget(Objects.EngineObject? target)
    {
        Tween.SetTarget(target);
        return this;
    }

    public SequenceHandle OnComplete(Action? callback)
    {
        Tween.OnComplete(callback);
        return this;
    }

    public SequenceHandle OnUpdate(Action? callback)
    {
        Tween.OnUpdate(callback);
        return this;
    }

    /// <summary>
    /// Ends the sequence now. With <paramref name="complete"/> every entry not yet reached runs to its end in
    /// timeline order (children snap to their end values and run their callbacks; callbacks run), then the
    /// sequence's own callbacks; without, everything stays where it is.
    /// </summary>
    public void Kill(bool complete = false) => Tween.Kill(complete);

    public SequenceHandle Pause()
    {
        Tween.Pause();
        return this;
    }

    public SequenceHandle Play()
    {
        Tween.Play();
        return this;
    }

    private TweenEngine Engine =>
        Tween.Engine ?? throw new InvalidOperationException("This sequence handle was never made: use Tween.Sequence().");

    private static void CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "A time in a sequence is a finite number of seconds, 0 or more.");
    }

    public static implicit operator TweenHandle(SequenceHandle sequence) => sequence.Tween;

    public TweenHandle ToTweenHandle() => Tween;

    public bool Equals(SequenceHandle other) => Tween.Equals(other.Tween);

    public override bool Equals(object? obj) => obj is SequenceHandle other && Equals(other);

    public override int GetHashCode() => Tween.GetHashCode();

    public static bool operator ==(SequenceHandle left, SequenceHandle right) => left.Equals(right);

    public static bool operator !=(SequenceHandle left, SequenceHandle right) => !left.Equals(right);
}
