/*
 * Checks how currency balances are loaded, changed, saved and reset, using one lasting currency
 * (id 0) and one that resets with each level (id 1). Tests write preferences first, then boot the
 * rig, since saved balances are read at boot. Most changes go through EventRunner, and the results
 * are compared both in the Currency object and in the preference store. A probe among the menus
 * records the balance a HUD would see at each level load.
 */
using Engine.Objects;
using Game.Tests.Core;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Game.Tests.Levels;

public sealed class CurrencyTests : IDisposable
{
    private readonly LevelRig rig;
    /// <summary>
    /// Shared with the HudProbe, which adds one entry per LevelLoaded event, so its length also
    /// tells how many loads were seen.
    /// </summary>
    private readonly List<int> hudSaw = [];

    public CurrencyTests()
    {
        rig = new LevelRig(2, ControllerType.Tap,
            new Currency { currencyAmount = 999, currencySign = "$" },
            new Currency { currencyAmount = 50, resetOnLevelChange = true });
        // The HUD registers during the menus' start-up step, after the currencies, and reads the balances.
        rig.ManagerExtras = app => TestGame.Add<HudProbe>(app, "Menus").Saw = hudSaw;
    }

    public void Dispose() => rig.Dispose();

    private Currency Coins => rig.Currencies.currencies[0];

    private Currency Gems => rig.Currencies.currencies[1];

    [Fact]
    public void Initialize_NoSavedBalance_StartsAtZeroWhateverTheAuthoredAmount()
    {
        rig.Boot();

        Assert.Equal(0, Coins.currencyAmount);
        Assert.Equal(0, Coins.CurrencyId);
        Assert.Equal(1, Gems.CurrencyId);
        // Starting at zero writes nothing; the key appears only once there is something to save.
        Assert.False(rig.Game.Prefs.HasKey("Currency0"));
    }

    [Fact]
    public void EarnAndSpend_ThroughTheBus_ChangeTheBalanceAndSaveItAtOnce()
    {
        rig.Game.Prefs.SetInt("Currency0", 20);
        rig.Boot();

        EventRunner.EarnCurrency(0, 150, false);
        Assert.Equal(170, Coins.currencyAmount);
        Assert.Equal(170, rig.Game.Prefs.GetInt("Currency0"));

        Assert.True(EventRunner.SpendCurrency(0, 170, false));
        Assert.Equal(0, rig.Game.Prefs.GetInt("Currency0"));
        // A refused spend returns false and leaves the balance alone, here 0 against a price of 1.
        Assert.False(EventRunner.SpendCurrency(0, 1, false));
        Assert.Equal(0, Coins.currencyAmount);
    }

    [Fact]
    public void Initialize_NegativeSavedBalance_StartsAtZeroSavesItAndSaysWhere()
    {
        rig.Game.Prefs.SetInt("Currency0", -500);
        // Saved beside the bad balance to show that repairing one key leaves the others as they
        // were.
        rig.Game.Prefs.SetInt("Level", 2);
        rig.Boot();

        Assert.Equal(0, Coins.currencyAmount);
        Assert.Equal((0, 2), (rig.Game.Prefs.GetInt("Currency0"), rig.Game.Prefs.GetInt("Level")));
        Assert.Single(rig.Game.Log.Lines, l => l.Contains("\"Currency0\" in the preference store is -500", StringComparison.Ordinal));
        EventRunner.EarnCurrency(0, 150, false);
        // 150 rather than -350 shows that earning builds on the repaired zero and not on the old
        // -500.
        Assert.Equal(150, rig.Game.Prefs.GetInt("Currency0"));
    }

    [Fact]
    public void PerLevelCurrency_EveryLoad_IsZeroAndSavedAsZeroBeforeTheHudReadsIt()
    {
        // Unlike Boot in the other tests, this goes on to load a level, which gives the probe its
        // first reading.
        rig.Start();
        Assert.Equal([0], hudSaw);
        EventRunner.EarnCurrency(1, 30, false);
        Assert.Equal(30, rig.Game.Prefs.GetInt("Currency1"));
        rig.App.StepSeconds(1.1f);

        rig.FinishLevel();

        // A second entry of 30 would mean that the HUD read the balance before the reset, so this
        // checks the order as well as the value.
        Assert.Equal([0, 0], hudSaw);
        Assert.Equal(0, Gems.currencyAmount);
        Assert.Equal(0, rig.Game.Prefs.GetInt("Currency1"));
    }

    /// <summary>
    /// Plain int addition would wrap 10 + int.MaxValue to a negative number; the balance stops at
    /// the limit instead. A negative amount is accepted and lowers the balance, as in 5 - 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(10, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-10, int.MinValue, int.MinValue)]
    [InlineData(5, -3, 2)]
    public void EarnMoney_HugeAmounts_Saturate(int start, int earned, int expected)
    {
        rig.Boot();
        // Set after the boot, because a negative start such as -10 would be turned into zero if it
        // came from the preferences.
        Coins.currencyAmount = start;

        EventRunner.EarnCurrency(0, earned, false);

        Assert.Equal(expected, Coins.currencyAmount);
        Assert.Equal(expected, rig.Game.Prefs.GetInt("Currency0"));
    }

    [Fact]
    public void Spend_Directly_HasNoFloorButSaturates()
    {
        rig.Boot();
        // Calling Spend on the currency skips the check for enough money that makes SpendCurrency
        // refuse.
        Coins.Spend(5);
        Assert.Equal(-5, Coins.currencyAmount);

        // From -5 this would reach -2147483652, four below int.MinValue, so the first call already
        // hits the limit and the second must stay there.
        Coins.Spend(int.MaxValue);
        Coins.Spend(int.MaxValue);

        Assert.Equal(int.MinValue, Coins.currencyAmount);
        Assert.Equal(int.MinValue, rig.Game.Prefs.GetInt("Currency0"));
    }

    [Fact]
    public void EarnMoney_UnknownCurrency_FailsNamingTheIdsThereAre()
    {
        rig.Boot();

        // With two currencies the ids are 0 and 1, so 2 is the first one out of range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => EventRunner.EarnCurrency(2, 5, false));

        Assert.Contains("there is no currency 2", e.Message, StringComparison.Ordinal);
        Assert.Contains("ids 0 to 1", e.Message, StringComparison.Ordinal);
    }

    private sealed class HudProbe : MenuManager
    {
        public List<int> Saw { get; set; } = [];

        /// <summary>
        /// The handler looks up Saw when the event fires, so the list that the constructor assigns
        /// after adding the probe is the one filled.
        /// </summary>
        public override void Initialize() =>
            MonoSingleton<MainManager>.Instance.EventManager!.Register(EventTypes.LevelLoaded,
                _ => Saw.Add(MonoSingleton<MainManager>.Instance.CurrencyManager!.currencies[1].currencyAmount), false);
    }
}
