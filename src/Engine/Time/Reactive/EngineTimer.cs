/*
 * Holds one timer's callback and schedule: Change checks the times and passes them to the
 * provider's Arm, and the provider's Tick reads and updates the fields under its lock, then calls
 * the callback outside it.
 */
namespace Engine.Time.Reactive;

/// <summary>A timer of an <see cref="EngineTimeProvider"/>; its callback runs on the app's thread.</summary>
internal sealed class EngineTimer : ITimer
{
    private readonly EngineTimeProvider provider;
    private bool disposed;

    public EngineTimer(EngineTimeProvider provider, TimerCallback callback, object? state)
    {
        this.provider = provider;
        Callback = callback;
        State = state;
    }

    public TimerCallback Callback { get; }
    public object? State { get; }

    // Guarded by the provider's lock.
    internal bool Armed;
    /// <summary>
    /// True while the timer sits in the provider's list. Disarming leaves it set until a tick
    /// compacts the list, so re-arming before then adds no second entry.
    /// </summary>
    internal bool Listed;
    internal double Due;
    /// <summary>
    /// Seconds; 0 means the timer fires once.
    /// </summary>
    internal double Period;
    /// <summary>
    /// The frame whose tick found this timer due, or -1; Change and Dispose reset it, which
    /// withdraws a firing not yet begun.
    /// </summary>
    internal long FireFrame = -1;

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        CheckSpan(dueTime, nameof(dueTime));
        CheckSpan(period, nameof(period));
        if (disposed) return false;
        provider.Arm(this, dueTime, period);
        return true;
    }

    private static void CheckSpan(TimeSpan span, string name)
    {
        if (span < TimeSpan.Zero && span != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(name, span, "A timer's time is 0 or more, or Timeout.InfiniteTimeSpan.");
    }

    public void Dispose()
    {
        disposed = true;
        provider.Disarm(this);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
