/*
 * Checks the clocks and the frame source that tie R3 to an App. The test moves time by stepping
 * frames of 1/60 second, so a due time converts directly into a number of frames and no test waits
 * on the real clock. Game time is scaled by TimeScale, real time is not, and the frame provider
 * ticks per frame whatever the scale. Several tests also check that finished or disposed work
 * leaves its provider.
 */
using Engine.Diagnostics;
using Engine.Time.Reactive;
using R3;

namespace Engine.Tests.Time;

public class ReactiveTimeTests
{
    private const float Frame = 1f / 60f;
    private readonly App app = new();

    [Fact]
    public void Timer_GameTime_FiresAfterOneSecondOfGameTime()
    {
        var fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(1), Reactive.GameTime(app)).Subscribe(_ => fired++);
        // 59 frames are about 0.983 s, just short of the due time; the 60th reaches one second.
        app.StepFrames(59, Frame);
        Assert.Equal(0, fired);
        app.StepFrames(1, Frame);
        Assert.Equal(1, fired);
        app.StepFrames(120, Frame);
        Assert.Equal(1, fired);
        Assert.Equal(0, Reactive.GameTime(app).PendingTimers);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Timer_AtTimeScaleZero_OnlyRealTimeFires(bool realTime, int expected)
    {
        app.Time.TimeScale = 0f;
        var provider = realTime ? Reactive.RealTime(app) : Reactive.GameTime(app);
        var fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(0.5), provider).Subscribe(_ => fired++);
        // 120 frames are 2 s of real time, four times the due time, while game time stays at zero.
        app.StepFrames(120, Frame);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Timer_GameTime_PausesAndResumesWithTimeScale()
    {
        var fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(1), Reactive.GameTime(app)).Subscribe(_ => fired++);
        app.StepFrames(30, Frame);
        app.Time.TimeScale = 0f;
        app.StepFrames(300, Frame);
        Assert.Equal(0, fired);
        // Half a second has passed after the first 30 frames, and the 300 paused ones add nothing.
        // At double speed a frame adds 1/30 s, so the remaining half second takes 15 frames: 14
        // are too few and the next one fires.
        app.Time.TimeScale = 2f;
        app.StepFrames(14, Frame);
        Assert.Equal(0, fired);
        app.StepFrames(1, Frame);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Timer_ZeroDue_WaitsForGameTimeToMove()
    {
        app.Time.TimeScale = 0f;
        var fired = 0;
        // A due time of zero fires neither on subscribing nor on a paused frame, but on the first
        // frame in which game time advances.
        using var _ = Observable.Timer(TimeSpan.Zero, Reactive.GameTime(app)).Subscribe(_ => fired++);
        app.StepFrames(5, Frame);
        Assert.Equal(0, fired);
        app.Time.TimeScale = 1f;
        app.StepFrames(1, Frame);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Interval_FiresEveryPeriodUntilDisposed()
    {
        var ticks = 0;
        var sub = Observable.Interval(TimeSpan.FromSeconds(0.5), Reactive.GameTime(app)).Subscribe(_ => ticks++);
        app.StepFrames(29, Frame);
        Assert.Equal(0, ticks);
        // Makes 120 frames or 2 s in all, so the ticks at 0.5, 1, 1.5 and 2 s give 4.
        app.StepFrames(91, Frame);
        Assert.Equal(4, ticks);
        sub.Dispose();
        app.StepFrames(120, Frame);
        Assert.Equal(4, ticks);
        Assert.Equal(0, Reactive.GameTime(app).PendingTimers);
    }

    [Fact]
    public void Timestamps_FollowTheirClock()
    {
        app.StepFrames(30, Frame);
        app.Time.TimeScale = 0f;
        app.StepFrames(30, Frame);
        var game = Reactive.GameTime(app);
        var real = Reactive.RealTime(app);
        // Game time counted only the 30 frames before the pause, 0.5 s; real time counted all 60,
        // 1 s.
        Assert.Equal(0.5, game.GetTimestamp() / (double)game.TimestampFrequency, 4);
        Assert.Equal(1.0, real.GetTimestamp() / (double)real.TimestampFrequency, 4);
        // Taken while paused at 0.5 s, so the elapsed time covers just the 60 frames that follow.
        var start = game.GetTimestamp();
        app.Time.TimeScale = 1f;
        app.StepFrames(60, Frame);
        Assert.Equal(1.0, game.GetElapsedTime(start).TotalSeconds, 4);
    }

    [Fact]
    public void EveryUpdate_TicksOncePerFrame()
    {
        var frames = new List<long>();
        using var _ = Observable.EveryUpdate(Reactive.FrameProvider(app)).Subscribe(_ => frames.Add(app.Time.FrameCount));
        app.StepFrames(5, Frame);
        // The first callback already sees frame 1, so the counter is raised before subscribers
        // run.
        Assert.Equal([1L, 2L, 3L, 4L, 5L], frames);
        // Frames go on at time scale zero, so two more ticks bring the count to 7.
        app.Time.TimeScale = 0f;
        app.StepFrames(2, Frame);
        Assert.Equal(7, frames.Count);
    }

    [Fact]
    public void EveryUpdate_Disposed_StopsAndLeavesTheProvider()
    {
        var ticks = 0;
        var sub = Observable.EveryUpdate(Reactive.FrameProvider(app)).Subscribe(_ => ticks++);
        app.StepFrames(2, Frame);
        sub.Dispose();
        app.StepFrames(3, Frame);
        Assert.Equal(2, ticks);
        Assert.Equal(0, Reactive.FrameProvider(app).Count);
    }

    [Fact]
    public void TimerCallbackThrows_IsLoggedAndOthersFire()
    {
        var sink = new CaptureLogSink();
        using var _ = Log.CaptureThread(sink);
        var provider = Reactive.GameTime(app);
        var later = 0;
        // Both timers are due at 0.1 s, well within the 10 frames stepped below. The exception
        // must end up in the log and neither leave StepFrames nor keep the other timer from
        // firing.
        using var bad = provider.CreateTimer(_ => throw new InvalidOperationException("timer boom"), null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        using var good = provider.CreateTimer(_ => later++, null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        app.StepFrames(10, Frame);
        Assert.Equal(1, later);
        Assert.Contains(sink.Lines, l => l.Contains("timer boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CreateTimer_ChangeAndDispose_BehaveLikeSystemTimers()
    {
        var provider = Reactive.GameTime(app);
        var fired = 0;
        // With an infinite due time the timer exists but stays idle until Change gives it a time.
        var timer = provider.CreateTimer(_ => fired++, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        app.StepFrames(10, Frame);
        Assert.Equal(0, fired);
        // A zero period means once, as with System.Threading.Timer.
        Assert.True(timer.Change(TimeSpan.FromSeconds(0.1), TimeSpan.Zero));
        app.StepFrames(30, Frame);
        Assert.Equal(1, fired);
        // The new times count from this call: in the next 30 frames, or 0.5 s, it fires at 0.1,
        // 0.2, 0.3, 0.4 and 0.5 s. These five and the earlier one make 6.
        Assert.True(timer.Change(TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.1)));
        app.StepFrames(30, Frame);
        Assert.Equal(6, fired);
        timer.Dispose();
        // Once disposed, a timer can't be started again; Change reports that by returning false
        // instead of throwing.
        Assert.False(timer.Change(TimeSpan.Zero, TimeSpan.Zero));
        // Among negative times only Timeout.InfiniteTimeSpan, which is -1 ms, has a meaning; -2 s
        // must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => { provider.CreateTimer(_ => { }, null, TimeSpan.FromSeconds(-2), Timeout.InfiniteTimeSpan); });
        app.StepFrames(30, Frame);
        Assert.Equal(6, fired);
    }

    [Fact]
    public void InstallDefaults_SetsLibraryDefaultsToThisApp()
    {
        Reactive.InstallDefaults(app);
        Assert.Same(Reactive.GameTime(app), ObservableSystem.DefaultTimeProvider);
        Assert.Same(Reactive.FrameProvider(app), ObservableSystem.DefaultFrameProvider);
        var fired = 0;
        // No provider is passed, so this timer runs on the default just installed and fires after
        // 15 frames, which are 0.25 s. The other timer tests name their provider and don't depend
        // on that setting.
        using var _ = Observable.Timer(TimeSpan.FromSeconds(0.25)).Subscribe(_ => fired++);
        app.StepFrames(15, Frame);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Providers_AreOnePerApp()
    {
        var other = new App();
        // Repeated calls must give the same instance, since timers and their count live in the
        // provider. The tests above rely on this when they ask for it again to read PendingTimers.
        Assert.Same(Reactive.GameTime(app), Reactive.GameTime(app));
        Assert.NotSame(Reactive.GameTime(app), Reactive.GameTime(other));
        Assert.NotSame(Reactive.GameTime(app), Reactive.RealTime(app));
        Assert.True(Reactive.RealTime(app).IsRealTime);
    }
}
