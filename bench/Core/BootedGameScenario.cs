using Engine;
using Game.Shell;

namespace Bench.Core;

/// <summary>
/// The game as the headless shell boots it (every service the boot installs, the first scene of the build list),
/// so a system that allocates per frame shows up here even when no micro benchmark covers it.
/// </summary>
public sealed class BootedGameScenario : IFrameScenario
{
    public string Name => "booted game, headless, first scene";

    public App Create()
    {
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 1 });
        BootSequence.CreateDefault().Run(context);
        return app;
    }
}
