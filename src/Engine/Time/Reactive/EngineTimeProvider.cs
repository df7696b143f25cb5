using Engine.Diagnostics;

namespace Engine.Time.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> over the app's clock: game time (stands still at time scale 0) or real time.
/// Timestamps are ticks (10 000 000 a second) since the app started. Timers fire from the frame loop, in
/// <see cref="FramePhase.Update"/>, in the first frame whose clock is at or past their due time; a game-time timer
/// never fires in a frame where game time did not move. A periodic timer fires at most once a frame and keeps its
/// cadence (its next due time is the last one plus the period). Timers may be changed or disposed from any thread.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly Clock clock;
    private readonly bool realTime;
    private readonly DateTimeOffset origin = DateTimeOffset.UtcNow;
    private readonly Lock gate = new();
    private readonly List<EngineTimer> timers = [];

    internal EngineTimeProvider(Clock clock, bool realTime)
    {
        this.clock = clock;
        this.realTime = realTime;
    }

    /// <summary>True for the real-time provider, false for game time.</summary>
    public bool IsRealTime => realTime;

    /// <summary>Seconds on this provider's clock.</summary>
    public double Now => realTime ? clock.RealTime : clock.Time;

    /// <summary>Timers armed and waiting.</summary>
    public int PendingTimers
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (var t in timers)
                    if (t.Armed) n++;
                return n;
            }
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    /// <summary>The wall-clock instant the app started, moved on by this provider's clock.</summary>
    public override DateTimeOffset GetUtcNow() => origin.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new EngineTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    // Guards the frame-boundary float sums (the same hair the app allows its fixed step).
    private const double Epsilon = 1e-6;

    internal void Tick()
    {
        var delta = realTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (delta <= 0f) return;
        var now = Now;
        lock (gate)
        {
            var count = timers.Count;
            for (var i = 0; i < count; i++)
            {
                var t = timers[i];
                if (!t.Armed || now + Epsilon < t.Due) continue;
                t.FireFrame = clock.FrameCount;
            }
        }
        // Callbacks run outside the lock: they may change or make timers.
        for (var i = 0; ; i++)
        {
            EngineTimer t;
            lock (gate)
            {
                if (i >= timers.Count) break;
                t = timers[i];
                if (t.FireFrame != clock.FrameCount || !t.Armed) continue;
                t.FireFrame = -1;
                if (t.Period > 0) t.Due += t.Period;
                else t.Armed = false;
            }
            try { t.Callback(t.State); }
            catch (Exception e) { Log.Exception(e, "reactive timer"); }
        }
        lock (gate)
        {
            var kept = 0;
            for (var i = 0; i < timers.Count; i++)
            {
                var t = timers[i];
                if (t.Armed) timers[kept++] = t;
                else t.Listed = false;
            }
            timers.RemoveRange(kept, timers.Count - kept);
        }
    }

    internal void Arm(EngineTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (gate)
        {
            timer.FireFrame = -1;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                timer.Armed = false;
                return;
            }
            timer.Due = Now + Math.Max(0.0, dueTime.TotalSeconds);
            timer.Period = period == Timeout.InfiniteTimeSpan ? 0 : period.TotalSeconds;
            timer.Armed = true;
            if (timer.Listed) return;
            timer.Listed = true;
            timers.Add(timer);
        }
    }

    internal void Disarm(EngineTimer timer)
    {
        lock (gate)
        {
            timer.Armed = false;
            timer.FireFrame = -1;
        }
    }
}
