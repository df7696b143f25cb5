/*
 * Checks the level countdown: the text it shows, when it starts, stops and freezes, and the
 * delayed fail it raises after reaching zero. The constructor puts a HUD with a label behind the
 * hub's menu manager and gives the countdown a different label of its own. A test sets desiredtime
 * first, calls Load, and then raises LevelStart to set the time running. Simulated frames of 1/60
 * s drive it, and the rig's recorded events show whether a fail came.
 */
using Engine.Objects;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;

namespace Game.Tests.Gameplay;

public sealed class CountdownTests : IDisposable
{
    private readonly PlayRig rig = new();
    private readonly TimeController countdown;
    private readonly Text label;
    private readonly GamePanel hud;
    private readonly Text ownLabel;

    // The countdown writes the HUD's label: a HUD with one stands in for the menus.
    public CountdownTests()
    {
        hud = GameObject.CreateUi("GamePanel").AddComponent<GamePanel>();
        label = GameObject.CreateUi("cdtime", hud.Transform).AddComponent<Text>();
        hud.cdtime = label;
        var menus = rig.Object("MenuManager").AddComponent<MenuManager>();
        menus.gamePanel = hud;
        // The hub is the link between the two: the countdown is given no direct reference to the
        // HUD or its label.
        rig.Hub.MenuManager = menus;
        ownLabel = GameObject.CreateUi("own").AddComponent<Text>();
        countdown = rig.Object("Countdown").AddComponent<TimeController>();
        countdown.countdownText = ownLabel;
        countdown.desiredtime = 90f;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Starts the countdown's components and runs the level-load hook, as a level load does.</summary>
    private void Load()
    {
        // The components must have started before the hook runs; the second step lets a frame pass
        // with the loaded state.
        rig.Step();
        countdown.OnSceneLoadComplete();
        rig.Step();
    }

    [Fact]
    public void Update_BeforeAndAfterLevelStart_ShowsTheFullTimeThenCountsDownFlooredToSeconds()
    {
        Load();
        // Time before LevelStart must not count, so the label still shows all 90 seconds.
        rig.Seconds(2f);
        Assert.Equal("01:30", label.Content);

        EventRunner.LevelStart();
        rig.Step();
        // One frame leaves about 89.98 s, which is floored to 89. A second later about 88.98 s
        // remain, shown as 01:28.
        Assert.Equal("01:29", label.Content);
        rig.Seconds(1f);
        Assert.Equal("01:28", label.Content);
        rig.Seconds(60f);
        Assert.Equal("00:28", label.Content);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.99 gives 00:59 and 5.5 gives 00:05. Negative input is
    /// held at zero, so -3 gives 00:00.
    /// </summary>
    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(5.5f, "00:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void Format_Seconds_ShowsMinutesAndSecondsNeverNegative(float seconds, string shown) =>
        Assert.Equal(shown, TimeController.Format(seconds));

    [Fact]
    public void Update_RunsOut_StaysAtZeroAndFailsOnce1point6SecondsLater()
    {
        countdown.desiredtime = 2f;
        Load();
        EventRunner.LevelStart();
        // A set keeps each distinct text once, so the final check shows that no frame displayed
        // 00:02 or anything below zero.
        var labels = new HashSet<string>();
        var frames = 0;
        while (countdown.IsRunning)
        {
            rig.Step();
            labels.Add(label.Content);
            frames++;
        }
        // Two seconds at 60 frames per second are 120 frames; the range leaves room for rounding
        // in the summed frame times.
        Assert.InRange(frames, 119, 122);

        // Just short of the 1.6 s delay. The next 0.1 s passes it, and three more seconds show
        // that the fail is not repeated.
        rig.Seconds(1.55f);
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
        Assert.Equal("00:00", label.Content);
        rig.Seconds(0.1f);
        Assert.Equal(1, rig.Count(EventTypes.LevelFail));
        rig.Seconds(3f);
        Assert.Equal(1, rig.Count(EventTypes.LevelFail));
        Assert.Equal("00:00", label.Content);
        Assert.Equal(["00:00", "00:01"], labels.Order());
    }

    [Fact]
    public void TimeScaleZero_FreezesTheCountdownAndItsPendingFail()
    {
        countdown.desiredtime = 1f;
        Load();
        EventRunner.LevelStart();
        rig.Seconds(0.5f);
        var left = countdown.CurrentTime;

        rig.App.Time.TimeScale = 0f;
        rig.Seconds(5f);
        Assert.Equal(left, countdown.CurrentTime);
        rig.App.Time.TimeScale = 1f;
        // About half a second was left, so the countdown ends here with roughly 0.1 s of the fail
        // delay used. Freezing time now must hold the remaining 1.5 s, which the last 1.7 s then
        // covers.
        rig.Seconds(0.6f);
        Assert.False(countdown.IsRunning);
        rig.App.Time.TimeScale = 0f;
        rig.Seconds(5f);
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));

        rig.App.Time.TimeScale = 1f;
        rig.Seconds(1.7f);
        Assert.Equal(1, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void LoadSceneStart_WhileTheFailIsPending_CancelsIt()
    {
        countdown.desiredtime = 0.5f;
        Load();
        EventRunner.LevelStart();
        // The time ran out at 0.5 s, so the fail is due at about 2.1 s and is still pending here.
        rig.Seconds(1f);

        EventRunner.LoadSceneStart(false);
        rig.Seconds(3f);

        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void TimeRunsOut_AfterTheLevelWasWon_RaisesNoFail()
    {
        countdown.desiredtime = 0.5f;
        Load();
        EventRunner.LevelStart();
        // A win without a full cart (the W key) leaves the countdown running.
        EventRunner.LevelSuccess();

        // Longer than the 0.5 s countdown plus the 1.6 s delay, so a fail would have shown by now.
        rig.Seconds(3f);

        Assert.Equal(1, rig.Count(EventTypes.LevelSuccess));
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void LoadSceneStart_ThenTheTimeRunsOut_FailsNothing()
    {
        countdown.desiredtime = 0.5f;
        Load();
        EventRunner.LevelStart();
        EventRunner.LoadSceneStart(false);

        rig.Seconds(3f);

        Assert.False(countdown.IsRunning);
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void CloseCollision_CartFull_StopsTheCountdownWhereItStands()
    {
        countdown.desiredtime = 3f;
        Load();
        EventRunner.LevelStart();
        // About 1.8 s remain, shown as 00:01. Left running, the countdown would fail some 3.4 s
        // later, within the five seconds waited below.
        rig.Seconds(1.2f);

        EventRunner.CloseCollision();
        var shown = label.Content;
        rig.Seconds(5f);

        Assert.Equal("00:01", shown);
        Assert.Equal(shown, label.Content);
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void LevelStart_Twice_RestartsFromTheFullTime()
    {
        Load();
        EventRunner.LevelStart();
        rig.Seconds(10f);
        EventRunner.LevelStart();
        rig.Step();

        // Continuing from the earlier start would show 01:19 instead.
        Assert.Equal("01:29", label.Content);
    }

    [Fact]
    public void OnStart_OwnLabelSet_TakesTheHudsAndShowsItAtTheLoad()
    {
        // Hidden beforehand to show that loading the level also switches the HUD's label on.
        label.GameObject.SetActive(false);

        Load();

        Assert.Same(label, countdown.CountdownText);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("01:30", label.Content);
        Assert.Equal("", ownLabel.Content);
    }

    [Fact]
    public void Update_HudWithoutALabel_WritesNoLabelOfItsOwnAndDoesNothing()
    {
        // Without the HUD's label the countdown does not advance: 0.1 s is still running after
        // three seconds, so no fail comes. Nor does it fall back on the label it was given.
        hud.cdtime = null;
        countdown.desiredtime = 0.1f;
        Load();
        EventRunner.LevelStart();
        rig.Seconds(3f);

        Assert.Null(countdown.CountdownText);
        Assert.Equal("", ownLabel.Content);
        Assert.True(countdown.IsRunning);
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
    }
}
