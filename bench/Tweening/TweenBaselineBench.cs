using BenchmarkDotNet.Attributes;
using Bench.Core;
using Engine;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>
/// The tween engine's update against the simplest thing that could do its work: a plain list of closures, each
/// advancing its own clock, easing with the default curve and writing the value through a setter ("plain closure
/// list", the baseline). Both drive the same number of float tweens that never finish. Target: the engine at most
/// 2x the baseline at both sizes, 0 bytes per update.
/// </summary>
[MemoryDiagnoser]
public class TweenBaselineBench
{
    private const float Delta = 1f / 60f;

    private App app = null!;
    private TweenEngine engine = null!;
    private List<Func<float, bool>> closures = null!;
    private float[] values = null!;

    [Params(1_000, 64_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        values = new float[Tweens];
        app = new App();
        engine = TweenEngine.Of(app);
        for (var i = 0; i < Tweens; i++)
        {
            var slot = i;
            engine.To(() => values[slot], v => values[slot] = v, 1f, 1e6f);
        }
        app.StepFrames(FrameRunner.WarmupFrames);

        closures = new List<Func<float, bool>>(Tweens);
        for (var i = 0; i < Tweens; i++)
        {
            var slot = i;
            Action<float> setter = v => values[slot] = v;
            var start = values[slot];
            var change = 1f - start;
            var elapsed = 0f;
            const float duration = 1e6f;
            closures.Add(dt =>
            {
                elapsed += dt;
                var t = elapsed / duration;
                setter(start + change * Easing.Evaluate(Ease.OutQuad, t));
                return t >= 1f;
            });
        }
    }

    [Benchmark(Baseline = true, Description = "plain closure list")]
    public void ClosureList()
    {
        var list = closures;
        for (var i = 0; i < list.Count; i++) list[i](Delta);
    }

    [Benchmark(Description = "TweenEngine.Update, float tweens")]
    public void EngineUpdate() => engine.Update();
}
