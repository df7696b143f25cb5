using Bench.Core;
using Engine;
using Qorvanel.Managers;
using Qorvanel.Utility;

namespace Bench.UI;

/// <summary>
/// The shipped menus at work: the game booted headless as the shell boots it, then, for the whole run, the HUD
/// fading out, the settings panel fading in (with the pause) and the circle wipe closing, each stretched over
/// minutes so every measured frame steps a fade routine, the time-scale tween and the wipe's width tween.
/// </summary>
public sealed class MenusScenario : IFrameScenario
{
    private const float Long = 600f;

    public string Name => "menus: fades, pause and wipe under way";

    public App Create()
    {
        var app = new BootedGameScenario().Create();
        // The boot scene hands over to ManagerScene and the SDK's readiness runs the start-up.
        app.StepFrames(120, 1f / 60f);
        var menus = MonoSingleton<MainManager>.Instance.MenuManager
            ?? throw new InvalidOperationException("The menus did not start: run the game once to see why.");
        var hud = menus.GamePanel!;
        hud.disappearTime = Long;
        hud.Disappear();
        var settings = menus.settingsPanel!;
        settings.appearTime = Long;
        settings.Open();
        menus.loadingPanel!.looneyToons!.CloseTheCircle(Long, true);
        return app;
    }
}
