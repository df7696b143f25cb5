using Engine;
using Engine.Input;
using Game.Shell;

namespace Bench.Core;

/// <summary>
/// The boot context of a scenario's game: the assets copied beside the bench, and the preferences in a fresh
/// temporary folder, so no run starts from another run's saves.
/// </summary>
internal static class HeadlessBoot
{
    public static BootContext Context(App app, ShellOptions options, IInputSource? input = null) =>
        new(app, options, Path.Combine(AppContext.BaseDirectory, "assets"),
            Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"), "prefs.json"))
        {
            Input = input,
        };
}
