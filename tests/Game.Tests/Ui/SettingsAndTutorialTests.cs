/*
 * Checks how the settings panel pauses, resumes, restarts and saves its switches, and when the
 * tutorial shows which page. Each test builds its own rig, because some need a controller type,
 * saved preferences or extra objects in place before start-up reads them. Boot returns the rig, so
 * it can be chained; tests that prepare something call it later. Time scale checks step a fixed
 * number of frames and compare with the easing curve, while event checks record names in the order
 * raised.
 */
using Engine.Tweening;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Ui;

public sealed class SettingsAndTutorialTests
{
    /// <summary>
    /// The expected easing curve, fast at first and flat at the end: 0 gives 0, 0.5 gives about
    /// 0.866 and 1 gives 1.
    /// </summary>
    private static float OutCirc(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));

    [Fact]
    public void Open_EasesTheTimeScaleToZeroOverAThirdOfASecondOfRealTimeAndRaisesOnPause()
    {
        using var rig = new MenuRig().Boot();
        var raised = new List<string>();
        rig.Road.Record(raised, EventTypes.OnPause, EventTypes.OnResume);
        EventRunner.StartButton();

        rig.SettingsPanel.Open();

        Assert.Equal(["OnPause"], raised);
        Assert.True(rig.SettingsPanel.GameObject.ActiveSelf);
        Assert.Equal("Open", rig.SettingsPanel.animator!.GetCurrentStateName());
        rig.App.StepFrames(9);
        // Halfway through the 18 frames the scale is about 1 - 0.866 = 0.134. The tolerance allows
        // for small timing differences, while the end value below must be exactly 0.
        Assert.Equal(1f - OutCirc(9f / 18f), rig.App.Time.TimeScale, 0.02f);
        rig.App.StepFrames(9);
        Assert.Equal(0f, rig.App.Time.TimeScale);
        rig.App.StepSeconds(0.5f);
        Assert.Equal(1f, rig.Group(rig.SettingsPanel).Alpha);
        Assert.True(rig.Group(rig.SettingsPanel).Interactable);
    }

    [Fact]
    public void Exit_SoonAfterOpen_RisesToOneFromTheTimeScaleReachedAndRaisesOnResume()
    {
        using var rig = new MenuRig().Boot();
        var raised = new List<string>();
        rig.Road.Record(raised, EventTypes.OnPause, EventTypes.OnResume);
        rig.SettingsPanel.Open();
        // Six of the 18 frames leave the scale near 0.255, so the resume starts from a value that
        // is neither 0 nor 1.
        rig.App.StepFrames(6);
        var reached = rig.App.Time.TimeScale;

        rig.SettingsPanel.Exit();
        rig.App.StepFrames(9);

        Assert.Equal(["OnPause", "OnResume"], raised);
        // The rise covers only the distance left: from about 0.255, half the ease gives 0.255 +
        // 0.745 * 0.866, about 0.90. A rise that restarted from 0 would give 0.866 and fail.
        Assert.Equal(reached + (1f - reached) * OutCirc(0.5f), rig.App.Time.TimeScale, 0.02f);
        Assert.Equal("Close", rig.SettingsPanel.animator!.GetCurrentStateName());
        rig.App.StepSeconds(1f);
        Assert.Equal(1f, rig.App.Time.TimeScale);
        Assert.False(rig.SettingsPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Restart_WhilePaused_ReplaysTheSameLevel()
    {
        using var rig = new MenuRig().Boot();
        var raised = new List<string>();
        // LevelFinish is recorded although it is not expected, so the exact list below also proves
        // that a restart does not finish the level.
        rig.Road.Record(raised, EventTypes.LoadSceneStart, EventTypes.OnResume, EventTypes.LevelRestart, EventTypes.LevelFinish, EventTypes.LevelLoaded);
        EventRunner.StartButton();
        rig.SettingsPanel.Open();
        rig.App.StepSeconds(0.4f);
        Assert.Equal(0f, rig.App.Time.TimeScale);

        rig.SettingsPanel.Restart();
        rig.App.StepSeconds(3f);

        Assert.Equal(["LoadSceneStart", "OnResume", "LevelRestart", "LevelLoaded"], raised);
        Assert.Equal(["L0"], rig.Road.LoadedLevels());
        Assert.Equal("Level 1", rig.Hud.levelText!.Content);
        Assert.Equal(1f, rig.App.Time.TimeScale);
        // The replayed level waits for its start again, so the tutorial is back.
        Assert.True(rig.Tutorial.GameObject.ActiveSelf);
    }

    [Fact]
    public void Toggles_AtStartUp_ShowTheSavedSwitchesAndSetTheHapticsSwitch()
    {
        using var rig = new MenuRig();
        // Saved before Boot, because the toggles take their state from the preferences at
        // start-up. Music is left unsaved and comes up on.
        rig.Road.Game.Prefs.SetInt(SettingsManager.SoundKey, 0);
        // A saved 2 also reads as off, for the toggle and for the haptics.
        rig.Road.Game.Prefs.SetInt(SettingsManager.VibrationKey, 2);
        rig.Boot();

        Assert.False(rig.SoundToggle.value);
        Assert.True(rig.MusicToggle.value);
        Assert.False(rig.VibToggle.value);
        Assert.False(rig.Haptics.Enabled);
        Assert.Equal(-50f, rig.SoundToggle.icon!.RectTransform!.AnchoredPosition.X);
        Assert.Equal(50f, rig.MusicToggle.icon!.RectTransform!.AnchoredPosition.X);
    }

    [Fact]
    public void Toggles_FlippedByThePlayer_SaveTheirSwitchAndAnnounceVibrationOnce()
    {
        using var rig = new MenuRig().Boot();
        var vibration = new List<bool>();
        rig.Bus.Register(EventTypes.VibrationChange, a => vibration.Add(((BoolArgs)a!).value), false);
        rig.SettingsPanel.Open();
        // Lets the panel finish opening, so that it is interactable when the taps arrive.
        rig.App.StepSeconds(0.6f);

        rig.Tap(rig.SoundToggle.GameObject);
        rig.Tap(rig.MusicToggle.GameObject);
        rig.Tap(rig.VibToggle.GameObject);

        var prefs = rig.Road.Game.Prefs;
        // The default of 1 matters: a switch that was never saved would read as 1 and fail, so 0
        // proves that the tap wrote it.
        Assert.Equal(0, prefs.GetInt(SettingsManager.SoundKey, 1));
        Assert.Equal(0, prefs.GetInt(SettingsManager.MusicKey, 1));
        Assert.Equal(0, prefs.GetInt(SettingsManager.VibrationKey, 1));
        Assert.False(rig.Settings.SoundFx);
        Assert.False(rig.Settings.Music);
        Assert.False(rig.Settings.VibOn);
        Assert.Equal([false], vibration);
        // The vibration switch takes effect at once, before any restart.
        Assert.False(rig.Haptics.Enabled);
        rig.App.StepSeconds(0.5f);
        // The open settings hold the time scale at 0, so the icon can only get here by sliding in
        // real time.
        Assert.Equal(-50f, rig.SoundToggle.icon!.RectTransform!.AnchoredPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(ControllerType.Tap, 0)]
    [InlineData(ControllerType.Swipe, 2)]
    [InlineData(ControllerType.HorizontalSwerve, 4)]
    public void Tutorial_AtStartUp_ShowsThePageOfTheControllerTypeUntilTheLevelStarts(ControllerType type, int page)
    {
        using var rig = new MenuRig(type).Boot();

        // Filters all five page indexes, so the check fails both when the right page is hidden and
        // when a second one is active.
        Assert.Equal([page], Enumerable.Range(0, 5).Where(i => rig.Pages[i].ActiveSelf));
        Assert.True(rig.Tutorial.GameObject.ActiveSelf);
        Assert.Equal(1f, rig.Group(rig.Tutorial).Alpha);
        EventRunner.StartButton();
        Assert.False(rig.Tutorial.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tutorial_FirstFrameOfItsFadeIn_AlreadyKeepsTapsFromTheBoard()
    {
        using var rig = new MenuRig();
        // Adds a full-size image to page 0 before start-up, giving the pointer something to hit at
        // the screen centre.
        rig.Road.ManagerExtras += _ =>
        {
            var area = Engine.Objects.GameObject.CreateUi("StartButton", rig.Pages[0].Transform);
            area.RectTransform!.Stretch();
            area.AddComponent<Engine.UI.Image>();
        };
        // Starts the road directly and not through Boot, after which the tutorial is already at
        // full alpha. This test needs it part way through the fade.
        rig.Road.Start();
        var centre = new System.Numerics.Vector2(540f, 960f);

        Assert.InRange(rig.Group(rig.Tutorial).Alpha, 0.01f, 0.5f);
        Assert.True(Engine.UI.Events.EventSystem.Of(rig.App).IsPointerOverUi(centre));
        Assert.True(rig.Group(rig.Tutorial).Interactable);
    }

    [Fact]
    public void Tutorial_WithNoControllerType_ShowsNoPageAndHidesAsTheLevelStarts()
    {
        using var rig = new MenuRig(ControllerType.None).Boot();

        Assert.DoesNotContain(rig.Pages, p => p.ActiveSelf);
        // No start is raised in this test: without a controller type the tutorial is already
        // inactive when Boot returns.
        Assert.False(rig.Tutorial.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tutorial_AfterALevelEnd_ShowsAgainOnceTheWipeHasClosed()
    {
        using var rig = new MenuRig().Boot();
        EventRunner.StartButton();
        EventRunner.LevelFail();
        rig.App.StepSeconds(1.6f);

        rig.Fail.HandleRestartButton();
        // Still hidden 0.45 seconds after the press and shown by 0.55, so the tutorial returns
        // with the wipe's closing and not with the press.
        rig.App.StepSeconds(0.45f);
        Assert.False(rig.Tutorial.GameObject.ActiveSelf);
        rig.App.StepSeconds(0.1f);

        Assert.True(rig.Tutorial.GameObject.ActiveSelf);
        Assert.Equal(1f, rig.Group(rig.Tutorial).Alpha);
    }

    [Fact]
    public void Tutorial_WithTooFewPages_FailsTheMenusAfterRegisteringItsHandlers()
    {
        using var rig = new MenuRig(ControllerType.HorizontalSwerve);
        // Keeps pages 0 and 1 only, while this controller type needs page 4, so start-up throws.
        rig.Road.ManagerExtras += _ => rig.Tutorial.tutorialPanels = rig.Pages[..2];

        var error = Assert.Throws<InvalidOperationException>(() => rig.Boot());

        Assert.Contains("needs page 4", error.Message, StringComparison.Ordinal);
        Assert.Equal(0f, rig.Group(rig.Tutorial).Alpha);
        // The settings come after the tutorial: their switches were never set up from the (on) settings.
        Assert.False(rig.SoundToggle.value);
    }
}
