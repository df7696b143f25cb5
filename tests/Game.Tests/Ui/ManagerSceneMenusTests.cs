/*
 * Boots the game with its shipped scenes and assets and plays the menus by tapping objects found
 * by path. The constructor lets the boot, start-up and first level load run for 1.5 seconds and
 * then starts recording events, so the raised list begins at the start page. Tests tap, press keys
 * and step frames, and then compare the order of that list with the panels, time scale, saved
 * preferences and loaded scenes. Many of them tap at awkward moments, during fades and wipes,
 * where a control or a screw must not respond.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Game.Tests.Ui;

/// <summary>The menus as "ManagerScene" ships them, started by the real boot and start-up and played with taps.</summary>
public sealed class ManagerSceneMenusTests : IDisposable
{
    private const float Frame = ShippedMenusRig.Frame;

    private readonly ShippedMenusRig rig = new("manager-menus");
    private readonly App app;
    private readonly ScriptedInput input;
    private readonly CaptureLogSink log;
    /// <summary>
    /// Names of the recorded events in the order they were raised; it fills as the app steps, so
    /// one reference serves the whole test.
    /// </summary>
    private readonly List<string> raised;

    public ManagerSceneMenusTests()
    {
        (app, input, log, raised) = (rig.App, rig.Input, rig.LogLines, rig.Raised);
        // The boot scene hands over to ManagerScene; the SDK's readiness runs the start-up; the first level loads.
        app.StepSeconds(1.5f);
        // An event type not named here does not show in the list, so a test that needs another,
        // such as LevelLoaded, records it itself.
        rig.Record(EventTypes.LevelStart, EventTypes.LevelSuccess, EventTypes.LoadSceneStart, EventTypes.LevelFinish, EventTypes.LevelRestart, EventTypes.OnPause, EventTypes.OnResume);
    }

    public void Dispose() => rig.Dispose();

    private MenuManager Menus => MonoSingleton<MainManager>.Instance.MenuManager!;

    private GameObject Root => rig.Menus;

    private GameObject Find(string path) => rig.Find(path);

    private void Tap(string path) => rig.Tap(path);

    /// <summary>
    /// Stricter than a check for errors alone: a warning fails it too, and lines logged during the
    /// boot count.
    /// </summary>
    private void NoErrors() =>
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));

    [Fact]
    public void StartUp_ShippedMenus_ShowTheHudAndTheTapPageOverAnOpenWipe()
    {
        var hud = Menus.GamePanel!;

        Assert.Equal("Level 1", hud.levelText!.Content);
        Assert.Equal("2", hud.nextLevelText!.Content);
        Assert.Single(hud.currencyPanels);
        Assert.Equal("0", hud.currencyPanels[0].currencyAmountText!.Content);
        Assert.True(Find("TutorialCanvas/TutorialPanel/TapPage").ActiveSelf);
        Assert.False(Find("TutorialCanvas/TutorialPanel/SwipePage").ActiveSelf);
        Assert.Equal(1f, hud.GetComponent<CanvasGroup>()!.Alpha);
        // The wipe covers the screen by shrinking its hole, so a wide rect means it stands open.
        Assert.True(Find("LoadingCanvas/LoadingPanel/Wipe").RectTransform!.Size.X >= 2203f);
        // The start page lies under the HUD, so its gear opens the settings rather than starting the level.
        string[] order = ["TutorialCanvas", "HudCanvas", "EndCanvas", "SettingsCanvas", "LoadingCanvas"];
        var sorts = order.Select(n => Find(n).GetComponent<Canvas>()!.SortOrder).ToArray();
        Assert.Equal(sorts.Order(), sorts);
        // Being sorted would still allow two canvases to share a sort order; the distinct count
        // rules that out.
        Assert.Equal(sorts.Distinct().Count(), sorts.Length);
        Assert.Same(Root, MonoSingleton<MainManager>.Instance.CurrencyDropManager!.GameObject);
        NoErrors();
    }

    [Fact]
    public void Road_TapToStartWinNextLevel_ReachesLevelTwoThroughTheWipe()
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        Assert.Equal(["LevelStart"], raised);
        Assert.False(Find("TutorialCanvas/TutorialPanel").ActiveSelf);

        // W wins the level in play, and the wait after it gives the win card time to appear.
        input.Key("W");
        app.StepSeconds(1.6f);
        Assert.True(Find("EndCanvas/WinPanel").ActiveSelf);
        Assert.Equal("Level 1", Find("EndCanvas/WinPanel/Card/LevelText").GetComponent<Text>()!.Content);
        Tap("EndCanvas/WinPanel/Card/NextButton");
        // The second tap lands on a card already being left; one LoadSceneStart in the list below
        // shows that it did nothing.
        Tap("EndCanvas/WinPanel/Card/NextButton");
        app.StepSeconds(2.5f);

        Assert.Equal(["LevelStart", "LevelSuccess", "LoadSceneStart", "LevelFinish"], raised);
        Assert.Equal("Level 2", Menus.GamePanel!.levelText!.Content);
        Assert.True(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        Assert.False(Find("EndCanvas/WinPanel").ActiveSelf);
        Assert.Contains("Level2", app.Scenes.LoadedScenes().Select(s => s.Name));
        NoErrors();
    }

    [Fact]
    public void Road_WideWindowTapInTheSideBar_StartsTheLevelAndLaterMovesNoScrew()
    {
        Screen.Of(app).SetWindowPixelSize(1920, 1080);

        // A negative x lies left of the game's logical screen, in the bar that a wide window
        // leaves beside it.
        input.Down(-400f, 960f);
        app.Step(Frame);
        input.Up(-400f, 960f);
        app.Step(Frame);

        Assert.Equal(["LevelStart"], raised);
        Assert.False(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        // In play the bars belong to no control: a tap there lifts no screw.
        input.Down(-400f, 960f);
        app.Step(Frame);
        input.Up(-400f, 960f);
        app.Step(Frame);
        Assert.DoesNotContain(app.Objects.FindObjectsOfType<ScrewController>(), s => s.open);
        NoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PickupEffect_ShippedPoolTemplates_PopJumpAndAwardTheCurrency(bool fly)
    {
        var hub = MonoSingleton<MainManager>.Instance;
        var camera = Engine.Rendering.Camera.Main!;
        // Eight units ahead of the camera keeps the pickup in view; from behind it the screen
        // effects would pay at once and show no object.
        var start = camera.Transform.Position + camera.Transform.Forward * 8f;
        hub.CurrencyDropManager!.CurrencyDropElement(CurrencyDropElement.Diamond, start, 1f, 25, 0, fly, 0.5f, 1f, 0.5f);
        // Covers the 0.5 second jump, the 0.5 second wait and the effect that follows, with time
        // to spare.
        app.StepSeconds(4f);
        Assert.Equal(25, hub.CurrencyManager!.currencies[0].currencyAmount);
        NoErrors();
    }

    [Fact]
    public void Settings_GearTogglesAndClose_PauseSaveTheSwitchAndResume()
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");

        Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        app.StepSeconds(0.4f);
        // The pause stops game time while the app goes on stepping, so the panel's own fade must
        // not depend on the time scale.
        Assert.Equal(0f, app.Time.TimeScale);
        var mixer = Engine.Audio.AudioMixer.For(app);
        Tap("SettingsCanvas/SettingsPanel/Window/MusicRow/Toggle");
        // The music fades out in real time, while the game stands paused.
        app.StepFrames(3);
        // Three frames in, the volume has to lie between its two ends, which shows a fade and not
        // a jump; half a second later it is fully off.
        Assert.InRange(mixer.GetFloat(AudioManager.MusicVolume), -79f, -1f);
        app.StepSeconds(0.5f);
        Assert.Equal(AudioManager.VolumeOff, mixer.GetFloat(AudioManager.MusicVolume));
        Assert.Equal(AudioManager.VolumeOn, mixer.GetFloat(AudioManager.SoundVolume));
        Tap("SettingsCanvas/SettingsPanel/Window/CloseButton");
        app.StepSeconds(0.4f);

        Assert.Equal(1f, app.Time.TimeScale);
        Assert.False(MonoSingleton<MainManager>.Instance.SettingsManager!.Music);
        // The fallback is 1, so reading 0 proves the switch was saved and not merely missing from
        // the store.
        Assert.Equal(0, app.GetService<Engine.Storage.IPreferenceStore>()!.GetInt(SettingsManager.MusicKey, 1));
        Assert.Equal(["LevelStart", "OnPause", "OnResume"], raised);
        Assert.False(Find("SettingsCanvas/SettingsPanel").ActiveSelf);
        NoErrors();
    }

    [Fact]
    public void StartPage_GearTapped_OpensTheSettingsOverThePageAndStartsNoLevel()
    {
        Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        app.StepSeconds(0.4f);
        Assert.True(Find("SettingsCanvas/SettingsPanel").ActiveSelf);
        Assert.Equal(0f, app.Time.TimeScale);
        // The open panel's switches take their taps, not the start page under them.
        Tap("SettingsCanvas/SettingsPanel/Window/SoundRow/Toggle");
        Tap("SettingsCanvas/SettingsPanel/Window/CloseButton");
        app.StepSeconds(0.4f);

        // The list has no LevelStart, so neither the gear nor the panel's buttons let a tap
        // through to the start page below.
        Assert.Equal(["OnPause", "OnResume"], raised);
        Assert.False(MonoSingleton<MainManager>.Instance.SettingsManager!.SoundFx);
        Assert.True(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        Assert.Equal(["OnPause", "OnResume", "LevelStart"], raised);
        NoErrors();
    }

    [Fact]
    public void StartPage_RestartFromTheSettingsThenTapsEveryFrame_StartsTheReplayedLevelOnceItHasLoaded()
    {
        // Added so that the list can show the start coming after the reload, not just that a start
        // happened.
        rig.Record(EventTypes.LevelLoaded);
        Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        app.StepSeconds(0.6f);
        Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");

        // Through the wipe, the reload and beyond: the first load's start is never taken up, and the reload's once.
        for (var i = 0; i < 150; i++) Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        app.StepSeconds(1f);

        // One LevelStart, and after LevelLoaded: taps made before the reload finished were
        // dropped, and those made after the start did not repeat it.
        Assert.Equal(["OnPause", "LoadSceneStart", "OnResume", "LevelRestart", "LevelLoaded", "LevelStart"], raised);
        NoErrors();
    }

    [Fact]
    public void Settings_ScrewTappedWhileThePanelFadesIn_StaysSeated()
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        app.StepSeconds(0.5f);
        var screw = app.Objects.FindObjectsOfType<ScrewController>().First();

        Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        // No time is stepped in between beyond what the taps take, so this one falls inside the
        // panel's fade.
        TapWorld(screw.Transform.Position);

        // Guards the test itself: at an alpha of 0 or 1 the tap would have missed the fade and the
        // checks below would prove nothing about it.
        Assert.InRange(Find("SettingsCanvas/SettingsPanel").GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.99f);
        Assert.False(screw.open);
        Assert.Null(Singleton<DragController>.Instance!.activeScrew);
        // The same tap with the settings closed lifts the screw, so the one above was held back by the panel.
        app.StepSeconds(0.4f);
        Tap("SettingsCanvas/SettingsPanel/Window/CloseButton");
        app.StepSeconds(0.5f);
        TapWorld(screw.Transform.Position);
        Assert.True(screw.open);
    }

    [Fact]
    public void Settings_RestartTappedAgainWhileThePanelFadesOut_LeavesTheLevelOnce()
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        app.StepSeconds(0.6f);

        Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");
        // The first tap already begins leaving the level; these two hit a panel that is still
        // visible while it fades out.
        Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");
        Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");
        app.StepSeconds(3f);

        // Restarting closes the settings as well, so OnResume comes after LoadSceneStart, and the
        // time scale must be back at 1.
        Assert.Equal(["LevelStart", "OnPause", "LoadSceneStart", "OnResume", "LevelRestart"], raised);
        Assert.Equal(1f, app.Time.TimeScale);
        Assert.True(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        NoErrors();
    }

    [Fact]
    public void Wipe_StartPageTappedEveryFrameWhileTheWipeCovers_StartsNoLevelUnderIt()
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        input.Key("W");
        app.StepSeconds(1.6f);
        Tap("EndCanvas/WinPanel/Card/NextButton");
        var finished = 0;
        // Counted apart from the raised list, because LoadSceneFinish is the loop's stop signal
        // and not part of what is compared.
        MonoSingleton<MainManager>.Instance.EventManager!.Register(EventTypes.LoadSceneFinish, _ => finished++, false);
        var wipe = Find("LoadingCanvas/LoadingPanel/Wipe").GetComponent<LooneyToonsScript>()!;

        // Tap the start page's button until the wipe has opened again.
        var covered = new List<string>();
        // The limit of 400 keeps a wipe that does not reopen from hanging the test; the assert on
        // finished then fails instead.
        for (var i = 0; i < 400 && finished == 0; i++)
        {
            Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
            // The list already holds the LevelStart from the first tap, so a second one is what
            // marks a start under the wipe.
            if (raised.Count(e => e == "LevelStart") > 1) covered.Add($"tap {i}: closed {wipe.IsClosed}");
        }

        Assert.Equal(1, finished);
        Assert.Empty(covered);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndCard_ScrewTappedWhileTheCardFadesIn_StaysSeated(bool won)
    {
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        app.StepSeconds(0.5f);
        var screw = app.Objects.FindObjectsOfType<ScrewController>().First();
        if (won) input.Key("W");
        else EventRunner.LevelFail();
        var card = Find(won ? "EndCanvas/WinPanel" : "EndCanvas/FailPanel");
        // Waits for the card itself rather than a fixed time, so the three frames after it land
        // early in the fade.
        for (var i = 0; i < 300 && !card.ActiveSelf; i++) app.Step(Frame);
        app.StepFrames(3);

        Assert.InRange(card.GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.99f);
        TapWorld(screw.Transform.Position);

        Assert.False(screw.open);
        Assert.Null(Singleton<DragController>.Instance!.activeScrew);
        NoErrors();
    }

    /// <summary>
    /// Taps whatever is drawn at a world position by projecting it through the main camera. Press
    /// and release get a frame each, so the game sees both as separate input. The point is computed
    /// once, so it suits targets that stand still.
    /// </summary>
    private void TapWorld(System.Numerics.Vector3 world)
    {
        var point = Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        input.Down(point.X, point.Y);
        app.Step(Frame);
        input.Up(point.X, point.Y);
        app.Step(Frame);
    }

    [Fact]
    public void KeyW_FromLeavingALevelToTheNextStart_CountsNoWin()
    {
        var prefs = app.GetService<Engine.Storage.IPreferenceStore>()!;
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        input.Key("W");
        app.StepSeconds(1.6f);
        Tap("EndCanvas/WinPanel/Card/NextButton");

        // During the wipe, then on the next level's start page: neither level is in play.
        input.Key("W");
        app.StepSeconds(2.5f);
        Assert.True(Find("TutorialCanvas/TutorialPanel").ActiveSelf);
        input.Key("W");
        app.StepSeconds(1.6f);

        // The first win saved 1. Had either later press of W counted, this would be higher and
        // Level2 would no longer be the level loaded.
        Assert.Equal(1, prefs.GetInt("Level"));
        Assert.Contains("Level2", app.Scenes.LoadedScenes().Select(s => s.Name));
        Assert.False(Find("EndCanvas/WinPanel").ActiveSelf);
        Assert.Equal(["LevelStart", "LevelSuccess", "LoadSceneStart", "LevelFinish"], raised);
        // Once the next level starts, W wins it.
        Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        input.Key("W");
        app.StepSeconds(1.6f);
        // Shows that W was held back by the state of play and had not simply stopped working after
        // the first win.
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.True(Find("EndCanvas/WinPanel").ActiveSelf);
    }
}
