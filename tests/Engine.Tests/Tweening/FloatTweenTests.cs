/*
 * Runs single float tweens against a FloatBox, whose Get and Set feed Tween.To and whose Writes
 * counts the writes. Frames advances the App by sixtieths of a second, so a one-second tween takes
 * 60 frames and expected values follow from the frame number. Options such as ease, delay, loops
 * and From are chained right after Tween.To, before the first frame steps the tween. Together the
 * tests fix when a tween reads its start value, when it writes, and when it completes and leaves
 * the engine.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class FloatTweenTests
{
    /// <summary>
    /// Expected is 10 times the eased fraction: 30 frames of OutQuad give 10 * 0.75 = 7.5, and 15
    /// of InQuad give 10 * 0.0625 = 0.625. OutBack at frame 59 is still slightly past its target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1, 0.1667f)]
    [InlineData(Ease.Linear, 30, 5f)]
    [InlineData(Ease.OutQuad, 30, 7.5f)]
    [InlineData(Ease.InQuad, 15, 0.625f)]
    [InlineData(Ease.OutBack, 59, 10.0046f)]
    public void To_SteppedClock_FollowsEaseFrameByFrame(Ease ease, int frames, float expected)
    {
        var app = new App();
        var box = new FloatBox();
        Tween.To(box.Get, box.Set, 10f, 1f).SetEase(ease);
        app.Frames(frames);
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void To_NoEaseNamed_UsesOutQuadDefault()
    {
        var app = new App();
        var box = new FloatBox();
        Tween.To(box.Get, box.Set, 10f, 1f);
        app.Frames(15);
        Assert.Equal(10f * Easing.Evaluate(Ease.OutQuad, 0.25f), box.Value, 3);
    }

    /// <summary>
    /// After 15 frames Linear gives 2.5, where the usual OutQuad would give 4.375. The default must
    /// be set before the tween is made.
    /// </summary>
    [Fact]
    public void DefaultEase_SetOnEngine_AppliesToTweensMadeAfter()
    {
        var app = new App();
        TweenEngine.Of(app).DefaultEase = Ease.Linear;
        var box = new FloatBox();
        Tween.To(box.Get, box.Set, 10f, 1f);
        app.Frames(15);
        Assert.Equal(2.5f, box.Value, 3);
    }

    [Fact]
    public void To_RunToEnd_LandsExactlyAndCompletesOnceOnLastFrame()
    {
        var app = new App();
        var box = new FloatBox(2f);
        var completed = 0;
        var h = Tween.To(box.Get, box.Set, 10f, 1f).OnComplete(() => completed++);
        app.Frames(59);
        Assert.Equal(0, completed);
        Assert.True(h.IsActive);
        app.Frames(1);
        // No tolerance here: the last step must write the end value itself, not a rounded sum of
        // frame times.
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
        // Extra frames would expose a second completion callback, and the zero count shows the
        // engine has let go of the tween.
        app.Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenEngine.Of(app).Count);
    }

    /// <summary>
    /// A tween born in the middle of a frame must not also be stepped in that frame, or it would
    /// start one frame ahead.
    /// </summary>
    [Fact]
    public void To_MadeInsideUpdateHook_FirstStepsNextFrame()
    {
        var app = new App();
        var box = new FloatBox();
        var maker = new GameObject("maker").AddComponent<MakeOnFirstUpdate>();
        maker.Box = box;
        app.Frames(1);
        Assert.True(maker.Made);
        Assert.Equal(0f, box.Value);
        app.Frames(1);
        Assert.Equal(1f / 60f, box.Value, 4);
    }

    private sealed class MakeOnFirstUpdate : Component
    {
        /// <summary>
        /// Must be assigned before the first frame, since OnUpdate uses it without a check.
        /// </summary>
        public FloatBox Box = null!;
        public bool Made;

        protected internal override void OnUpdate()
        {
            // Without this guard each frame would start another tween on the same box.
            if (Made) return;
            Made = true;
            Tween.To(Box.Get, Box.Set, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Thirty frames are 0.5 s of real time. A scaled tween at scale 0.5 counts only 0.25 s of it,
    /// while an unscaled one ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void Update_ScaledAndUnscaled_CountTheirOwnTime(bool unscaled, float timeScale, float expected)
    {
        var app = new App();
        app.Time.TimeScale = timeScale;
        var box = new FloatBox();
        var updates = 0;
        Tween.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime(unscaled).OnUpdate(() => updates++);
        app.Frames(30);
        Assert.Equal(expected, box.Value, 3);
        // Frozen by time scale 0: the value is not even rewritten.
        if (expected == 0f) Assert.Equal(1, box.Writes);
    }

    /// <summary>
    /// The delay covers the first 30 frames, during which nothing is written. The box is changed to
    /// 4 meanwhile, so the tween runs from 4 to 10 and stands at 4 + 6 * 0.5 = 7 halfway.
    /// </summary>
    [Fact]
    public void SetDelay_WaitsThenReadsStartValueWhenItStarts()
    {
        var app = new App();
        var box = new FloatBox();
        Tween.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        app.Frames(20);
        Assert.Equal(0, box.Writes);
        box.Value = 4f;
        app.Frames(10);
        Assert.Equal(4f, box.Value, 3);
        app.Frames(30);
        Assert.Equal(7f, box.Value, 2);
        app.Frames(30);
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// Frame 90 is halfway through the second run. Restart repeats 0 to 1 and gives 0.5; Yoyo runs
    /// back from 1, so frame 75 gives 0.75; Incremental continues from 1 and gives 1.5. At frame
    /// 120 each type rests where its second run ends.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 90, 0.5f)]
    [InlineData(LoopType.Yoyo, 90, 0.5f)]
    [InlineData(LoopType.Yoyo, 75, 0.75f)]
    [InlineData(LoopType.Incremental, 90, 1.5f)]
    [InlineData(LoopType.Restart, 120, 1f)]
    [InlineData(LoopType.Yoyo, 120, 0f)]
    [InlineData(LoopType.Incremental, 120, 2f)]
    public void SetLoops_TwoRuns_FollowLoopType(LoopType type, int frames, float expected)
    {
        var app = new App();
        var box = new FloatBox();
        var completed = 0;
        Tween.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        app.Frames(frames);
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(frames >= 120 ? 1 : 0, completed);
    }

    [Fact]
    public void SetLoops_Endless_KillWithCompletionEndsCurrentRun()
    {
        var app = new App();
        var box = new FloatBox();
        var h = Tween.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        app.Frames(600);
        Assert.True(h.IsActive);
        // Ten full runs have passed, so this is the middle of the eleventh, a forward one.
        // Completing it therefore ends at 1, although an endless tween has no final run.
        app.Frames(30);
        h.Kill(complete: true);
        Assert.Equal(1f, box.Value);
    }

    /// <summary>
    /// From writes its start value at once, before a frame runs, so halfway is 2 + 8 * 0.5 = 6.
    /// SetRelative treats 10 as an offset from the start: 5 + 10 = 15.
    /// </summary>
    [Fact]
    public void FromAndRelative_SetStartAtOnceAndOffsetEnd()
    {
        var app = new App();
        var box = new FloatBox(100f);
        Tween.To(box.Get, box.Set, 10f, 1f).From(2f).SetEase(Ease.Linear);
        Assert.Equal(2f, box.Value);
        app.Frames(30);
        Assert.Equal(6f, box.Value, 3);

        var rel = new FloatBox(5f);
        Tween.To(rel.Get, rel.Set, 10f, 1f).SetRelative().SetEase(Ease.Linear);
        app.Frames(60);
        Assert.Equal(15f, rel.Value);
    }

    /// <summary>
    /// A tween without length needs no time to pass, so a frozen clock must not hold back its
    /// completion.
    /// </summary>
    [Fact]
    public void ZeroDuration_CompletesOnFirstStepEvenAtTimeScaleZero()
    {
        var app = new App();
        app.Time.TimeScale = 0f;
        var box = new FloatBox();
        var done = false;
        Tween.To(box.Get, box.Set, 3f, 0f).OnComplete(() => done = true);
        app.Frames(1);
        Assert.Equal(3f, box.Value);
        Assert.True(done);
    }
}
