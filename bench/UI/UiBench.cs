using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench.Core;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// The UI's per-frame costs on the full HUD of <see cref="HudScenario"/>: building its overlay items and one hit
/// test. Peers: the empty app's frame (baseline) and the budget of 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private App empty = null!;
    private App hud = null!;
    private UiSystem ui = null!;
    private DrawList list = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new App();
        empty.StepFrames(FrameRunner.WarmupFrames);
        hud = new HudScenario().Create();
        hud.StepFrames(FrameRunner.WarmupFrames);
        ui = UiSystem.Of(hud);
        list = new DrawList();
    }

    [Benchmark(Baseline = true, Description = "App.Step, empty app")]
    public void EmptyFrame() => empty.Step(1f / 60f);

    [Benchmark(Description = "App.Step, full HUD, pointer dragged")]
    public void HudFrame() => hud.Step(1f / 60f);

    [Benchmark(Description = "UiSystem.Submit alone, full HUD")]
    public void SubmitOnly()
    {
        list.Clear();
        ui.Submit(list);
    }

    [Benchmark(Description = "UiSystem.Raycast, full HUD")]
    public Graphic? RaycastOnly() => ui.Raycast(new Vector2(540, 960));
}
