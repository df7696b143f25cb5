/*
 * Pins down Delayer, which runs an action after a stretch of game time and hands back a random id
 * for cancelling it. The tests step the app by hand and script the id draws, so the frame an
 * action fires on and the ids given out are exact. Cancelling lists the id in CancelledDelays, and
 * the id leaves that list when the delay's time runs out.
 */
using Qorvanel.Utility;

namespace Game.Tests.Core.Util;

public sealed class DelayerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(1e-9f)]
    public void Delay_NothingLeftToWait_RunsTheActionBeforeReturning(float duration)
    {
        game.App.StepFrames(600);
        var runs = 0;

        var id = Delayer.Delay(duration, () => runs++);

        Assert.Equal(1, runs);
        // The draw's upper bound of int.MaxValue is exclusive, so the largest id is one below it.
        Assert.InRange(id, 0, int.MaxValue - 1);
        Assert.Equal((0, int.MaxValue), (game.Random.IntDraws[0].Min, game.Random.IntDraws[0].Max));
        game.App.StepFrames(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Delay_TimeScaleZero_WaitsAndFiresOnTheFirstFrameWithTwoSecondsOfGameTime()
    {
        game.App.Time.TimeScale = 0f;
        var firedAt = -1.0;
        Delayer.Delay(2f, () => firedAt = game.App.Time.Time);

        game.App.StepFrames(600);
        Assert.Equal(-1.0, firedAt);

        game.App.Time.TimeScale = 1f;
        var framesToTwoSeconds = 0;
        while (firedAt < 0 && framesToTwoSeconds < 1000)
        {
            game.App.Step(Frame);
            framesToTwoSeconds++;
        }
        Assert.True(firedAt >= 2.0, $"fired at {firedAt}");
        // One frame earlier the clock still stood below two seconds, so this was the first frame
        // that could fire.
        Assert.True(firedAt - Frame < 2.0, $"fired a frame late, at {firedAt}");
        Assert.Equal(120, framesToTwoSeconds);
    }

    [Fact]
    public void Delay_HalfTimeScale_FiresAfterTwoSecondsOfGameTimeNotRealTime()
    {
        game.App.Time.TimeScale = 0.5f;
        var fired = false;
        Delayer.Delay(2f, () => fired = true);

        // At half scale 3.9 s of stepping gives 1.95 s of game time; the next 0.2 s brings it to
        // 2.05 s.
        game.App.StepSeconds(3.9f, Frame);
        Assert.False(fired);
        game.App.StepSeconds(0.2f, Frame);
        Assert.True(fired);
    }

    [Fact]
    public void CancelDelay_PendingDelay_NeverRunsAndTheIdIsListedUntilItsEnd()
    {
        // The first 41 becomes the id, the second is refused while 41 is cancelled but pending,
        // and 42 is then taken.
        game.Random.Enqueue(41, 41, 42);
        var runs = 0;
        var id = Delayer.Delay(2f, () => runs++);
        Assert.Equal(41, id);
        game.App.StepSeconds(1f, Frame);

        Delayer.CancelDelay(id);
        // A repeated cancel must not list the id twice.
        Delayer.CancelDelay(id);
        Assert.Equal([41], Delayer.CancelledDelays);
        // While 41 is listed, the draw of 41 is thrown back.
        Assert.Equal(42, Delayer.Delay(5f, () => { }));

        // This reaches 1.9 s, short of the delay's end; the next step reaches 2.1 s and clears the
        // id.
        game.App.StepSeconds(0.9f, Frame);
        Assert.Equal([41], Delayer.CancelledDelays);
        game.App.StepSeconds(0.2f, Frame);
        Assert.Empty(Delayer.CancelledDelays);
        game.App.StepSeconds(3f, Frame);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void CancelDelay_IdAlreadyRun_StaysListedForTheRun()
    {
        game.Random.Enqueue(7);
        var runs = 0;
        var id = Delayer.Delay(0.5f, () => runs++);
        game.App.StepSeconds(1f, Frame);

        // The delay has already ended, so nothing is left to take the id off the list.
        Delayer.CancelDelay(id);
        game.App.StepSeconds(5f, Frame);

        Assert.Equal(1, runs);
        Assert.Equal([7], Delayer.CancelledDelays);
    }

    [Fact]
    public void Delay_ActionThrowsOrIsMissing_CallerGoesOnAndTheFailureIsLoggedOnTheMainLoop()
    {
        var later = 0;
        // The action runs inside this call, yet its exception does not reach the caller; it is
        // logged only once a frame is stepped.
        var id = Delayer.Delay(0f, () => throw new InvalidOperationException("panel is gone"));
        Delayer.Delay(0.1f, null);
        Delayer.Delay(0.5f, () => later++);
        Assert.InRange(id, 0, int.MaxValue - 1);
        Assert.False(game.Log.Contains("panel is gone"));

        game.App.StepSeconds(1f, Frame);

        Assert.True(game.Log.Contains("unhandled"));
        Assert.True(game.Log.Contains("panel is gone"));
        Assert.Equal(1, later);
    }
}
