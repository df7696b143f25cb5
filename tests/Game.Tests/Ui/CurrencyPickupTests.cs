/*
 * Plays currency pickups against a booted menu rig and checks when, and whether, their amounts are
 * awarded. The constructor writes three small templates to a temp folder, hooks a pool, a drop
 * manager and a camera into the rig's manager set-up, then boots it and records each
 * CurrencyEarned amount in a list. Tests start an effect through the drop manager, step game time
 * to a chosen moment, sometimes disable an object or leave the level there, and compare the list,
 * the pooled objects and the HUD counter.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Pool;

namespace Game.Tests.Ui;

/// <summary>The pickup effects on the menu rig, with a pool of drop elements, icons and texts and a main camera.</summary>
public sealed class CurrencyPickupTests : IDisposable
{
    private readonly MenuRig rig = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pickup-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<int> awards = [];
    /// <summary>
    /// Null until the ManagerExtras callback has run, as is the drop manager below, so neither can
    /// be used before the boot.
    /// </summary>
    private PoolingManager pool = null!;
    private CurrencyDropManager drops = null!;

    public CurrencyPickupTests()
    {
        Directory.CreateDirectory(folder);
        var element = Template("CurrencyDropElement", """
            { "name": "CurrencyDropElement", "components": [ { "type": "PoolElement" },
                { "type": "CurrencyDropElementController", "dropElements": [ { "$ref": "CurrencyDropElement/Dollar" }, { "$ref": "CurrencyDropElement/Diamond" }, { "$ref": "CurrencyDropElement/Coin" } ] } ],
              "children": [ { "name": "Dollar" }, { "name": "Diamond" }, { "name": "Coin" } ] }
            """);
        var icon = Template("Currency", """{ "name": "Currency", "rect": { "sizeDelta": [72, 72] }, "components": [ { "type": "PoolElement" }, { "type": "Image" } ] }""");
        var text = Template("CurrencyText", """
            { "name": "CurrencyText", "rect": { "sizeDelta": [200, 80] }, "components": [ { "type": "PoolElement" }, { "type": "Text" },
                { "type": "CurrencyDropText", "TargetText": { "$ref": "CurrencyText", "component": "Text" } } ] }
            """);
        // Must be hooked up before Boot, which is when the managers are made; the templates are
        // ready by then because their files were registered above.
        rig.Road.ManagerExtras += app =>
        {
            var holder = new GameObject(app, "PoolingManager", ui: false);
            pool = holder.AddComponent<PoolingManager>();
            pool.poolParent = new GameObject(app, "PoolParent", ui: false).Transform;
            pool.poolParent.SetParent(holder.Transform, false);
            pool.poolingData = new ScriptablePooling
            {
                poolObjects =
                [
                    new PoolObject { poolName = "Currency", objectCount = 2, goBackOnDisable = true, objectPrefab = icon },
                    new PoolObject { poolName = "CurrencyDropElement", objectCount = 2, goBackOnDisable = true, objectPrefab = element },
                    new PoolObject { poolName = "CurrencyText", objectCount = 2, goBackOnDisable = true, objectPrefab = text },
                ],
            };
            rig.Hub.poolingManager = pool;
            drops = new GameObject(app, "CurrencyDropManager", ui: false).AddComponent<CurrencyDropManager>();
            rig.Hub.currencyDropManager = drops;
            var camera = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
            // Ten units back on Z, so the origin where most pickups start is in view and a point
            // at Z -20 is behind the camera.
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
        };
        rig.Boot();
        // Amounts are kept in the order they are earned, so a pickup paid twice shows up as a
        // second entry.
        rig.Bus.Register(EventTypes.CurrencyEarned, a => awards.Add(((CurrencyArgs)a!).changeAmount), false);
    }

    public void Dispose()
    {
        rig.Dispose();
        // A folder that is already gone or still in use is left as it is, so clean-up does not
        // fail a test that passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Wraps the root object's JSON in an asset file and loads it through the database, as a file
    /// template. The asset name gets the prefix "Pickup" while the root object keeps its plain
    /// name, which the "$ref" paths start with.
    /// </summary>
    private Template Template(string name, string root)
    {
        var path = Path.Combine(folder, name + ".template.json");
        // With two dollar signs, doubled braces insert the value and single ones stay literal
        // JSON.
        File.WriteAllText(path, $$"""{ "objects": [ {{root}} ] }""");
        var assets = AssetDatabase.Of(rig.App);
        assets.RegisterTemplateFile("Pickup" + name, path);
        return assets.GetTemplate("Pickup" + name);
    }

    /// <summary>
    /// Finds the one switched-on object of a pool. It also looks under the first currency panel
    /// because a flying icon is moved there from the pool's parent. Single throws when there is no
    /// such object or more than one, so call it while exactly one is up.
    /// </summary>
    private GameObject ActiveOf(PoolID id) => pool.PoolParent!.GetComponentsInChildren<PoolElement>(includeInactive: true)
        .Select(e => e.GameObject).Concat(rig.Hud.currencyPanels[0].GetComponentsInChildren<PoolElement>().Select(e => e.GameObject))
        .Single(go => go.ActiveSelf && go.GetComponent<PoolElement>()!.PoolId == id);

    private string Counter => rig.Hud.currencyPanels[0].currencyAmountText!.Content;

    [Fact]
    public void CurrencyDropElement_WithAFlight_PopsJumpsWaitsFliesAndAwardsOnceAtTheCounter()
    {
        // The timeline here is a 0.5 second jump (last argument), a 0.3 second wait, then a flight
        // of about a second: landed by 0.55, icon up by 0.85, paid by 1.9.
        drops.CurrencyDropElement(CurrencyDropElement.Coin, new Vector3(0f, 2f, 0f), 1f, 25, 0, true, 0.3f, 1f, 0.5f);
        var element = ActiveOf(PoolID.CurrencyDropElement);
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
        // The children stand in template order, Dollar, Diamond, Coin, so a coin shows the third
        // alone.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => element.Transform.GetChild(i).GameObject.ActiveSelf));

        rig.App.StepSeconds(0.55f);
        var landing = element.Transform.Position;
        Assert.Equal(0f, landing.Y, 1e-4f);
        Assert.InRange(landing.X, -1.5f, 1.5f);
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
        rig.App.StepSeconds(0.3f);
        Assert.False(element.ActiveSelf);
        var icon = ActiveOf(PoolID.Currency);
        Assert.Same(rig.Hud.currencyPanels[0].Transform, icon.Transform.Parent);
        Assert.Empty(awards);

        rig.App.StepSeconds(1.05f);

        Assert.Equal([25], awards);
        Assert.False(icon.ActiveSelf);
        Assert.Equal("25$", Counter);
        Assert.Equal("+ 25", rig.Total.Content);
    }

    [Fact]
    public void CurrencyDropElement_WithAText_AwardsWhenThePlusHasPoppedThenShrinksItAway()
    {
        drops.CurrencyDropElement(CurrencyDropElement.Dollar, Vector3.Zero, 1f, 9, 0, false, 0f, 1f, 0.5f);
        // The jump ends at 0.5 with no wait, so the text is up by 0.6; it has paid by 1.1 and is
        // put away by 1.55.
        rig.App.StepSeconds(0.6f);
        var text = ActiveOf(PoolID.CurrencyText);
        Assert.Equal("+9", text.GetComponent<CurrencyDropText>()!.TargetText!.Content);

        rig.App.StepSeconds(0.5f);
        Assert.Equal([9], awards);
        Assert.True(text.ActiveSelf);
        rig.App.StepSeconds(0.45f);

        Assert.False(text.ActiveSelf);
        Assert.Equal([9], awards);
    }

    [Fact]
    public void CurrencyDropElement_ReusedAfterTheLevelEndTookIt_DropsTheOldPickupAndAwardsOnlyTheNewOne()
    {
        // The jump lasts a full second here, so at 0.3 the element is taken in mid-air with 0.7 of
        // its tween left.
        drops.CurrencyDropElement(CurrencyDropElement.Coin, Vector3.Zero, 1f, 100, 0, true, 0.2f, 1f, 1f);
        var element = ActiveOf(PoolID.CurrencyDropElement);
        rig.App.StepSeconds(0.3f);
        // The level-end reset puts every pooled object away; the old jump tween still runs.
        element.SetActive(false);
        pool.GetGameObjectById(PoolID.CurrencyDropElement).SetActive(false);

        var controller = element.GetComponent<CurrencyDropElementController>()!;
        // Switched on directly rather than through the manager, so that the old tween and the new
        // pickup certainly meet on the same controller.
        element.SetActive(true);
        // The controller takes the 0.2 wait before the fly flag, where the manager takes it after.
        controller.GetCurrencyDropElement(CurrencyDropElement.Coin, Vector3.Zero, 1f, 7, 0.2f, true, 0, 1f, 0.5f);
        // Long enough for both: the old pickup would need 0.7 + 0.2 + 1 seconds more, the new one
        // 0.5 + 0.2 + 1.
        rig.App.StepSeconds(3f);

        Assert.Equal([7], awards);
    }

    [Fact]
    public void CurrencyDropElement_DisabledDuringItsJump_StartsNoWaitAndNeverAwards()
    {
        drops.CurrencyDropElement(CurrencyDropElement.Diamond, Vector3.Zero, 1f, 5, 0, true, 0.2f, 1f, 0.5f);
        var element = ActiveOf(PoolID.CurrencyDropElement);
        var controller = element.GetComponent<CurrencyDropElementController>()!;
        // At 0.2 of a 0.5 second jump the wait has not begun, so what is tested is that the
        // cut-off jump does not start it later.
        rig.App.StepSeconds(0.2f);

        element.SetActive(false);
        rig.App.StepSeconds(3f);

        Assert.False(controller.IsWaiting);
        Assert.Empty(awards);
    }

    [Fact]
    public void CurrencyDropElement_DisabledWhileWaiting_DropsThePickup()
    {
        drops.CurrencyDropElement(CurrencyDropElement.Coin, Vector3.Zero, 1f, 5, 0, true, 1f, 1f, 0.5f);
        var element = ActiveOf(PoolID.CurrencyDropElement);
        var controller = element.GetComponent<CurrencyDropElementController>()!;
        // 0.7 lies between the landing at 0.5 and the end of the wait at 1.5.
        rig.App.StepSeconds(0.7f);
        Assert.True(controller.IsWaiting);

        element.SetActive(false);
        rig.App.StepSeconds(3f);

        Assert.False(controller.IsWaiting);
        Assert.Empty(awards);
    }

    [Fact]
    public void FlyCurrency_IconTakenForANewFlight_IsHiddenOnlyByTheFlightThatOwnsItNow()
    {
        drops.FlyCurrency(Vector3.Zero, 3, 0);
        var icon = ActiveOf(PoolID.Currency);
        rig.App.StepSeconds(0.5f);
        icon.SetActive(false);
        // Taking and returning the other of the two icons brings the first back to the head of the
        // queue, so the next flight gets the same icon, as the assert after it confirms.
        pool.GetGameObjectById(PoolID.Currency).SetActive(false);

        drops.FlyCurrency(Vector3.Zero, 4, 0);
        Assert.True(icon.ActiveSelf);
        // The first flight began at 0 and ends by 1.05; the second began at 0.5 and ends by 1.55.
        // The first still pays its 3, but must leave the icon showing for the second.
        rig.App.StepSeconds(0.55f);
        Assert.Equal([3], awards);
        Assert.True(icon.ActiveSelf);
        rig.App.StepSeconds(0.5f);

        Assert.Equal([3, 4], awards);
        Assert.False(icon.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0.3f)]   // the icon is on its way
    [InlineData(false, 0.2f)]  // the "+" text is popping
    [InlineData(true, 0f)]     // left in the frame the flight began
    public void ScreenEffects_LevelLeftBeforeTheyArrive_AwardNothing(bool fly, float flown)
    {
        if (fly) drops.FlyCurrency(Vector3.Zero, 25, 0);
        else drops.CurrencyText(Vector3.Zero, 25, 0, 0.75f);
        rig.App.StepSeconds(flown);

        // Leaving the level is what cancels here: no object is disabled by hand, and three more
        // seconds would let either effect arrive.
        EventRunner.LoadSceneStart(false);
        rig.App.StepSeconds(3f);

        Assert.Empty(awards);
        Assert.Equal("0$", Counter);
    }

    [Fact]
    public void CurrencyDropElement_WaitingWhenTheLevelIsLeftAndStillUpAfterTheWait_AwardsNothing()
    {
        // A short wait that ends while the wipe is still closing, before the level-end reset takes the element.
        drops.CurrencyDropElement(CurrencyDropElement.Coin, Vector3.Zero, 1f, 5, 0, true, 0.2f, 1f, 0.5f);
        // At 0.6 the jump is over and the wait runs until 0.7, so the level is left in the middle
        // of the wait.
        rig.App.StepSeconds(0.6f);

        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(3f);

        Assert.Empty(awards);
    }

    [Fact]
    public void ScreenEffects_StartedAfterTheLevelWasLeft_StillAward()
    {
        // Leaving must cancel just the effects already running; it must not block those begun
        // afterwards.
        EventRunner.LoadSceneStart(false);
        rig.App.StepSeconds(0.1f);

        drops.FlyCurrency(Vector3.Zero, 4, 0);
        drops.CurrencyDropElement(CurrencyDropElement.Coin, Vector3.Zero, 1f, 6, 0, false, 0f, 1f, 0.2f);
        rig.App.StepSeconds(0.3f);
        drops.CurrencyText(Vector3.Zero, 2, 0, 0.75f);
        rig.App.StepSeconds(1.5f);

        // Sorted, because the three effects overlap and their order of arrival is not under test.
        Assert.Equal([2, 4, 6], awards.Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenEffects_FromBehindTheCamera_AwardAtOnceWithoutAnObject(bool fly)
    {
        // The idle count is taken first so that an object drawn from the pool would show as a
        // smaller queue afterwards.
        var idle = pool.Queued(fly ? PoolID.Currency : PoolID.CurrencyText).Count;

        if (fly) drops.FlyCurrency(new Vector3(0f, 0f, -20f), 6, 0);
        else drops.CurrencyText(new Vector3(0f, 0f, -20f), 6, 0, 0.75f);

        // No time is stepped before this, so the award has to come from within the call itself.
        Assert.Equal([6], awards);
        Assert.Equal(idle, pool.Queued(fly ? PoolID.Currency : PoolID.CurrencyText).Count);
        Assert.Equal("6$", Counter);
    }
}
