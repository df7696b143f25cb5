/*
 * Boots the menus in a test rig and checks which panels, wipe, currency texts, log lines and SDK
 * reports follow from events, keys and button calls. Tests usually call Boot, then StartLevel,
 * then raise an event through the static EventRunner or script a key, and step the app, because
 * cards, wipes and loads only progress over stepped frames. Waits are chosen to outlast a delay,
 * so a card that is absent after one was cancelled or refused and not merely late. Two tests skip
 * Boot because they look at the menus before or during a start-up that has not completed.
 */
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;

namespace Game.Tests.Ui;

public sealed class MenuManagerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case and disposes it afterwards, so no save,
    /// log or time scale carries over between tests.
    /// </summary>
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counts whole-line matches only, so a longer line that contains the text does not add to the
    /// result.
    /// </summary>
    private int Lines(string text) => rig.Road.Game.Log.Lines.Count(l => l == text);

    private bool Errors() => rig.Road.Game.Log.Lines.Any(l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));

    /// <summary>
    /// Raises the start and steps one frame. It is called again after a load, since a loaded level
    /// does not play until it is started.
    /// </summary>
    private void StartLevel()
    {
        EventRunner.StartButton();
        rig.App.Step(MenuRig.Frame);
    }

    [Fact]
    public void LevelSuccess_PressedTwiceInOneLevel_SwapsToTheWinPanelOnceAfterTheDelay()
    {
        rig.Boot();
        StartLevel();
        var counting = CountingPanel.Make(rig.App);
        // Assigned after Boot, which works because the manager reads the field when it swaps
        // panels. The swap then reaches the counter and not the rig's own win panel.
        rig.Menus.successPanel = counting;

        rig.Input.Key("W");
        rig.App.Step(MenuRig.Frame);
        rig.Input.Key("W");
        rig.App.Step(MenuRig.Frame);

        Assert.False(rig.Hud.settingsButton!.ActiveSelf);
        Assert.Equal(0, counting.Appears);
        // No panel has appeared after the two frames above and one has after 1.1 more seconds, so
        // the swap is delayed and the second press does not add another.
        rig.App.StepSeconds(1.1f);
        Assert.Equal(1, counting.Appears);
        // Both presses are logged and two completed reports go out, with 0 and then 1. Only the
        // panel swap is held to one.
        Assert.Equal(2, Lines("Success"));
        Assert.Equal(["completed 0", "completed 1"], rig.Road.Game.Sdk.Reports.Where(r => r.StartsWith("completed", StringComparison.Ordinal)));
        Assert.False(Errors());
    }

    [Fact]
    public void LevelFail_AfterAnAcceptedWin_ChangesNoPanel()
    {
        rig.Boot();
        StartLevel();

        EventRunner.LevelSuccess();
        EventRunner.LevelFail();
        // Long enough for a fail card to appear: other tests here see one after the same 1.6
        // seconds.
        rig.App.StepSeconds(1.6f);

        Assert.True(rig.Win.GameObject.ActiveSelf);
        Assert.False(rig.Fail.GameObject.ActiveSelf);
        Assert.False(rig.Hud.GameObject.ActiveSelf);
        // The win is the level's result: the fail is not raised at all, so nothing reports it either.
        Assert.Equal(0, Lines("Fail"));
        Assert.DoesNotContain(rig.Road.Game.Sdk.Reports, r => r.StartsWith("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelStart_AfterAWin_OpensTheLatchOnlyWhenTheNextLevelStarts()
    {
        rig.Boot();
        StartLevel();
        EventRunner.LevelSuccess();
        rig.App.StepSeconds(1.6f);
        rig.Win.HandleNextLevel();
        rig.App.StepSeconds(2.5f);
        // The next level has loaded but waits for its start: the latch is still closed.
        EventRunner.LevelFail();
        // Waits out the card's delay before checking, so a fail wrongly accepted between the load
        // and the start would be visible.
        rig.App.StepSeconds(1.6f);
        Assert.False(rig.Fail.GameObject.ActiveSelf);
        StartLevel();

        EventRunner.LevelFail();
        rig.App.StepSeconds(1.6f);

        Assert.True(rig.Fail.GameObject.ActiveSelf);
        // The card's number is one above the level index: the win moved the save from 0 to 1, so
        // the failed level reads as 2.
        Assert.Equal("Level 2", rig.FailLevel.Content);
    }

    [Theory]
    [InlineData(false, "L0")]
    [InlineData(true, "L1")]
    public void SettingsRestart_AfterAnEndDuringThePauseEaseIn_LeavesNoCardOnTheNextLevel(bool won, string next)
    {
        rig.Boot();
        StartLevel();
        var raised = new List<string>();
        rig.Bus.Register(EventTypes.LoadSceneStart, a => raised.Add("LoadSceneStart " + ((BoolArgs)a!).value), false);

        // Only one frame passes before the level end, so the time scale is still easing down and
        // the end card is pending when Restart is pressed.
        rig.SettingsPanel.Open();
        rig.App.Step(MenuRig.Frame);
        if (won) EventRunner.LevelSuccess();
        else EventRunner.LevelFail();
        rig.App.Step(MenuRig.Frame);
        rig.SettingsPanel.Restart();
        rig.App.StepSeconds(2.5f);
        StartLevel();
        // Game time runs again here for longer than the card's delay, so a card left pending from
        // the old level would have come up.
        rig.App.StepSeconds(3f);

        // A win has already moved the saved level on: the reload goes to the next level rather than replaying it.
        Assert.Equal(["LoadSceneStart " + won.ToString()], raised);
        Assert.Equal([next], rig.Road.LoadedLevels());
        Assert.False(rig.Win.GameObject.ActiveSelf);
        Assert.False(rig.Fail.GameObject.ActiveSelf);
        Assert.True(rig.Hud.GameObject.ActiveSelf);
        Assert.Equal(1f, rig.App.Time.TimeScale);
        Assert.False(Errors());
    }

    [Fact]
    public void SettingsRestart_TheGearDuringTheWipe_IsHiddenSoNothingPausesTheLoadUnderIt()
    {
        rig.Boot();
        StartLevel();
        rig.SettingsPanel.Open();
        // Outlasts the pause ease, so Restart is pressed with the time scale already at 0.
        rig.App.StepSeconds(0.5f);

        rig.SettingsPanel.Restart();
        rig.App.Step(MenuRig.Frame);
        // Opened again here, the settings would hold the time scale at 0 under the closed wipe, and the loader's
        // second of game time would never pass.
        Assert.False(rig.Hud.settingsButton!.ActiveSelf);
        rig.App.StepSeconds(2.5f);

        Assert.Equal(["L0"], rig.Road.LoadedLevels());
        Assert.False(rig.Wipe.IsClosed);
        Assert.True(rig.Hud.settingsButton.ActiveSelf);
    }

    [Fact]
    public void LevelSuccess_AfterTheLevelWasLeft_ShowsNoCardOnTheNextLevel()
    {
        rig.Boot();
        StartLevel();
        EventRunner.LoadSceneStart(false);
        rig.App.Step(MenuRig.Frame);

        // The key arrives one frame after the leave began, while the wipe is still closing.
        rig.Input.Key("W");
        rig.App.StepSeconds(2.5f);
        StartLevel();
        rig.App.StepSeconds(2f);

        Assert.False(rig.Win.GameObject.ActiveSelf);
        // An accepted win hides the gear, so a visible gear shows that the late key did not count
        // as a win on the new level either.
        Assert.True(rig.Hud.settingsButton!.ActiveSelf);
    }

    [Fact]
    public void W_OnTheFirstStartPage_WinsNothingAndTheLevelStillPlays()
    {
        rig.Boot();

        rig.Input.Key("W");
        rig.App.StepSeconds(2f);
        Assert.False(rig.Win.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Road.Game.Prefs.GetInt("Level"));
        Assert.DoesNotContain(rig.Road.Game.Sdk.Reports, r => r.StartsWith("completed", StringComparison.Ordinal));
        StartLevel();

        rig.Input.Key("W");
        rig.App.StepSeconds(1.2f);

        Assert.True(rig.Win.GameObject.ActiveSelf);
        // The win itself advances the saved level. The next-level button has not been pressed at
        // this point.
        Assert.Equal(1, rig.Road.Game.Prefs.GetInt("Level"));
    }

    [Fact]
    public void LevelFail_CardPendingWhenTheLevelIsLeft_IsCancelledAndTheNextEndStillShowsItsCard()
    {
        rig.Boot();
        StartLevel();
        EventRunner.LevelFail();
        // Leaves in the same frame as the fail, before its card can show. The second fail further
        // down proves that the cancel does not block later cards.
        EventRunner.LoadSceneStart(false);
        rig.App.StepSeconds(2.5f);
        Assert.False(rig.Fail.GameObject.ActiveSelf);
        StartLevel();

        EventRunner.LevelFail();
        rig.App.StepSeconds(1.6f);

        Assert.True(rig.Fail.GameObject.ActiveSelf);
    }

    [Fact]
    public void PostLevelRestart_AtTimeScaleZero_BringsTheHudBackHalfASecondOfRealTimeAfterTheLevelEnd()
    {
        rig.Boot();
        StartLevel();
        EventRunner.LevelFail();
        rig.App.StepSeconds(1.6f);
        Assert.False(rig.Hud.GameObject.ActiveSelf);
        rig.App.Time.TimeScale = 0f;

        rig.Fail.HandleRestartButton();
        rig.App.StepSeconds(MenuRig.WipeTime);
        Assert.True(rig.Wipe.IsClosed);
        // The two waits bracket half a second after the wipe closes: the HUD is still hidden at
        // 0.45 and back by 0.55. With the time scale at 0, only real time can bring it back.
        rig.App.StepSeconds(0.45f);
        Assert.False(rig.Hud.GameObject.ActiveSelf);
        rig.App.StepSeconds(0.1f);

        Assert.True(rig.Hud.GameObject.ActiveSelf);
        Assert.False(rig.Fail.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Menus.CurrencyCount);
    }

    [Fact]
    public void CurrencyGainedInLevel_EarningsOfALevel_ShowTheirRunningSumUntilTheNextEarningAfterTheLevelEnd()
    {
        rig.Boot();
        StartLevel();

        rig.Input.Key("M");
        rig.App.Step(MenuRig.Frame);
        Assert.Equal("+ 150", rig.Total.Content);
        EventRunner.EarnCurrency(0, 20, false);
        Assert.Equal("+ 170", rig.Total.Content);
        Assert.Equal("170$", rig.Hud.currencyPanels[0].currencyAmountText!.Content);

        EventRunner.LevelSuccess();
        rig.App.StepSeconds(1.6f);
        rig.Win.HandleNextLevel();
        rig.App.StepSeconds(1.2f);
        // The level end does not clear the text. The next earning starts a new sum, so 20 shows as
        // 20 and not as 190.
        Assert.Equal("+ 170", rig.Total.Content);
        EventRunner.EarnCurrency(0, 20, false);

        Assert.Equal("+ 20", rig.Total.Content);
        Assert.Equal(3, Lines("GAINED"));
    }

    [Fact]
    public void CurrencyGainedInLevel_SumPastTheIntRange_StaysAtTheLimit()
    {
        rig.Boot();

        EventRunner.EarnCurrency(0, int.MaxValue, false);
        EventRunner.EarnCurrency(0, 150, false);

        // Plain int addition would wrap to a negative number here. Both the running sum and the
        // stored currency stop at 2147483647 instead.
        Assert.Equal(int.MaxValue, rig.Menus.CurrencyCount);
        Assert.Equal("+ 2147483647", rig.Total.Content);
        Assert.Equal(int.MaxValue, rig.Road.Currencies.currencies[0].currencyAmount);
    }

    [Fact]
    public void CurrencyGainedInLevel_WithARecordOfAnotherKind_FailsAndKeepsTheSum()
    {
        rig.Boot();
        EventRunner.EarnCurrency(0, 5, false);

        // Called directly and not through the event bus, so the exception reaches the test. The
        // record is refused before the sum changes, which leaves 5.
        Assert.Throws<ArgumentException>(() => rig.Menus.CurrencyGainedInLevel(new BoolArgs(true)));

        Assert.Equal(5, rig.Menus.CurrencyCount);
        Assert.Equal("+ 5", rig.Total.Content);
    }

    [Fact]
    public void Keys_BeforeTheStartUp_DoNothing()
    {
        rig.App.Scenes.LoadScene("ManagerScene", LoadSceneMode.Single);
        rig.App.Step(MenuRig.Frame);

        rig.Input.Key("M");
        rig.Input.Key("W");
        rig.App.Step(MenuRig.Frame);

        Assert.False(Errors());
        // Counts cannot be negative, so a total of 0 means that neither line was logged.
        Assert.Equal(0, Lines("GAINED") + Lines("Success"));
        // Readiness completes the start-up, and the same key that did nothing before now earns
        // 150.
        rig.Road.Game.Sdk.BecomeReady();
        rig.Input.Key("M");
        rig.App.Step(MenuRig.Frame);
        Assert.Equal("+ 150", rig.Total.Content);
    }

    [Fact]
    public void Keys_MAndWInOneFrame_EarnBeforeTheWin()
    {
        rig.Boot();
        StartLevel();
        var order = new List<string>();
        rig.Road.Record(order, EventTypes.CurrencyEarned, EventTypes.LevelSuccess);

        // W is scripted first on purpose: the expected order then comes from the manager's own
        // handling and not from the order of the presses.
        rig.Input.Key("W");
        rig.Input.Key("M");
        rig.App.Step(MenuRig.Frame);

        Assert.Equal(["CurrencyEarned", "LevelSuccess"], order);
        Assert.Equal(150, rig.Road.Currencies.currencies[0].currencyAmount);
    }

    [Fact]
    public void Initialize_WithoutAPanel_StopsThereAndRegistersNothing()
    {
        var game = new Core.TestGame();
        using var _ = game;
        var hub = Core.TestGame.Add<MainManager>(game.App, "MainManager");
        Core.IdleManagers.Complete(game.App, hub);
        game.Sdk.BecomeReady();
        var menus = Core.TestGame.Add<MenuManager>(game.App, "Menus");

        var error = Assert.Throws<InvalidOperationException>(menus.Initialize);

        Assert.Contains("gamePanel", error.Message, StringComparison.Ordinal);
        EventRunner.LevelStart();
        EventRunner.EarnCurrency(0, 1, false);
        Assert.DoesNotContain("GAINED", game.Log.Lines);
        // The hub does have an event bus, so the missing log line above means that no handler was
        // registered, not that there was nothing to raise the events on.
        Assert.NotNull(hub.EventManager);
    }

    /// <summary>A panel that counts the menu manager's calls to show it.</summary>
    private sealed class CountingPanel : PanelManager
    {
        public int Appears { get; private set; }

        public static CountingPanel Make(Engine.App app)
        {
            var go = new GameObject(app, "Counting", ui: true);
            go.AddComponent<CanvasGroup>();
            var panel = go.AddComponent<CountingPanel>();
            go.SetActive(false);
            // Initialized while inactive, so the panel starts hidden and the count starts at 0.
            panel.Initialize();
            return panel;
        }

        public override void Appear(BaseArgs? eventArgs)
        {
            // Counted before the base call, so a call is recorded even if the base throws.
            Appears++;
            base.Appear(eventArgs);
        }
    }
}
