using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

/// <summary>
/// One frame of the idle scene (200 objects, 3 per-frame components each). The peer is the budget: 0 bytes
/// allocated per frame in steady state, and a small fraction of a 16.7 ms frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private App app = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new IdleSceneScenario().Create();
        // Past the first frames: starts, lazily grown lists and first-call JIT are not the steady state.
        app.StepFrames(FrameRunner.WarmupFrames);
    }

    [Benchmark(Description = "App.Step, idle scene")]
    public void Step() => app.Step(1f / 60f);
}
