/*
 * Tests the hub's start-up sequence: which managers it initialises, in what order, and what
 * happens when a step cannot run. MakeHub adds a hub and wires in spies that log their own
 * initialisation. Start-up then begins either when the fake SDK reports ready or by a direct call
 * to Initialize. A run that completes requests the level loader scene, which is built at the next
 * frame, so tests step the game before reading levelLoaderLoads.
 */
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Core.Startup;

public sealed class MainManagerTests : IDisposable
{
    /// <summary>
    /// The log expected from a full start-up. Positions matter as well: a slice of the first n
    /// entries is what must have run when step n fails. Assets come first, while no bus exists yet.
    /// </summary>
    private static readonly string[] StartupOrder =
        ["assets (no bus)", "currencies", "settings", "menus", "sdk", "pool", "audio", "game", "input"];

    private readonly TestGame game = new();
    private readonly StartupSpies spies = new();
    private int levelLoaderLoads;

    public MainManagerTests()
    {
        // Puts the level loader scene into the build, with a builder that only counts how often it
        // is loaded.
        game.Register(MainManager.LevelLoaderSceneName, _ => levelLoaderLoads++);
    }

    public void Dispose() => game.Dispose();

    private MainManager MakeHub()
    {
        var hub = TestGame.Add<MainManager>(game.App, "MainManager");
        spies.Wire(game.App, hub);
        return hub;
    }

    [Fact]
    public void OnCreated_SdkNotReady_SetsFrameRateAndRunsNothing()
    {
        var hub = MakeHub();
        // Without a ready SDK, waiting alone must not start anything, however many frames pass;
        // only the frame rate settings are applied.
        game.App.StepFrames(30);

        Assert.Equal(1, game.Sdk.InitializeCalls);
        Assert.Equal(60, game.Settings.TargetFrameRate);
        Assert.Equal(0, game.Settings.VSyncCount);
        Assert.Empty(spies.Calls);
        Assert.Null(hub.EventManager);
        Assert.Equal(0, levelLoaderLoads);
        Assert.Equal("", hub.LastLoadedScene);
    }

    [Fact]
    public void Initialize_SdkReady_InitialisesManagersInOrderThenLoadsTheLevelLoader()
    {
        var hub = MakeHub();

        game.Sdk.BecomeReady();

        Assert.Equal(StartupOrder, spies.Calls);
        Assert.Same(spies.Menus, hub.MenuManager);
        Assert.NotNull(hub.EventManager);
        // The load is requested inside the start-up and happens at the next frame.
        Assert.Equal(0, levelLoaderLoads);
        game.App.Step(1f / 60f);
        Assert.Equal(1, levelLoaderLoads);
        Assert.NotNull(game.App.Scenes.GetSceneByName(MainManager.LevelLoaderSceneName));
    }

    [Fact]
    public void Initialize_SecondCall_LogsAndChangesNothing()
    {
        var hub = MakeHub();
        game.Sdk.BecomeReady();
        var bus = hub.EventManager!;
        var runs = new List<string>();
        // Two handlers on the first bus reveal a restart: a replaced or cleared bus would lose
        // them.
        bus.Register(EventTypes.LevelSuccess, _ => runs.Add("first"), false);
        bus.Register(EventTypes.LevelSuccess, _ => runs.Add("second"), false);
        game.App.Step(1f / 60f);

        hub.Initialize();
        game.App.StepFrames(3);
        // A win is dropped unless a level is in play, so a start has to come first.
        EventRunner.LevelStart();
        EventRunner.LevelSuccess();

        Assert.Same(bus, hub.EventManager);
        Assert.Equal(["first", "second"], runs);
        Assert.Equal(StartupOrder, spies.Calls);
        Assert.Equal(1, levelLoaderLoads);
        Assert.True(game.Log.Contains("the start-up has already run"));
    }

    /// <summary>
    /// Index 3 has no case because the menu manager is searched for in the scene instead of being
    /// read from a field.
    /// </summary>
    [Theory]
    [InlineData("assetManager", 0)]
    [InlineData("currencyManager", 1)]
    [InlineData("settingsManager", 2)]
    [InlineData("sdkManager", 4)]
    [InlineData("poolingManager", 5)]
    [InlineData("audioManager", 6)]
    [InlineData("gameManager", 7)]
    [InlineData("inputManager", 8)]
    public void Initialize_ManagerMissing_FailsAtItsStepNamingTheFieldAndLoadsNoLevel(string field, int doneBefore)
    {
        var hub = MakeHub();
        // Looks the field up by name so that one test body serves all cases; the name must match a
        // non-public field or GetField returns null.
        typeof(MainManager).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(hub, null);

        var error = Assert.Throws<InvalidOperationException>(hub.Initialize);

        Assert.Contains(field, error.Message, StringComparison.Ordinal);
        // For sdkManager the first four entries must be logged: assets, currencies, settings and
        // menus.
        Assert.Equal(StartupOrder[..doneBefore], spies.Calls);
        game.App.Step(1f / 60f);
        Assert.Equal(0, levelLoaderLoads);
    }

    [Fact]
    public void Initialize_InactiveMenuManager_IsNotFoundAndTheMenuStepFails()
    {
        var hub = MakeHub();
        // The search considers only active objects, so hiding the menu manager has the same effect
        // as leaving it out.
        spies.Menus.GameObject.SetActive(false);

        var error = Assert.Throws<InvalidOperationException>(hub.Initialize);

        Assert.Null(hub.MenuManager);
        Assert.Contains("no active MenuManager", error.Message, StringComparison.Ordinal);
        Assert.Equal(["assets (no bus)", "currencies", "settings"], spies.Calls);
        game.App.Step(1f / 60f);
        Assert.Equal(0, levelLoaderLoads);
    }

    [Fact]
    public void Initialize_StepFails_StopsTheSequenceAndReachesTheCaller()
    {
        var hub = MakeHub();
        hub.settingsManager = null;
        // Throws without logging, so the assets entry stays the only one and no later step may add
        // to it.
        hub.currencyManager = new FailingCurrencies();

        Assert.Throws<InvalidOperationException>(hub.Initialize);
        Assert.Equal(["assets (no bus)"], spies.Calls);
        game.App.Step(1f / 60f);
        Assert.Equal(0, levelLoaderLoads);
    }

    private sealed class FailingCurrencies : CurrencyManager
    {
        public override void Initialize() => throw new InvalidOperationException("currency table is broken");
    }

    [Fact]
    public void Initialize_NoLevelLoaderSceneInTheBuild_LogsInsteadOfLoading()
    {
        // This game never registers the level loader scene, unlike the one set up in the
        // constructor.
        using var bare = new TestGame();
        var hub = TestGame.Add<MainManager>(bare.App, "MainManager");
        IdleManagers.Complete(bare.App, hub);

        hub.Initialize();
        bare.App.Step(1f / 60f);

        Assert.True(bare.Log.Contains("no scene \"LevelLoaderScene\" in the build"));
        Assert.DoesNotContain(bare.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        // Creating the bare game made it current, so the shared one is restored before the test is
        // torn down.
        game.App.MakeCurrent();
    }
}
