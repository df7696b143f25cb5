using BenchmarkDotNet.Attributes;
using Bench.Core;
using Engine;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>
/// The tween engine's frame cost with 1000 running tweens (<see cref="TweenScenario"/>). Peers: the empty app's
/// frame (baseline) and the budget of 0 bytes allocated per frame; the update should stay a small fraction of
/// a 16.7 ms frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private App empty = null!;
    private App tweened = null!;
    private TweenEngine engine = null!;
    private App churn = null!;
    private Action<float> sink = null!;
    private Func<float> source = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new App();
        empty.StepFrames(FrameRunner.WarmupFrames);
        tweened = new TweenScenario().Create();
        engine = TweenEngine.Of(tweened);
        // Past the first steps and the sequences' first loops: that is the steady state.
        tweened.StepFrames(FrameRunner.WarmupFrames);

        churn = new App();
        var value = 0f;
        source = () => value;
        sink = v => value = v;
        TweenEngine.Of(churn);
        churn.StepFrames(2);
    }

    [Benchmark(Baseline = true, Description = "App.Step, empty app")]
    public void EmptyFrame() => empty.Step(1f / 60f);

    [Benchmark(Description = "App.Step, 1000 running tweens")]
    public void TweenedFrame() => tweened.Step(1f / 60f);

    [Benchmark(Description = "TweenEngine.Update alone, 1000 running tweens")]
    public void UpdateOnly() => engine.Update();

    [Benchmark(Description = "make 100 tweens, kill 50 with completion, step")]
    public void CreateAndKill()
    {
        var e = TweenEngine.Of(churn);
        for (var i = 0; i < 100; i++)
        {
            var h = e.To(source, sink, 1f, 0.5f);
            if ((i & 1) == 0) h.Kill(complete: true);
        }
        churn.Step(1f / 60f);
        e.KillAll();
    }
}
