/*
 * Covers the hub's start-up: when it begins, the order in which managers are initialised, and what
 * happens on a repeat, a missing manager or a failing step. A hub wired with spies either waits
 * for the SDK or is started directly through Initialize, and the spies write their steps into one
 * list. The sequence ends with a request for the level loader scene, whose registered builder
 * counts its loads here.
 */
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Core.Startup;

public sealed class MainManagerTests : IDisposable
{
    /// <summary>
    /// The suffix marks a step that ran before the bus existed. The asset step alone has it, so the
    /// bus must be made between the first step and the second.
    /// </summary>
    private static readonly string[] StartupOrder =
        ["assets (no bus)", "currencies", "settings", "menus", "sdk", "pool", "audio", "game", "input"];

    private readonly TestGame game = new();
    private readonly StartupSpies spies = new();
    private int levelLoaderLoads;

    public MainManagerTests()
    {
        game.Register(MainManager.LevelLoaderSceneName, _ => levelLoaderLoads++);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The spies are wired once the hub exists, so a test has to call this before BecomeReady or
    /// Initialize.
    /// </summary>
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
        // Thirty frames without readiness show that the hub keeps waiting for the SDK and does not
        // go ahead on its own.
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

        // No frame is stepped before the first checks, so the managers have to be initialised
        // inside this call.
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
        // The two handlers sit on the bus of the first start-up. Had the second Initialize
        // replaced that bus, neither would run.
        bus.Register(EventTypes.LevelSuccess, _ => runs.Add("first"), false);
        bus.Register(EventTypes.LevelSuccess, _ => runs.Add("second"), false);
        game.App.Step(1f / 60f);

        hub.Initialize();
        game.App.StepFrames(3);
        EventRunner.LevelSuccess();

        Assert.Same(bus, hub.EventManager);
        Assert.Equal(["first", "second"], runs);
        Assert.Equal(StartupOrder, spies.Calls);
        Assert.Equal(1, levelLoaderLoads);
        Assert.True(game.Log.Contains("the start-up has already run"));
    }

    [Fact]
    public void Initialize_NoManagersSet_SkipsEachStepWithALineAndStillMakesTheBus()
    {
        var hub = TestGame.Add<MainManager>(game.App, "MainManager");

        hub.Initialize();

        Assert.NotNull(hub.EventManager);
        // A missing manager costs its own step and one log line while the sequence goes on, so a
        // line is expected for each of the nine names.
        foreach (var manager in new[] { "AssetManager", "CurrencyManager", "SettingsManager", "MenuManager", "SDKManager",
                     "PoolingManager", "AudioManager", "GameManager", "InputManager" })
            Assert.True(game.Log.Contains($"no {manager} is set on the hub"), manager);
    }

    [Fact]
    public void Initialize_InactiveMenuManager_IsNotFoundAndItsStepIsSkipped()
    {
        var hub = MakeHub();
        // Wire does not assign MenuManager, because the hub looks it up itself, and that lookup
        // passes over inactive objects.
        spies.Menus.GameObject.SetActive(false);

        hub.Initialize();

        Assert.Null(hub.MenuManager);
        Assert.DoesNotContain("menus", spies.Calls);
        Assert.True(game.Log.Contains("no MenuManager is set on the hub"));
    }

    [Fact]
    public void Initialize_StepFails_StopsTheSequenceAndReachesTheCaller()
    {
        var hub = MakeHub();
        hub.settingsManager = null;
        hub.currencyManager = new FailingCurrencies();

        // Currencies come right after assets, so the list stops at one entry, and the scene
        // request at the end of the sequence is not reached.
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
        // This game has no level loader scene registered, unlike the one from the constructor, and
        // it becomes current as it is made.
        using var bare = new TestGame();
        var hub = TestGame.Add<MainManager>(bare.App, "MainManager");

        hub.Initialize();
        bare.App.Step(1f / 60f);

        Assert.True(bare.Log.Contains("no scene \"LevelLoaderScene\" in the build"));
        Assert.DoesNotContain(bare.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        // Makes the constructor's game current again before Dispose cleans it up; bare itself is
        // disposed as the method returns.
        game.App.MakeCurrent();
    }
}
