using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Bench.Core;
using Bench.UI;
using Engine;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Perfolizer.Mathematics.OutlierDetection;

namespace Bench.Rendering;

/// <summary>
/// Building one frame's draw list for 1 000 moving spheres with trails plus the full HUD of <see cref="HudScenario"/>:
/// the render module's 3D build alone and with the HUD's overlay. Each iteration first steps the app one frame
/// (untimed) so trails age and move as in play. Peer: reading the same 1 000 world matrices into an array, the
/// least any renderer must do. Allocated is bytes per built frame; the target is 0 B.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class DrawListBench
{
    private App app = null!;
    private RenderModule module = null!;
    private UiSystem ui = null!;
    private Transform[] balls = [];
    private Matrix4x4[] matrices = [];

    [GlobalSetup]
    public void Setup()
    {
        app = new SpheresScenario().Create();
        app.StepFrames(FrameRunner.WarmupFrames);
        module = RenderModule.Of(app);
        ui = UiSystem.Of(app);
        balls = [.. GameObject.FindGameObjectsWithTag("Ball").Select(b => b.Transform)];
        matrices = new Matrix4x4[balls.Length];
    }

    [IterationSetup]
    public void NextFrame() => app.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "peer: read 1 000 world matrices")]
    public void ReadMatrices()
    {
        for (var i = 0; i < balls.Length; i++) matrices[i] = balls[i].LocalToWorldMatrix;
    }

    [Benchmark(Description = "RenderModule.Build, 1 000 spheres + trails")]
    public int Build3D()
    {
        module.Build();
        return module.DrawList.Meshes.Length;
    }

    [Benchmark(Description = "Build + full HUD overlay")]
    public int BuildWithHud()
    {
        module.Build();
        ui.Submit(module.DrawList);
        return module.DrawList.Overlay.Length;
    }

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(30)
                .WithIterationCount(300)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithOutlierMode(OutlierMode.DontRemove));
        }
    }
}
