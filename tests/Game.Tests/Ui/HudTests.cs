/*
 * Checks the in-game HUD through a booted MenuRig: level names, the countdown label, the settings
 * button and the currency counters. Each test makes its own rig, since some need levels,
 * currencies, saved balances or template tables changed before Boot builds the menus. After that,
 * events raised through EventRunner stand in for play, and stepped game time lets panels and level
 * loads finish before the labels are read.
 */
using Qorvanel.Data;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;

namespace Game.Tests.Ui;

public sealed class HudTests
{
    [Fact]
    public void LevelLoaded_FirstRun_ShowsLevelOneAndNextTwoWithTheSettingsButton()
    {
        using var rig = new MenuRig().Boot();

        Assert.Equal("Level 1", rig.Hud.levelText!.Content);
        Assert.Equal("2", rig.Hud.nextLevelText!.Content);
        Assert.True(rig.Hud.settingsButton!.ActiveSelf);
        Assert.False(rig.Hud.RestartCooldown);
        Assert.Equal(1f, rig.Group(rig.Hud).Alpha);
    }

    [Theory]
    [InlineData(true, "Level 1", "Level 2", "3")]
    [InlineData(false, "Level 1", "Level 1", "2")]
    public void EndPanels_AfterTheFirstLevel_NameTheLevelAsTheHudShowedIt(bool win, string panelText, string nextHud, string nextNumber)
    {
        using var rig = new MenuRig().Boot();
        EventRunner.StartButton();

        if (win) EventRunner.LevelSuccess();
        else EventRunner.LevelFail();
        // Lets the end panel come up and the HUD go away before either is read.
        rig.App.StepSeconds(1.6f);

        // A win must not move the panel on to the next level's name: after level 1 it reads "Level
        // 1", and the HUD turns to "Level 2" once the next level loads.
        Assert.Equal(panelText, (win ? rig.WinLevel : rig.FailLevel).Content);
        Assert.False(rig.Hud.settingsButton!.ActiveSelf);
        Assert.False(rig.Hud.GameObject.ActiveSelf);
        if (win) rig.Win.HandleNextLevel();
        else rig.Fail.HandleRestartButton();
        rig.App.StepSeconds(2.5f);
        Assert.Equal(nextHud, rig.Hud.levelText!.Content);
        Assert.Equal(nextNumber, rig.Hud.nextLevelText!.Content);
        Assert.True(rig.Hud.settingsButton!.ActiveSelf);
        Assert.True(rig.Hud.GameObject.ActiveSelf);
    }

    [Fact]
    public void Countdown_TimedLevelThenUntimedOnes_ShowsOnlyOnTheTimedLevel()
    {
        using var rig = new MenuRig(ControllerType.None);
        // Runs for each level loaded, so the timer is added again whenever L0 comes round and the
        // other levels have none.
        rig.Road.LevelExtras = (app, level) =>
        {
            if (level == "L0") TestGameObject(app).AddComponent<TimeController>().desiredtime = 31f;
        };
        rig.Boot();
        var label = rig.Hud.cdtime!;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("00:29", label.Content);

        foreach (var _ in new[] { "L1", "L2" })
        {
            EventRunner.LevelSuccess();
            rig.Road.FinishLevel();
            Assert.False(label.GameObject.ActiveSelf);
        }
        // The wins lead from L0 to L1 to L2 and now back to L0, where the label must return after
        // being hidden twice.
        EventRunner.LevelSuccess();
        rig.Road.FinishLevel();

        Assert.Equal(["L0"], rig.Road.LoadedLevels());
        Assert.True(label.GameObject.ActiveSelf);
    }

    private static Engine.Objects.GameObject TestGameObject(Engine.App app) => new(app, "Countdown", ui: false);

    [Fact]
    public void Counters_OnePerCurrency_StackInIdOrderAndShowTheirBalances()
    {
        using var rig = new MenuRig(currencies: [new Currency { currencySign = "$" }, new Currency { currencySign = "g", resetOnLevelChange = true, currencyAmount = 7 }]);
        // Saved before Boot so the first currency starts from a stored balance of 40; the key ends
        // in the currency's index.
        rig.Road.Game.Prefs.SetInt("Currency0", 40);
        rig.Boot();

        var counters = rig.Hud.currencyPanels;
        Assert.Equal(2, counters.Count);
        Assert.Same(rig.Hud.currencyParent, counters[1].Transform.Parent);
        // Lower on screen means a smaller Y, so the second counter must sit more than 90 below the
        // first.
        Assert.True(counters[1].Transform.Position.Y < counters[0].Transform.Position.Y - 90f);
        Assert.Equal("40$", counters[0].currencyAmountText!.Content);
        // The per-level currency was shown at 7 when the HUD was made, and reset by the level load.
        Assert.Equal("0g", counters[1].currencyAmountText!.Content);
    }

    [Fact]
    public void SpendMoney_AnIncrementalEarning_CountsTheCounterUpToTheBalance()
    {
        using var rig = new MenuRig().Boot();
        var counter = rig.Hud.currencyPanels[0];

        // The flag asks for a gradual count: the label still reads 0 right after the call, 9 two
        // frames later and 100 within about 0.6 seconds.
        EventRunner.EarnCurrency(0, 100, true);
        Assert.Equal("0$", counter.currencyAmountText!.Content);
        rig.App.StepFrames(2);
        Assert.Equal("9$", counter.currencyAmountText!.Content);
        rig.App.StepSeconds(0.6f);

        Assert.Equal("100$", counter.currencyAmountText!.Content);
    }

    [Fact]
    public void Initialize_WithCurrenciesAndNoCounterTemplate_FailsTheMenusWithAClearError()
    {
        using var rig = new MenuRig();
        // Emptied before Boot, so the counter template cannot be found when the HUD makes its
        // counters.
        rig.Registry.SetTables([], [], [], []);

        var error = Assert.Throws<InvalidOperationException>(() => rig.Boot());

        Assert.Contains("\"CurrencyUI\" template", error.Message, StringComparison.Ordinal);
        Assert.Empty(rig.Hud.currencyPanels);
        // The HUD fails first among the panels, so the tutorial is never set up.
        Assert.False(rig.Pages[0].ActiveSelf);
    }
}
