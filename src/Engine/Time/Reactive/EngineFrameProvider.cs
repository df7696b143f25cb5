using Engine.Diagnostics;
using R3;

namespace Engine.Time.Reactive;

/// <summary>
/// The reactive library's frame source, stepped by the app once per frame in <see cref="FramePhase.Update"/>.
/// Work items registered during a pass first run in the next frame's pass. The frame number handed to them is
/// <see cref="Clock.FrameCount"/>. Registration is safe from any thread; running is on the app's thread.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly Clock clock;
    private readonly Lock gate = new();
    private readonly List<IFrameRunnerWorkItem> pending = [];
    private IFrameRunnerWorkItem?[] running = new IFrameRunnerWorkItem?[16];
    private int runningCount;

    internal EngineFrameProvider(Clock clock) => this.clock = clock;

    /// <summary>Work items that will run at the next pass.</summary>
    public int Count
    {
        get
        {
            lock (gate) return runningCount + pending.Count;
        }
    }

    public override long GetFrameCount() => clock.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate) pending.Add(callback);
    }

    /// <summary>Runs every registered item once; an item that returns false or throws is dropped.</summary>
    internal void Run()
    {
        lock (gate)
        {
            if (pending.Count > 0)
            {
                if (runningCount + pending.Count > running.Length)
                    Array.Resize(ref running, Math.Max(running.Length * 2, runningCount + pending.Count));
                foreach (var item in pending) running[runningCount++] = item;
                pending.Clear();
            }
        }
        var frame = clock.FrameCount;
        var kept = 0;
        for (var i = 0; i < runningCount; i++)
        {
            var item = running[i]!;
            bool more;
            try { more = item.MoveNext(frame); }
            catch (Exception e)
            {
                Log.Exception(e, "per-frame stream");
                more = false;
            }
            running[i] = null;
            if (more) running[kept++] = item;
        }
        runningCount = kept;
    }
}
