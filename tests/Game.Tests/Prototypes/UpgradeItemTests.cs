/*
 * Checks how an upgrade item sells levels for currency, saves them and reads them back. Each test
 * sets the balance and any saved level or price, then runs the item's Initialize, usually through
 * Ready, because that is where saved values are read. It then calls Upgrade and compares four
 * things: the returned bool, the item's own fields, the preference store and the raised events. An
 * event type has to be passed to Watch before the purchase for it to show up in Raised.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Qorvanel.Managers.Events;
using Wz.GameMechanics.IncrementalIdle;

namespace Game.Tests.Prototypes;

public sealed class UpgradeItemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own rig
    /// and game.
    /// </summary>
    private readonly UpgradeRig rig = new();
    private readonly PrototypeGame game;

    public UpgradeItemTests() => game = rig.Game;

    public void Dispose() => rig.Dispose();

    private static UpgradeItemData Item(string name = "Sword", float start = 100f, float cost = 50f, int max = 10) =>
        UpgradeRig.Item(name, start, cost, max);

    private static UpgradeItemData Ready(UpgradeItemData item) => UpgradeRig.Ready(item);

    /// <summary>
    /// Filters by type before the cast, since other watched events can carry null args. Without a
    /// prior Watch on CurrencySpent the list is empty.
    /// </summary>
    private List<int> SpentAmounts() =>
        [.. game.Raised.Where(r => r.Type == EventTypes.CurrencySpent).Select(r => ((CurrencyArgs)r.Args!).changeAmount)];

    /// <summary>
    /// Trace: 1000 − 100 − 250 − 450 leaves 200, which is less than the next price of 700, so the
    /// fourth call returns false and changes nothing. The store keys are the item's name followed
    /// by "lvl" or "Price".
    /// </summary>
    [Fact]
    public void Upgrade_Start100Cost50Balance1000_BuysThreeTimesThenRefuses700AndSavesLevelAndPrice()
    {
        game.Balance = 1000;
        game.Watch(EventTypes.CurrencySpent);
        var item = Ready(Item());

        var bought = new[] { item.Upgrade(), item.Upgrade(), item.Upgrade() };
        var fourth = item.Upgrade();

        Assert.Equal([true, true, true], bought);
        Assert.False(fourth);
        Assert.Equal([100, 250, 450], SpentAmounts());
        Assert.Equal(200, game.Balance);
        Assert.Equal((3, 700), (item.currentLevel, item.CurrentPrice));
        Assert.Equal(3, game.Game.Prefs.GetInt("Swordlvl"));
        Assert.Equal(700f, game.Game.Prefs.GetFloat("SwordPrice"));
        Assert.Equal(200, game.Game.Prefs.GetInt("Currency0"));
    }

    /// <summary>
    /// The rows fit a step of start + cost × new level, rounded and added to the old price. For 0.5
    /// and 1 the steps are 1.5 → 2 and 2.5 → 2, giving 2.5 and then 4.5; rounding halves up would
    /// give 5.5 for the second.
    /// </summary>
    public static TheoryData<float, float, float[]> PriceCases => new()
    {
        // start, cost per level → price after each purchase (steps rounded half to even)
        { 100f, 50f, [250f, 450f, 700f] },
        { 0.5f, 1f, [2.5f, 4.5f] },
        { 1f, 0.5f, [3f, 5f, 7f] },
        { 0f, 1.5f, [2f, 5f, 9f] },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void Upgrade_PriceStep_RoundsHalfToEvenAndAccumulates(float start, float cost, float[] expected)
    {
        // Far above the sum of the prices in any row, so no purchase is refused for lack of money.
        game.Balance = 100_000;
        var item = Ready(Item(start: start, cost: cost));

        var prices = new List<float>();
        foreach (var _ in expected)
        {
            Assert.True(item.Upgrade());
            prices.Add(item.ExactPrice);
        }

        Assert.Equal(expected, prices);
    }

    /// <summary>
    /// Once the currency is gone the player must get the level, so an exception from a listener may
    /// not cut the purchase short: 500 − 100 = 400, with level 1 and price 250 both held and saved.
    /// </summary>
    [Fact]
    public void Upgrade_SpendListenerFailsAfterTheBalanceIsTaken_StillGrantsTheLevelAndSavesIt()
    {
        game.Balance = 500;
        var item = Ready(Item());
        game.Bus.Register(EventTypes.CurrencySpent, _ => throw new InvalidOperationException("a broken listener"), false);

        var bought = item.Upgrade();

        Assert.True(bought);
        Assert.Equal(400, game.Balance);
        Assert.Equal((1, 250), (item.currentLevel, item.CurrentPrice));
        Assert.Equal(1, game.Game.Prefs.GetInt("Swordlvl"));
        Assert.Equal(250f, game.Game.Prefs.GetFloat("SwordPrice"));
    }

    /// <summary>
    /// Pins the order inside a purchase: the balance drops first, then the event is raised, and
    /// only then do level and price move on. A listener that needs the new level can't read it from
    /// the item at this point.
    /// </summary>
    [Fact]
    public void Upgrade_CurrencySpentListener_SeesOldLevelAndPriceAndTheDeductedBalance()
    {
        game.Balance = 500;
        var item = Ready(Item());
        (int Level, int Price, int Balance)? seen = null;
        // If the listener never ran, seen would stay null and the comparison below would fail.
        game.Bus.Register(EventTypes.CurrencySpent, _ => seen = (item.currentLevel, item.CurrentPrice, game.Balance), false);

        item.Upgrade();

        Assert.Equal((0, 100, 400), seen);
        Assert.Equal((1, 250), (item.currentLevel, item.CurrentPrice));
    }

    [Theory]
    [InlineData("PlayerHp", "HpUpgrade", EventTypes.PlayerHpUpgrade)]
    [InlineData("PlayerDamage", "Damage Upgrade", EventTypes.PlayerDamageUpgrade)]
    public void Upgrade_KnownName_LogsOnceAndRaisesItsEvent(string name, string line, EventTypes raised)
    {
        game.Balance = 1000;
        // Both types are watched, so raising the wrong one, or both, fails the test too.
        game.Watch(EventTypes.PlayerHpUpgrade, EventTypes.PlayerDamageUpgrade);
        var item = Ready(Item(name));

        item.Upgrade();

        Assert.Equal([raised], game.Raised.Select(r => r.Type));
        Assert.Null(game.Raised[0].Args);
        Assert.Single(game.Game.Log.Lines, l => l == line);
    }

    /// <summary>
    /// The name is matched with regard to case. The purchase itself still succeeds; only the event
    /// and the log line are missing.
    /// </summary>
    [Fact]
    public void Upgrade_NameDiffersInCase_RaisesAndLogsNothing()
    {
        game.Balance = 1000;
        game.Watch(EventTypes.PlayerHpUpgrade, EventTypes.PlayerDamageUpgrade);
        var item = Ready(Item("playerhp"));

        Assert.True(item.Upgrade());

        Assert.Empty(game.Raised);
        Assert.DoesNotContain(game.Game.Log.Lines, l => l is "HpUpgrade" or "Damage Upgrade");
    }

    [Fact]
    public void Upgrade_Bought_CallsOnLevelUpAfterTheLevelIsSaved()
    {
        game.Balance = 1000;
        var item = Ready(Item());
        // A start of −1 tells a callback that never ran (−1) from one that ran before the save
        // (0).
        var savedAtCall = -1;
        item.OnLevelUp = () => savedAtCall = game.Game.Prefs.GetInt("Swordlvl");

        item.Upgrade();

        Assert.Equal(1, savedAtCall);
    }

    [Fact]
    public void Upgrade_PriceAboveBalanceOrAtTop_RefusesWithoutRaising()
    {
        game.Watch(EventTypes.CurrencySpent);
        // One short of the start price of 100, the nearest balance that must be refused.
        game.Balance = 99;
        var poor = Ready(Item());
        game.Game.Prefs.SetInt("Toplvl", 2);
        var top = Ready(Item("Top", start: 1f, max: 2));

        Assert.False(poor.Upgrade());
        // Raised so that money can't be the reason for the second refusal: the item costs 1 and is
        // already at its top level of 2.
        game.Balance = 1000;
        Assert.False(top.Upgrade());

        Assert.Empty(game.Raised);
        Assert.Equal((0, 100), (poor.currentLevel, poor.CurrentPrice));
        Assert.Equal(2, top.currentLevel);
    }

    public static TheoryData<int?, float?, int, float, int> StoredCases => new()
    {
        // saved level, saved price → level, price read, lines naming a bad saved value (max level 4, start price 100);
        // a level above the top is a shrunk configuration, not a bad value
        { null, null, 0, 100f, 0 },
        { 2, 250f, 2, 250f, 0 },
        { -3, 250f, 0, 250f, 1 },
        { 9, 250f, 4, 250f, 0 },
        { 1, float.NaN, 1, 100f, 1 },
        { 1, float.PositiveInfinity, 1, 100f, 1 },
        { -1, -5f, 0, 100f, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredCases))]
    public void Initialize_SavedLevelAndPrice_ClampsTheLevelAndReplacesABadPrice(int? savedLevel, float? savedPrice, int level, float price, int logged)
    {
        // A null leaves the key out of the store, which is the case of a first run.
        if (savedLevel is { } l) game.Game.Prefs.SetInt("Swordlvl", l);
        if (savedPrice is { } p) game.Game.Prefs.SetFloat("SwordPrice", p);

        var item = Ready(Item(max: 4));

        Assert.Equal((level, price), (item.currentLevel, item.ExactPrice));
        // The curve is a straight line from 0 to 1, so the value is 10 + 100 × level / 4: level 2
        // gives 60.
        Assert.Equal(10f + 100f * level / 4f, item.value, 4);
        Assert.Equal(logged, game.Game.Log.Lines.Count(line => line.StartsWith("The saved \"Sword", StringComparison.Ordinal) && line.Contains(" in the preference store is ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The curve gives −1 at level 0 and 3 at the top. Clamped to 0 and 1, these blend to 10 and
    /// 110, the item's minimum and maximum; unclamped they would give −90 and 310.
    /// </summary>
    [Fact]
    public void Initialize_CurveOutsideZeroToOne_ClampsTheBlend()
    {
        var item = Item(max: 2);
        item.valueCurve = FloatCurve.Linear(0f, -1f, 1f, 3f);

        item.Initialize();
        var atZero = item.value;
        game.Game.Prefs.SetInt("Swordlvl", 2);
        item.Initialize();

        Assert.Equal((10f, 110f), (atZero, item.value));
    }

    /// <summary>
    /// With no levels, level / max would be 0 / 0, so progression has to be 0. The curve reads 0.25
    /// there, and 10 + 0.25 × 100 = 35.
    /// </summary>
    [Fact]
    public void Initialize_MaxLevelZero_ReadsTheCurveAtZeroAndNeverBuys()
    {
        game.Balance = 1000;
        var item = Item(max: 0);
        item.valueCurve = FloatCurve.Linear(0f, 0.25f, 1f, 1f);

        item.Initialize();

        Assert.Equal(35f, item.value);
        Assert.Equal(0f, item.Progression);
        Assert.False(item.Upgrade());
    }

    /// <summary>
    /// ResetData writes only to the store. Code that resets an item in play must call Initialize
    /// afterwards, or the item keeps its old level and price.
    /// </summary>
    [Fact]
    public void ResetData_SavesTheStartButLeavesTheItemAsItIsUntilInitialize()
    {
        game.Balance = 1000;
        var item = Ready(Item());
        item.Upgrade();

        item.ResetData();
        var inMemory = (item.currentLevel, item.CurrentPrice);
        item.Initialize();

        Assert.Equal((1, 250), inMemory);
        Assert.Equal((0, 100), (item.currentLevel, item.CurrentPrice));
    }
}
