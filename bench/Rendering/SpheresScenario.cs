using Bench.Core;
using Bench.UI;
using Engine;

namespace Bench.Rendering;

/// <summary>The whole frame of 1 000 moving spheres with trails under the full HUD (the frame runner's view of the draw-list load).</summary>
public sealed class SpheresScenario : IFrameScenario
{
    public string Name => "rendering, 1 000 spheres with trails + full HUD";

    public App Create()
    {
        var app = new App();
        SpheresScene.Build(app, 1000);
        HudScenario.Build(app);
        return app;
    }
}
