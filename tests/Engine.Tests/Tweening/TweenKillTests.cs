/*
 * Pins down what happens to a tween that is killed, paused, left without its target, or hit by a
 * throwing delegate. A test builds an App first, starts tweens on a FloatBox or a transform, and
 * moves time on with Frames, where 60 frames make one second. The handle from Tween.To then steers
 * and queries the tween, while counters raised inside callbacks show what ran and how often. With
 * a linear ease, the frame count divided by 60 times the duration gives the expected progress.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenKillTests
{
    [Fact]
    public void Kill_WithCompletion_SnapsToEndAndRunsCallbackAtOnce()
    {
        var app = new App();
        var box = new FloatBox();
        var completed = 0;
        var h = Tween.To(box.Get, box.Set, 10f, 1f).OnComplete(() => completed++);
        app.Frames(10);
        // Only 10 of 60 frames have run, so the end value and the callback must come from this
        // call; no frame is stepped before the asserts.
        h.Kill(complete: true);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
        // The handle is already dead here. Neither kill, nor the frames after them, may raise the
        // counter a second time.
        h.Kill(complete: true);
        h.Kill();
        app.Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Kill_WithCompletionBeforeStart_ReadsStartAndSnapsToEnd()
    {
        var app = new App();
        var box = new FloatBox(3f);
        // The end is relative to the start value, so it is 3 + 10 = 13. No frame runs and the
        // delay has not passed, so the kill itself has to arrive at that sum.
        var h = Tween.To(box.Get, box.Set, 10f, 1f).SetRelative().SetDelay(2f);
        h.Kill(complete: true);
        Assert.Equal(13f, box.Value);
    }

    [Fact]
    public void Kill_WithoutCompletion_FreezesValueAndSkipsCallback()
    {
        var app = new App();
        var box = new FloatBox();
        var completed = 0;
        var h = Tween.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Half of the one-second linear tween: 30 / 60 × 10 = 5.
        app.Frames(30);
        h.Kill();
        // The value is kept before the extra 60 frames, which would carry a surviving tween to 10
        // and fire its callback.
        var frozen = box.Value;
        app.Frames(60);
        Assert.Equal(frozen, box.Value);
        Assert.Equal(5f, frozen, 3);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Kill_FinishedTween_DoesNothing()
    {
        var app = new App();
        var box = new FloatBox();
        var completed = 0;
        var h = Tween.To(box.Get, box.Set, 10f, 0.5f).OnComplete(() => completed++);
        app.Frames(40);
        // Written straight to the field after the tween ended at frame 30. A kill that still
        // snapped to the end would overwrite it with 10.
        box.Value = -1f;
        h.Kill(complete: true);
        Assert.Equal(-1f, box.Value);
        Assert.Equal(1, completed);
        // A default handle belongs to no tween; killing it must be harmless and it must report
        // itself inactive.
        default(TweenHandle).Kill(complete: true);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void StaleHandle_AfterSlotIsReused_LeavesNewTweenAlone()
    {
        var app = new App();
        var first = new FloatBox();
        // With zero duration the tween ends within the single frame below, which frees its slot
        // while the old handle is still held.
        var old = Tween.To(first.Get, first.Set, 1f, 0f);
        app.Frames(1);
        // The freed slot is the first to be handed out again.
        var second = new FloatBox();
        var fresh = Tween.To(second.Get, second.Set, 1f, 1f);
        old.Kill();
        // If the stale handle reached the new tween, Pause would make IsPlaying false, and the
        // five-second delay would hold the second box at 0 through the 60 frames.
        old.SetDelay(5f).SetEase(Ease.InBack).Pause();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
        app.Frames(60);
        Assert.Equal(1f, second.Value);
    }

    [Fact]
    public void Pause_StopsTheClockUntilPlay()
    {
        var app = new App();
        var box = new FloatBox();
        var h = Tween.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear);
        app.Frames(15);
        h.Pause();
        Assert.False(h.IsPlaying);
        // A paused tween is still alive: IsActive stays true while IsPlaying turns false.
        Assert.True(h.IsActive);
        // These 30 frames must not count. Progress is 15 / 60 = 0.25 before the pause and (15 +
        // 15) / 60 = 0.5 after playing on.
        app.Frames(30);
        Assert.Equal(0.25f, box.Value, 3);
        h.Play();
        app.Frames(15);
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void LinkedTarget_Destroyed_DiesWithoutCallbacks()
    {
        var app = new App();
        var go = new GameObject("t");
        var box = new FloatBox();
        var calls = 0;
        // One counter tells the callbacks apart: an update adds 1 and a completion adds 100, so a
        // wrongly fired completion cannot pass for an update.
        var h = Tween.To(box.Get, box.Set, 1f, 1f).SetTarget(go).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        app.Frames(10);
        var before = calls;
        EngineObject.Destroy(go);
        app.Frames(1);
        // Enough frames to finish the tween had it outlived its target; they must add nothing to
        // the counter.
        app.Frames(60);
        Assert.False(h.IsActive);
        // The destroy lands at the end of the frame after that frame's update.
        Assert.Equal(before + 1, calls);
        // Asking for completion after the target's death must not bring the completion callback
        // back.
        h.Kill(complete: true);
        Assert.Equal(before + 1, calls);
    }

    [Fact]
    public void Kill_WithCompletionOnDestroyedTarget_DiesSilently()
    {
        var app = new App();
        var go = new GameObject("t");
        var completed = 0;
        var h = go.Transform.TweenPositionX(5f, 1f).OnComplete(() => completed++);
        // The object goes at once and no frame follows, so the kill has to notice the dead target
        // itself instead of relying on an update to have ended the tween.
        EngineObject.DestroyImmediate(go);
        h.Kill(complete: true);
        Assert.Equal(0, completed);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void InactiveTarget_KeepsRunning()
    {
        var app = new App();
        var go = new GameObject("t");
        go.SetActive(false);
        go.Transform.TweenPositionY(2f, 0.5f);
        // Exactly the half second the tween needs. The inactive object must still be moved all the
        // way to 2.
        app.Frames(30);
        Assert.Equal(2f, go.Transform.Position.Y);
    }

    [Fact]
    public void CallbackThrows_IsLoggedAndOtherTweensGoOn()
    {
        var sink = new CaptureLogSink();
        using var _ = Log.CaptureThread(sink);
        var app = new App();
        var a = new FloatBox();
        var b = new FloatBox();
        // Callback exceptions are logged but do not end the tween: it still reaches 1 and still
        // calls its completion callback, which throws in turn.
        var h = Tween.To(a.Get, a.Set, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("update boom"))
            .OnComplete(() => throw new InvalidOperationException("complete boom"));
        var bDone = false;
        Tween.To(b.Get, b.Set, 1f, 0.5f).OnComplete(() => bDone = true);
        app.Frames(30);
        Assert.Equal(1f, a.Value);
        Assert.True(bDone);
        Assert.False(h.IsActive);
        Assert.Contains(sink.Lines, l => l.Contains("complete boom", StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("update boom", StringComparison.Ordinal));
    }

    [Fact]
    public void SetterThrows_IsLoggedAndKillsThatTweenOnly()
    {
        var sink = new CaptureLogSink();
        using var _ = Log.CaptureThread(sink);
        var app = new App();
        var b = new FloatBox();
        // Unlike a throwing callback, a throwing setter ends its tween, since the value can no
        // longer be written.
        var h = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 1f);
        Tween.To(b.Get, b.Set, 1f, 0.5f);
        app.Frames(30);
        Assert.False(h.IsActive);
        Assert.Equal(1f, b.Value);
        // A single log line proves that the setter was not called again in the remaining frames.
        Assert.Single(sink.Lines, l => l.Contains("setter boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SetterThrows_AnyPosition_TheOthersStepInTheSameFrame(int thrower)
    {
        // The failing tween is tried as first, middle and last of three, because removing one
        // during the update could make a neighbour be skipped or stepped late.
        var sink = new CaptureLogSink();
        using var _ = Log.CaptureThread(sink);
        var app = new App();
        var boxes = new[] { new FloatBox(), new FloatBox(), new FloatBox() };
        var handles = new TweenHandle[3];
        for (var i = 0; i < 3; i++)
        {
            var box = boxes[i];
            Action<float> set = i == thrower ? _ => throw new InvalidOperationException("setter boom") : box.Set;
            handles[i] = Tween.To(box.Get, set, 1f, 1f).SetEase(Ease.Linear);
        }
        app.Frames(2);
        // The thrower's box is left out, as its setter never writes to it.
        var stepped = boxes.Where((_, i) => i != thrower).Select(b => b.Value).ToArray();
        Assert.All(stepped, v => Assert.True(v > 0f));
        // Equal values mean that neither survivor missed a frame; after two frames one that did
        // would stand near 1/60 instead of 2/60.
        Assert.Equal(stepped[0], stepped[1]);
        Assert.False(handles[thrower].IsActive);
        Assert.Single(sink.Lines, l => l.Contains("setter boom", StringComparison.Ordinal));
    }

    [Fact]
    public void KillTweensOf_Target_KillsOnlyItsTweens()
    {
        var app = new App();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var done = 0;
        a.Transform.TweenPositionX(1f, 1f).OnComplete(() => done++);
        a.Transform.TweenLocalScale(2f, 1f).OnComplete(() => done++);
        b.Transform.TweenPositionX(1f, 1f);
        // The return value counts the killed tweens. Completing them runs both callbacks inside
        // this call and snaps the scale to 2 on each axis.
        Assert.Equal(2, Tween.KillTweensOf(a.Transform, complete: true));
        Assert.Equal(2, done);
        Assert.Equal(new System.Numerics.Vector3(2f), a.Transform.LocalScale);
        // The tween on the other object was not touched and finishes in its own time.
        app.Frames(60);
        Assert.Equal(1f, b.Transform.Position.X);
    }

    [Fact]
    public void Create_BadArguments_Throw()
    {
        _ = new App();
        var box = new FloatBox();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(box.Get, box.Set, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(box.Get, box.Set, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, box.Set, 1f, 1f));
        // A valid tween, so the exceptions below can only come from the loop count and the delay.
        var h = Tween.To(box.Get, box.Set, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => h.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.SetDelay(-1f));
    }

    [Fact]
    public void Kill_WithCompletionFromOwnUpdateCallback_CompletesOnce()
    {
        var app = new App();
        var box = new FloatBox();
        var completed = 0;
        // Declared before the tween is made because the update callback captures the variable; by
        // the first frame it holds the real handle.
        var h = default(TweenHandle);
        h = Tween.To(box.Get, box.Set, 10f, 1f).OnUpdate(() => h.Kill(complete: true)).OnComplete(() => completed++);
        // Three frames are far short of the full second, so the 10 comes from the kill made inside
        // the first update. The update that is under way must not complete the tween again.
        app.Frames(3);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
    }
}
