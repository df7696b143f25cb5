using Engine;
using Game.Shell;

namespace Bench.Core;

/// <summary>
/// The shipped boot scene (a camera, a light, a lit box and a UI title) stepped headless: the render module and the
/// UI build their draw list every frame, so allocations in the draw path show up here.
/// </summary>
public sealed class BootSceneScenario : IFrameScenario
{
    public string Name => "boot scene, draw list built, headless";

    public App Create()
    {
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 1 });
        BootSequence.CreateDefault()
            .Replace(BootSequence.FirstScene, static c => c.App.Scenes.LoadScene("Boot"))
            .Run(context);
        return app;
    }
}
