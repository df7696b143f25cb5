/*
 * Loads an app with a mix of long-lived tweens, so that each later step has the same kinds of work
 * to update. Create makes the app and passes it to Populate, which makes one object per index and
 * picks the tween kind by the index modulo five. Nothing is stepped here; the caller does that,
 * and should first step past the start-up frames if it wants the steady state.
 */
using System.Numerics;
using Bench.Core;
using Engine;
using Engine.Objects;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>
/// 1000 tweens that keep running: float tweens with an update callback, endless yoyo moves, unscaled punches,
/// two-hop jumps and looping sequences (scale, callback, joined move, interval), a fifth each.
/// </summary>
public sealed class TweenScenario : IFrameScenario
{
    public const int TweenCount = 1000;

    public string Name => $"tweens, {TweenCount} running";

    public App Create()
    {
        var app = new App();
        Populate(app, TweenCount);
        return app;
    }

    internal static void Populate(App app, int count)
    {
        var engine = TweenEngine.Of(app);
        var values = new float[count];
        Action onUpdate = static () => { };
        for (var i = 0; i < count; i++)
        {
            var t = new GameObject(app, "Tweened " + i, ui: false).Transform;
            // A for loop has one i for all its passes, so the lambdas capture this per-pass copy;
            // with i itself they would later index values at count, past its end.
            var slot = i;
            switch (i % 5)
            {
                case 0:
                    // Lasting 1e6 seconds, over eleven days, this tween outlives a run without
                    // looping.
                    engine.To(() => values[slot], v => values[slot] = v, 1f, 1e6f).OnUpdate(onUpdate);
                    break;
                case 1:
                    t.TweenPosition(new Vector3(1, 2, 3), 2f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.PunchScale(new Vector3(0.2f), 0.5f, 6, 1f).SetUnscaledTime().SetLoops(-1);
                    break;
                case 3:
                    t.Jump(new Vector3(2, 0, 2), 1f, 2, 1.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    engine.Sequence()
                        .Append(t.TweenLocalScale(2f, 0.5f))
                        .AppendCallback(onUpdate)
                        .Join(t.TweenPositionX(3f, 0.5f))
                        .AppendInterval(0.1f)
                        .SetLoops(-1);
                    break;
            }
        }
    }
}
