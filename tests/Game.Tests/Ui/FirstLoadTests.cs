using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.UI;
using Game.Shell;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Game.Tests.Ui;

/// <summary>
/// The first level of a run, played before its load has finished: at boot no wipe covers the start page, so the level
/// can be started, and the settings opened, within the loader's second of game time.
/// </summary>
public sealed class FirstLoadTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "first-load-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly IDisposable capture;
    private readonly App app = new();
    private readonly ScriptedInput input = new();
    private readonly List<string> raised = [];

    public FirstLoadTests()
    {
        capture = Log.CaptureThread(log);
        var context = new BootContext(app, new ShellOptions { Headless = true, Seed = 1 },
            Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json")) { Input = input };
        BootSequence.CreateDefault().Run(context);
        // Only until the first level has loaded: its loader still waits out its second.
        for (var i = 0; i < 600 && app.Objects.FindObjectsOfType<ScrewController>().Length == 0; i++) app.Step(Frame);
        Assert.NotNull(app.Scenes.GetSceneByName(MainManager.LevelLoaderSceneName));
        var bus = MonoSingleton<MainManager>.Instance.EventManager!;
        foreach (var e in new[] { EventTypes.LevelStart, EventTypes.LoadSceneStart, EventTypes.LevelRestart, EventTypes.LevelLoaded, EventTypes.LoadSceneFinish, EventTypes.OnPause, EventTypes.OnResume })
            bus.Register(e, _ => raised.Add(e.ToString()), false);
    }

    public void Dispose()
    {
        Game.Tests.Shell.SavedPrefs.Flush(app);
        capture.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private GameObject Find(string path) =>
        app.Scenes.GetSceneByName("ManagerScene")!.GetRootGameObjects().Single(o => o.Name == "Menus").Transform.Find(path)?.GameObject
        ?? throw new InvalidOperationException($"no {path} under Menus");

    private void Tap(string path)
    {
        var centre = UiGeometry.ScreenRect(Find(path).RectTransform!).Center;
        input.Down(centre.X, centre.Y);
        app.Step(Frame);
        input.Up(centre.X, centre.Y);
        app.Step(Frame);
    }

    // How long after the start the settings open decides whether the loader's second ends after the wipe has closed
    // (the replay's load waits for it) or while it is still closing (its finish must not open the wipe and so call off
    // the close, which left the level with no replay and no way on).
    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.6f)]
    [InlineData(0.75f)]
    public void SettingsRestart_BeforeTheFirstLoadHasFinished_OpensTheWipeOnlyOnTheReplay(float beforeSettings)
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        // The HUD takes taps once it has faded in.
        app.StepSeconds(beforeSettings);
        Assert.NotNull(app.Scenes.GetSceneByName(MainManager.LevelLoaderSceneName));
        Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        // Paused: the first loader's second stands still while the settings are open.
        app.StepSeconds(1.5f);
        Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");
        var wipe = Find("LoadingCanvas/LoadingPanel/Wipe").GetComponent<LooneyToonsScript>()!;
        var openedOnTheOldLevel = false;
        for (var i = 0; i < 240; i++)
        {
            app.Step(Frame);
            // The wipe must stay shut until the replay has loaded: opening earlier shows the level being left.
            if (!wipe.IsClosed && raised.Contains("LevelRestart") && !raised.Contains("LevelLoaded")) openedOnTheOldLevel = true;
        }

        Assert.False(openedOnTheOldLevel);
        Assert.Equal(["LevelStart", "OnPause", "LoadSceneStart", "OnResume", "LevelRestart", "LevelLoaded", "LoadSceneFinish"], raised);
        Assert.True(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        Assert.True(Find("LoadingCanvas/LoadingPanel/Wipe").RectTransform!.Size.X >= wipe.OpenWidth);
    }
}
