using Engine;
using Engine.Objects;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Ui;

/// <summary>
/// The first level of a run, played before its load has finished: at boot no wipe covers the start page, so the level
/// can be started, and the settings opened, within the loader's second of game time.
/// </summary>
public sealed class FirstLoadTests : IDisposable
{
    private const float Frame = ShippedMenusRig.Frame;

    private readonly ShippedMenusRig rig = new("first-load");
    private readonly App app;
    private readonly List<string> raised;

    public FirstLoadTests()
    {
        (app, raised) = (rig.App, rig.Raised);
        // Only until the first level has loaded: its loader still waits out its second.
        for (var i = 0; i < 600 && app.Objects.FindObjectsOfType<ScrewController>().Length == 0; i++) app.Step(Frame);
        Assert.NotNull(app.Scenes.GetSceneByName(MainManager.LevelLoaderSceneName));
        rig.Record(EventTypes.LevelStart, EventTypes.LoadSceneStart, EventTypes.LevelRestart, EventTypes.LevelLoaded, EventTypes.LoadSceneFinish, EventTypes.OnPause, EventTypes.OnResume);
    }

    public void Dispose() => rig.Dispose();

    private GameObject Find(string path) => rig.Find(path);

    private void Tap(string path) => rig.Tap(path);

    // How long after the start the settings open decides whether the loader's second ends after the wipe has closed
    // (the replay's load waits for it) or while it is still closing (its finish must not open the wipe and so call off
    // the close, which left the level with no replay and no way on). The start page's gear opens the settings too,
    // so the level may not even have started.
    [Theory]
    [InlineData(true, 0.35f)]
    [InlineData(true, 0.6f)]
    [InlineData(true, 0.75f)]
    [InlineData(false, 0.3f)]
    [InlineData(false, 0.6f)]
    [InlineData(false, 0.75f)]
    public void SettingsRestart_BeforeTheFirstLoadHasFinished_OpensTheWipeOnlyOnTheReplay(bool started, float beforeSettings)
    {
        if (started) Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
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
        string[] replay = ["OnPause", "LoadSceneStart", "OnResume", "LevelRestart", "LevelLoaded", "LoadSceneFinish"];
        Assert.Equal(started ? ["LevelStart", .. replay] : replay, raised);
        Assert.True(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        Assert.True(Find("LoadingCanvas/LoadingPanel/Wipe").RectTransform!.Size.X >= wipe.OpenWidth);
        // The replay waits for its start, and one tap starts it.
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        Assert.Equal("LevelStart", raised[^1]);
    }
}
