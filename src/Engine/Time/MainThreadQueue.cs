using Engine.Diagnostics;

namespace Engine.Time;

/// <summary>
/// Work posted from anywhere (any thread) to run on the main thread once per frame, at a fixed point of the
/// frame. A pass runs only what was queued before it began; work posted during the pass waits for the next one.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Lock gate = new();
    private List<Action> pending = [];
    private List<Action> running = [];

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate) pending.Add(work);
    }

    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Runs one pass. A failure is logged as unhandled and the pass goes on.</summary>
    internal void RunPass()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
        }
        foreach (var work in running)
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "posted work (unhandled)"); }
        }
        running.Clear();
    }
}
