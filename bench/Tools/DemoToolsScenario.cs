using Bench.Core;
using Engine;
using Game.Shell;

namespace Bench.Tools;

/// <summary>
/// The shipped tools demo scene stepped headless with the gizmo pass on: the overlay redraws its text, toggle and
/// progress bar every frame, the FPSText label and the bar change every frame, and the polygon's corner marks are
/// drawn, so any allocation in those redraws shows up here.
/// </summary>
public sealed class DemoToolsScenario : IFrameScenario
{
    public string Name => "tools demo, overlay redrawn, gizmos on";

    public App Create()
    {
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 1, Gizmos = true });
        BootSequence.CreateDefault()
            .Replace(BootSequence.FirstScene, static c => c.App.Scenes.LoadScene("DemoTools"))
            .Run(context);
        return app;
    }
}
