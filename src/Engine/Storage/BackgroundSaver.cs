using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Saves off the caller's thread. <see cref="Request"/> (made under the store's lock) only counts a change and, when
/// no save is under way, queues one on the thread pool; the save takes a copy of the latest state under the lock and
/// writes it outside, then looks again, so changes that come while it writes are coalesced into the next write and
/// the file only ever moves forward through states the store had. Logs of a save go where the requesting thread's
/// logs go.
/// </summary>
internal sealed class BackgroundSaver : IThreadPoolWorkItem
{
    private readonly object gate;
    private readonly Action takeSnapshot;
    private readonly Func<bool> writeSnapshot;
    private long requested;
    private long written;
    private bool scheduled;
    private bool lastWriteOk = true;
    private ILogSink? requestCapture;
    private long lastWriteStart = long.MinValue / 2;

    /// <summary>The least time from one write's start to the next: a change every frame need not mean a write every frame.</summary>
    public const int MinimumInterval = 20;

    /// <param name="gate">The store's lock; <see cref="Request"/> and <paramref name="takeSnapshot"/> run under it.</param>
    /// <param name="takeSnapshot">Copies the state to save, under the lock.</param>
    /// <param name="writeSnapshot">Writes the copy, outside the lock; false when the write failed.</param>
    public BackgroundSaver(object gate, Action takeSnapshot, Func<bool> writeSnapshot)
    {
        this.gate = gate;
        this.takeSnapshot = takeSnapshot;
        this.writeSnapshot = writeSnapshot;
    }

    /// <summary>Marks the state changed; the caller holds the gate. Allocates nothing.</summary>
    public void Request()
    {
        requested++;
        requestCapture = Log.ThreadCapture;
        if (scheduled) return;
        scheduled = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Waits until every change requested so far has been written, trying once more first if the last write failed.
    /// True when the state is on disk; false when the write failed or <paramref name="timeout"/> passed first.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (gate)
        {
            if (written == requested && !lastWriteOk) Request();
            var target = requested;
            var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (written < target)
            {
                var left = timeout == Timeout.InfiniteTimeSpan ? Timeout.Infinite : (int)Math.Max(0, deadline - Environment.TickCount64);
                if (!Monitor.Wait(gate, left) && written < target && left != Timeout.Infinite) return false;
            }
            return lastWriteOk;
        }
    }

    public void Execute()
    {
        while (true)
        {
            var wait = MinimumInterval - (Environment.TickCount64 - lastWriteStart);
            if (wait > 0) Thread.Sleep((int)wait);
            long target;
            ILogSink? capture;
            lock (gate)
            {
                if (written >= requested)
                {
                    scheduled = false;
                    return;
                }
                target = requested;
                capture = requestCapture;
                takeSnapshot();
            }
            bool ok;
            lastWriteStart = Environment.TickCount64;
            using (capture is null ? null : Log.CaptureThread(capture))
            {
                try { ok = writeSnapshot(); }
                catch (Exception e)
                {
                    // A fault here must not take the process down from a pool thread: the next change tries again.
                    Log.Exception(e, "saving preferences");
                    ok = false;
                }
            }
            lock (gate)
            {
                written = target;
                lastWriteOk = ok;
                Monitor.PulseAll(gate);
            }
        }
    }
}
