/*
 * Checks sequences: timelines that place tweens, intervals, callbacks and other sequences one
 * after another or side by side. The fields app and journal serve a whole test, and xUnit builds a
 * new instance of the class for each test, so nothing carries over. Callbacks made by Note write
 * their label and the frame they fired on, which lets one list comparison check both order and
 * timing. At 60 frames per second, a point at 0.25 s on the timeline is frame 15.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly App app = new();
    private readonly List<string> journal = [];

    /// <summary>
    /// Reads FrameCount when the callback fires, not when Note is called, so an entry such as
    /// "A@30" tells the frame of the event.
    /// </summary>
    private Action Note(string what) => () => journal.Add($"{what}@{app.Time.FrameCount}");

    /// <summary>
    /// A fills 0 to 0.5 s and B joins at A's start, ending at 0.25 s. The interval reaches 0.75 s,
    /// where cb fires, and C runs from there to 1.25 s, which is frame 75.
    /// </summary>
    [Fact]
    public void AppendJoinIntervalCallback_RunInTimelineOrder()
    {
        FloatBox a = new(), b = new(), c = new();
        var seq = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 0.5f).OnComplete(Note("A")))
            .Join(Tween.To(b.Get, b.Set, 1f, 0.25f).OnComplete(Note("B")))
            .AppendInterval(0.25f)
            .AppendCallback(Note("cb"))
            .Append(Tween.To(c.Get, c.Set, 1f, 0.5f).OnComplete(Note("C")))
            .OnComplete(Note("seq"));
        Assert.Equal(1.25f, seq.Duration, 5);
        app.Frames(60);
        // One second in, C is halfway through its 0.5 s, and the default OutQuad turns 0.5 into
        // 0.75.
        Assert.Equal(0.75f, c.Value, 3);
        app.Frames(30);
        Assert.Equal(["B@15", "A@30", "cb@45", "C@75", "seq@75"], journal);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The second tween must read its start as it begins, not when it is built; otherwise it would
    /// run from 0 to 0. At frame 45 it is halfway, with 0.75 of the way from 5 back to 0 covered.
    /// </summary>
    [Fact]
    public void Append_SameProperty_NextTweenStartsWhereTheLastEnded()
    {
        var t = new GameObject("s").Transform;
        Tween.Sequence().Append(t.TweenPositionX(5f, 0.5f)).Append(t.TweenPositionX(0f, 0.5f));
        app.Frames(45);
        Assert.Equal(5f - 5f * 0.75f, t.Position.X, 3);
        app.Frames(15);
        Assert.Equal(0f, t.Position.X);
    }

    /// <summary>
    /// Insert uses absolute times and leaves the end at 1 s here, because B is over by 0.75 s. At
    /// frame 36 (0.6 s), B has run 0.1 of its 0.25 s, hence 0.4.
    /// </summary>
    [Fact]
    public void Insert_PlacesTweensAndCallbacksAtTimes()
    {
        FloatBox a = new(), b = new();
        var seq = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, Tween.To(b.Get, b.Set, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(Note("B")))
            .InsertCallback(0.25f, Note("cb"));
        app.Frames(36);
        Assert.Equal(0.6f, a.Value, 3);
        Assert.Equal(0.4f, b.Value, 3);
        app.Frames(24);
        Assert.Equal(["cb@15", "B@45"], journal);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The kill comes at frame 10, before A has ended or B has begun. The rest of the timeline
    /// still plays out in order on that frame, and b receives its end value.
    /// </summary>
    [Fact]
    public void Kill_WithCompletion_RunsWhatRemainsInOrder()
    {
        FloatBox a = new(), b = new();
        var seq = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 0.5f).OnComplete(Note("A")))
            .AppendCallback(Note("cb"))
            .Append(Tween.To(b.Get, b.Set, 7f, 0.5f).OnComplete(Note("B")))
            .OnComplete(Note("seq"));
        app.Frames(10);
        seq.Kill(complete: true);
        Assert.Equal(1f, a.Value);
        Assert.Equal(7f, b.Value);
        Assert.Equal(["A@10", "cb@10", "B@10", "seq@10"], journal);
        // A second kill on a finished handle must do nothing, so the journal stays at four
        // entries.
        seq.Kill(complete: true);
        app.Frames(60);
        Assert.Equal(4, journal.Count);
    }

    /// <summary>
    /// Stops halfway through both tweens: the values stay at 0.5, no callback fires, and the engine
    /// holds no tween afterwards.
    /// </summary>
    [Fact]
    public void Kill_WithoutCompletion_FreezesEverything()
    {
        FloatBox a = new(), b = new();
        var seq = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(b.Get, b.Set, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(Note("B")))
            .OnComplete(Note("seq"));
        app.Frames(15);
        seq.Kill();
        app.Frames(60);
        Assert.Equal(0.5f, a.Value, 3);
        Assert.Equal(0.5f, b.Value, 3);
        Assert.Empty(journal);
        Assert.Equal(0, TweenEngine.Of(app).Count);
    }

    /// <summary>
    /// The children are not marked unscaled themselves; the sequence's clock drives them. Twenty
    /// frames are about 0.33 s, just past their 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void SetUnscaledTime_DrivesChildrenAtTimeScaleZero(bool unscaled, float expected)
    {
        app.Time.TimeScale = 0f;
        FloatBox a = new(), b = new();
        Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 0.3f))
            .Join(Tween.To(b.Get, b.Set, 1f, 0.3f))
            .SetUnscaledTime(unscaled);
        app.Frames(20);
        Assert.Equal(expected, a.Value);
        Assert.Equal(expected, b.Value);
    }

    /// <summary>
    /// One run lasts 30 frames, so frame 36 is 0.1 s into the second, and a is at 0.1 / 0.25 = 0.4.
    /// The callback fires in each run, the sequence's completion only after the last.
    /// </summary>
    [Fact]
    public void SetLoops_RestartsChildrenAndCallbacksEachRun()
    {
        FloatBox a = new(), b = new();
        var seq = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 0.25f).SetEase(Ease.Linear))
            .Append(Tween.To(b.Get, b.Set, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(Note("cb"))
            .SetLoops(2)
            .OnComplete(Note("seq"));
        app.Frames(36);
        // Second run, 0.1 s in: a is rising again and b went back to its start.
        Assert.Equal(0.4f, a.Value, 3);
        Assert.Equal(0f, b.Value);
        app.Frames(24);
        Assert.Equal(["cb@30", "cb@60", "seq@60"], journal);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The inner sequence takes up its own 0.25 s on the outer timeline, so its callback falls at
    /// 0.25 + 0.25 = 0.5 s, frame 30, and b follows from there.
    /// </summary>
    [Fact]
    public void NestedSequence_PlaysAsOneEntry()
    {
        FloatBox a = new(), b = new();
        var inner = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 0.25f))
            .AppendCallback(Note("inner"));
        var outer = Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(inner)
            .Append(Tween.To(b.Get, b.Set, 1f, 0.25f).OnComplete(Note("B")));
        Assert.Equal(0.75f, outer.Duration, 5);
        app.Frames(45);
        Assert.Equal(["inner@30", "B@45"], journal);
        Assert.Equal(1f, a.Value);
    }

    /// <summary>
    /// Destroying the target at frame 5 drops that child without its completion callback. The
    /// timeline keeps its length, so the sequence still ends at frame 30.
    /// </summary>
    [Fact]
    public void ChildWithDestroyedTarget_DiesSilentlyAndSequenceGoesOn()
    {
        var doomed = new GameObject("d").Transform;
        var kept = new GameObject("k").Transform;
        Tween.Sequence()
            .Append(doomed.TweenPositionX(3f, 0.5f).OnComplete(Note("doomed")))
            .Join(kept.TweenPositionX(3f, 0.5f))
            .OnComplete(Note("seq"));
        app.Frames(5);
        EngineObject.DestroyImmediate(doomed.GameObject);
        app.Frames(30);
        Assert.Equal(["seq@30"], journal);
        Assert.Equal(3f, kept.Position.X);
    }

    [Fact]
    public void Building_Misuse_ThrowsOrWarns()
    {
        // Captures this thread's log so the warning from child.Kill below can be read.
        var sink = new CaptureLogSink();
        using var _ = Log.CaptureThread(sink);
        var box = new FloatBox();
        var child = Tween.To(box.Get, box.Set, 1f, 1f);
        // From here on the child belongs to seq, so it can be neither added again nor given a
        // delay of its own.
        var seq = Tween.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => seq.Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        Assert.Throws<ArgumentException>(() => seq.Append(default));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        // An endless child has no end, so nothing after it could be given a place on the timeline.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(Tween.To(box.Get, box.Set, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Tween.SetLoops(2, LoopType.Yoyo));

        // Killing a child directly only logs a warning; it stays active under its sequence.
        child.Kill(complete: true);
        Assert.Contains(sink.Lines, l => l.Contains("inside a sequence", StringComparison.Ordinal));
        Assert.True(child.IsActive);

        var running = Tween.To(box.Get, box.Set, 1f, 1f);
        // One frame starts both seq and the loose tween. A started sequence takes no more entries,
        // and a started tween cannot be put into a sequence.
        app.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
    }
}
