using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Objects;

namespace Bench.Objects;

/// <summary>
/// One frame that destroys 40 000 objects, each with a per-frame component (and, in one set, a running routine and a pending delayed call): as
/// roots, and as the children of one parent, by the end-of-frame destroy and at once; and making 40 000 more beside
/// them. Each iteration builds a
/// fresh app (untimed). Peer: the same
/// frame with nothing destroyed. The cost per destroy should not grow with the number destroyed (a few
/// microseconds each, tens of milliseconds for the frame).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1, invocationCount: 1)]
[MemoryDiagnoser]
public class DestroyBench
{
    private const int Count = 40_000;

    private App app = null!;
    private readonly List<GameObject> objects = [];

    [Params(false, true)]
    public bool UnderOneParent { get; set; }

    /// <summary>Each object also runs a routine and has a delayed call pending, which its destroy stops.</summary>
    [Params(false, true)]
    public bool Busy { get; set; }

    [IterationSetup]
    public void Build()
    {
        app = new App();
        objects.Clear();
        var parent = UnderOneParent ? new GameObject(app, "parent", ui: false).Transform : null;
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject(app, "o", ui: false);
            if (parent is not null) go.Transform.SetParent(parent, false);
            var ticker = go.AddComponent<Ticker>();
            if (Busy)
            {
                ticker.StartRoutine(Forever());
                ticker.Invoke(nameof(Ticker.Tick), 1000f);
            }
            objects.Add(go);
        }
        app.Step(1f / 60f);
    }

    [Benchmark(Baseline = true, Description = "peer: a frame of 40 000 updating objects")]
    public void Frame() => app.Step(1f / 60f);

    [Benchmark(Description = "Destroy 40 000 objects, then the frame")]
    public void DestroyAll()
    {
        foreach (var go in objects) EngineObject.Destroy(go);
        app.Step(1f / 60f);
    }

    [Benchmark(Description = "DestroyImmediate 40 000 objects")]
    public void DestroyAllImmediate()
    {
        foreach (var go in objects) EngineObject.DestroyImmediate(go);
    }

    [Benchmark(Description = "make 40 000 more objects")]
    public void CreateMore()
    {
        var parent = UnderOneParent ? objects[0].Transform.Parent : null;
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject(app, "n", ui: false);
            if (parent is not null) go.Transform.SetParent(parent, false);
        }
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected internal override void OnUpdate() => Ticks++;

        public void Tick() => Ticks++;
    }
}
