/*
 * Tests TimeManager.SetTime, which moves the app's time scale to a target, either at once or by a
 * tween kept in timeTween. The tween has to run on real time, since it changes the very scale that
 * game time depends on. Only one change may be in force: a later call takes over from the running
 * tween.
 */
using Engine.Tweening;

namespace Game.Tests.Core.Util;

public sealed class TimeManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private float Scale => game.App.Time.TimeScale;

    [Fact]
    public void SetTime_TweenFromZero_FollowsTheOutCircularCurveInRealTime()
    {
        // With the scale at zero, a tween on game time would never start moving.
        game.App.Time.TimeScale = 0f;
        TimeManager.SetTime(1f, 0.3f, Ease.OutCirc);

        // The tween is first stepped in the frame after it was made.
        for (var frame = 1; frame <= 18; frame++)
        {
            game.App.Step(Frame);
            // 0.3 s is 18 frames; the cap keeps rounding in the last one from passing 1.
            var expected = Easing.Evaluate(Ease.OutCirc, Math.Min(1f, frame * Frame / 0.3f));
            Assert.Equal(expected, Scale, 3);
        }
        Assert.Equal(1f, Scale);
        Assert.False(TimeManager.timeTween.IsActive);
    }

    [Fact]
    public void SetTime_TweenToZero_RunsOnWhileTheScaleItSetsIsZero()
    {
        TimeManager.SetTime(0f, 0.3f, Ease.OutCirc);
        game.App.StepSeconds(0.25f, Frame);
        Assert.InRange(Scale, 0.0001f, 0.5f);

        // The total of 0.35 s is past the tween's end.
        game.App.StepSeconds(0.1f, Frame);

        Assert.Equal(0f, Scale);
        Assert.Equal(0.0, game.App.Time.DeltaTime);
    }

    [Fact]
    public void SetTime_NewTweenWhileOneRuns_StartsFromWhereTheFirstStood()
    {
        TimeManager.SetTime(0f, 0.3f, Ease.OutCirc);
        game.App.StepSeconds(0.1f, Frame);
        var stood = Scale;
        Assert.InRange(stood, 0.01f, 0.99f);

        TimeManager.SetTime(1f, 0.3f, Ease.OutCirc);
        Assert.Equal(stood, Scale);
        game.App.Step(Frame);
        // The new tween covers only the distance left from stood to 1, one frame in.
        var expected = stood + (1f - stood) * Easing.Evaluate(Ease.OutCirc, Frame / 0.3f);
        Assert.Equal(expected, Scale, 3);

        game.App.StepSeconds(0.3f, Frame);
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void SetTime_AtOnceWhileATweenRuns_StopsTheTweenForGood()
    {
        TimeManager.SetTime(0f, 0.3f, Ease.OutCirc);
        game.App.StepSeconds(0.1f, Frame);

        TimeManager.SetTime(0.5f);
        // Long enough for the stopped tween to have reached 0 had it still been running.
        game.App.StepSeconds(1f, Frame);

        Assert.Equal(0.5f, Scale);
        Assert.False(TimeManager.timeTween.IsActive);
    }
}
