/*
 * Exercises ReactiveUtils.Delay and Interval, whose timers advance with game time as the app is
 * stepped. A timer ends by firing once, by its subscription being disposed, or with the object it
 * is bound to. Step lengths stop a little before or after a due time, so float rounding cannot
 * decide the result.
 */
using Engine.Objects;
using Qorvanel.Utility;

namespace Game.Tests.Core.Util;

public sealed class ReactiveUtilsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Delay_OneSecond_FiresOnceAfterOneSecondOfGameTime()
    {
        var runs = 0;
        ReactiveUtils.Delay(1f, () => runs++);

        game.App.StepSeconds(0.95f, Frame);
        Assert.Equal(0, runs);
        // Runs on to 1.95 s, to show that the delay does not repeat.
        game.App.StepSeconds(1f, Frame);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Delay_TimeScaleZero_StandsStill()
    {
        var runs = 0;
        game.App.Time.TimeScale = 0f;
        ReactiveUtils.Delay(0.5f, () => runs++);

        game.App.StepSeconds(3f, Frame);
        Assert.Equal(0, runs);
        game.App.Time.TimeScale = 1f;
        game.App.StepSeconds(0.6f, Frame);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Interval_HalfSecond_FiresEveryPeriodUntilDisposed()
    {
        var runs = 0;
        var subscription = ReactiveUtils.Interval(0.5f, () => runs++);

        game.App.StepSeconds(0.45f, Frame);
        Assert.Equal(0, runs);
        // The total is now 2.05 s, past the periods ending at 0.5, 1, 1.5 and 2 s.
        game.App.StepSeconds(1.6f, Frame);
        Assert.Equal(4, runs);

        subscription.Dispose();
        game.App.StepSeconds(2f, Frame);
        Assert.Equal(4, runs);
    }

    [Fact]
    public void Delay_BoundObjectDestroyedOrMissing_NeverCalls()
    {
        var runs = 0;
        var owner = new GameObject(game.App, "Owner", ui: false);
        ReactiveUtils.Delay(1f, () => runs++, owner);
        // An owner passed as null counts as already gone, unlike leaving the argument out, which
        // gives an unbound timer that fires.
        ReactiveUtils.Delay(1f, () => runs++, null);
        ReactiveUtils.Interval(0.25f, () => runs++, null);

        game.App.StepSeconds(0.5f, Frame);
        // Destroyed at 0.5 s, before the first delay is due at 1 s.
        EngineObject.Destroy(owner);
        game.App.StepSeconds(2f, Frame);

        Assert.Equal(0, runs);
    }

    [Fact]
    public void Interval_BoundObjectLives_KeepsFiring()
    {
        var runs = 0;
        var owner = new GameObject(game.App, "Owner", ui: false);
        ReactiveUtils.Interval(0.5f, () => runs++, owner);

        game.App.StepSeconds(1.1f, Frame);

        Assert.Equal(2, runs);
    }
}
