/*
 * Checks the shop's upgrade buttons: when they can be pressed, what a purchase changes and which
 * labels follow. The rig supplies the items, the buttons with their labels and a started game
 * whose balance and preferences the tests set. Balance and saved values have to be in place before
 * the item and its button are made, since those take their first state from them. A purchase
 * reaches the other buttons through the event bus, so several tests make two buttons and watch the
 * one that was not pressed.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Qorvanel.Managers.Events;
using Wz.GameMechanics.IncrementalIdle;

namespace Game.Tests.Prototypes;

public sealed class UpgradeButtonTests : IDisposable
{
    private readonly UpgradeRig rig = new();
    private readonly PrototypeGame game;

    public UpgradeButtonTests() => game = rig.Game;

    public void Dispose() => rig.Dispose();

    private static UpgradeItemData Item(string name = "Sword", float start = 100f, float cost = 50f, int max = 10) =>
        UpgradeRig.Item(name, start, cost, max);

    private static UpgradeItemData Ready(UpgradeItemData item) => UpgradeRig.Ready(item);

    /// <summary>
    /// With initialize false the button is left as built, for the test that wants the panel to do
    /// that step.
    /// </summary>
    private (UpgradeButton Button, Text Level, Text Price, Text Value) Button(UpgradeItemData item, bool initialize = true) =>
        rig.Button(item, initialize);

    /// <summary>
    /// The third row shows that affordability goes by the whole part of the price: 10 is enough for
    /// 10.5, which is also shown as 10. In the last row there is plenty of money, but saved level 3
    /// equals the maximum, so the button is off and reads "Max".
    /// </summary>
    public static TheoryData<int, float, int, bool, float, string> ButtonCases => new()
    {
        // balance, price, saved level → interactable, alpha, price label (max level 3)
        { 100, 100f, 0, true, 1f, "100" },
        { 99, 100f, 1, false, 0.4f, "100" },
        { 10, 10.5f, 0, true, 1f, "10" },
        { 1000, 100f, 3, false, 0.4f, "Max" },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void SetupUI_BalanceAndLevel_SetsTheGroupAndLabels(int balance, float price, int savedLevel, bool interactable, float alpha, string priceLabel)
    {
        game.Balance = balance;
        // The keys are the item's name followed by "lvl" or "Price". They are written before Ready
        // so that the item starts from them.
        game.Game.Prefs.SetInt("Swordlvl", savedLevel);
        game.Game.Prefs.SetFloat("SwordPrice", price);
        var item = Ready(Item(max: 3));

        var (button, level, priceText, _) = Button(item);

        Assert.Equal((interactable, alpha), (button.Group!.Interactable, button.Group.Alpha));
        Assert.Equal((savedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), priceLabel), (level.Content, priceText.Content));
    }

    [Fact]
    public void Upgrade_AnotherButtonBroken_StillGrantsWhatWasPaidAndLeavesTheBrokenOneOut()
    {
        game.Balance = 400;
        var sword = Ready(Item());
        var shield = Ready(Item("Shield"));
        var (broken, _, _, _) = Button(shield);
        var (button, level, _, _) = Button(sword);
        // The label is removed only after initialisation, so the broken button is already
        // listening when the other one raises its spend.
        broken.price = null;

        button.Upgrade();

        Assert.Equal(300, game.Balance);
        Assert.Equal(1, sword.currentLevel);
        Assert.Equal(1, game.Game.Prefs.GetInt("Swordlvl"));
        Assert.Equal("1", level.Content);
        Assert.Single(game.Game.Log.Lines, l => l.Contains("no price label", StringComparison.Ordinal));
        // The second purchase costs 250 of the remaining 300. The message count must stay at one,
        // which shows that the broken button was dropped after its first failure.
        button.Upgrade();
        Assert.Equal(2, sword.currentLevel);
        Assert.Single(game.Game.Log.Lines, l => l.Contains("no price label", StringComparison.Ordinal));
    }

    [Fact]
    public void Upgrade_FractionalPriceWithTheBalanceAsItsWholePart_ShowsAffordableButRefuses()
    {
        game.Balance = 10;
        game.Game.Prefs.SetFloat("SwordPrice", 10.5f);
        var item = Ready(Item());
        var (button, level, _, _) = Button(item);

        button.Upgrade();

        Assert.True(button.Group!.Interactable);
        Assert.Equal(("0", 10), (level.Content, game.Balance));
    }

    [Fact]
    public void Upgrade_Button_RefreshesEveryButtonOnTheSpendAndItselfAfterTheLevelUp()
    {
        game.Balance = 400;
        var sword = Ready(Item());
        var shield = Ready(Item("Shield", start: 300f));
        var (swordButton, swordLevel, swordPrice, _) = Button(sword);
        var (shieldButton, _, _, _) = Button(shield);

        swordButton.Upgrade();

        Assert.Equal(("1", "250"), (swordLevel.Content, swordPrice.Content));
        // 300 left after paying 100: the shield (300) stays affordable; a second sword (250) too.
        Assert.True(shieldButton.Group!.Interactable);
        // Buying the shield takes the last 300. The sword button was not pressed, so it can only
        // have turned grey by hearing of the spend.
        shieldButton.Upgrade();
        Assert.False(swordButton.Group!.Interactable);
        Assert.Equal(0.4f, swordButton.Group.Alpha);
    }

    [Fact]
    public void Upgrade_TwoPurchasesInARow_EndsTheFirstPunchSoTheScaleReturnsToOne()
    {
        game.Balance = 1000;
        var (button, _, _, _) = Button(Ready(Item()));
        button.punch = new Vector2(0.5f, 0.5f);

        button.Upgrade();
        // Three frames put the second purchase in the middle of the first punch. If the first were
        // left running, the second could take a stretched scale as its resting size and never
        // return to one.
        game.App.StepFrames(3);
        button.Upgrade();
        game.App.StepSeconds(0.5f);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void OnEnabled_ValueLabel_WrittenAtEnableOnlyNotByPurchases()
    {
        game.Balance = 1000;
        var item = Ready(Item());
        var (button, _, _, value) = Button(item);
        var atStart = value.Content;

        button.Upgrade();
        var afterPurchase = value.Content;
        // Switching the object off and on again runs its enable step, the only point at which the
        // value label is rewritten. Until then it keeps showing 10, although the purchase has
        // raised the value to 20.
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);

        Assert.Equal(("10", "10"), (atStart, afterPurchase));
        Assert.Equal("20", value.Content);
    }

    [Fact]
    public void Initialize_ButtonInitialisedAtEveryLoadThenDestroyed_NoLaterRaiseReachesIt()
    {
        game.Balance = 1000;
        var item = Ready(Item());
        var (dead, _, deadPrice, _) = Button(item);
        // Together with the helper's own call this makes three initialisations, so a listener left
        // over from any of them would still be on the bus after the destroy.
        dead.Initialize();
        dead.Initialize();
        Engine.Objects.EngineObject.DestroyImmediate(dead.GameObject);
        var (live, _, livePrice, _) = Button(item);

        live.Upgrade();
        game.Bus.InvokeEvent(EventTypes.LevelLoaded, null);

        // The destroyed button's label keeps the old price while the live one moves to 250, and a
        // level of 1 shows that the purchase was counted once.
        Assert.Equal(("100", "250"), (deadPrice.Content, livePrice.Content));
        Assert.Equal(1, item.currentLevel);
        Assert.DoesNotContain(game.Game.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void OnSceneLoadComplete_Panel_InitialisesItemsFromTheStoreThenTheButtons()
    {
        game.Balance = 1000;
        game.Game.Prefs.SetInt("Swordlvl", 2);
        game.Game.Prefs.SetFloat("SwordPrice", 450f);
        var item = Item();
        // Neither the item nor the button is prepared here. The label can read 450, and not the
        // starting price of 100, only if the panel loads the item before it sets up the button.
        var (button, level, price, _) = Button(item, initialize: false);
        var panel = game.Object("Panel").AddComponent<UpgradePanel>();
        panel.ItemDatas = [item];
        panel.upgradeButtons = [button];

        panel.OnSceneLoadComplete();

        Assert.Equal(("2", "450"), (level.Content, price.Content));
        Assert.NotNull(button.Group);
    }
}
