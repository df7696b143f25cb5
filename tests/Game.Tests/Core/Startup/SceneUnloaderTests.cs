/*
 * Follows SceneUnloader from being added to a scene until ManagerScene alone is left. Over several
 * frames it sees to it that ManagerScene is loaded and its hub initialised, and unloads the other
 * scenes one by one, with EmptyScene last. The constructor registers a ManagerScene that builds a
 * spied hub and counts its loads, and it records the names of unloaded scenes in order. Tests step
 * enough frames for the routine to finish and then compare these lists.
 */
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Scene;

namespace Game.Tests.Core.Startup;

public sealed class SceneUnloaderTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly StartupSpies spies = new();
    private readonly List<string> unloaded = [];
    private int managerSceneLoads;

    public SceneUnloaderTests()
    {
        // The builder runs at each load of the scene, so the hub and its component managers are
        // made with it, while spies.Calls stays one list across loads.
        game.Register(SceneUnloader.ManagerSceneName, app =>
        {
            managerSceneLoads++;
            var hub = TestGame.Add<MainManager>(app, "MainManager");
            spies.Wire(app, hub);
        });
        game.App.Scenes.SceneUnloaded += scene => unloaded.Add(scene.Name);
    }

    public void Dispose() => game.Dispose();

    private string[] LoadedNames() => [.. game.App.Scenes.LoadedScenes().Select(s => s.Name)];

    [Fact]
    public void UnloadScenes_BootFromEmptySceneWithTheRealSdk_LoadsManagerSceneInitialisesOnceAndUnloadsEmptyScene()
    {
        var folder = Path.Combine(Path.GetTempPath(), "core-boot-" + Guid.NewGuid().ToString("N"));
        // This SDK becomes ready without help from the test, so the hub is asked to start from two
        // sides. The folder name is new, which lets the last check show that booting creates
        // nothing there.
        game.App.SetService<IPublisherSdk>(new LocalPublisherSdk(game.App.MainThread, folder));

        game.Load(SceneUnloader.EmptySceneName, app => TestGame.Add<SceneUnloader>(app, "SceneUnloader"), LoadSceneMode.Single);
        game.App.StepFrames(5);

        Assert.Equal([SceneUnloader.ManagerSceneName], LoadedNames());
        Assert.Equal(1, managerSceneLoads);
        Assert.Equal(["assets (no bus)"], spies.Calls.Take(1));
        // The asset step opens the start-up, so counting its entries counts the start-ups.
        Assert.Equal(1, spies.Calls.Count(c => c.StartsWith("assets", StringComparison.Ordinal)));
        Assert.Contains(SceneUnloader.EmptySceneName, unloaded);
        // Both the routine and the SDK's readiness asked; the second changed nothing.
        Assert.True(game.Log.Contains("the start-up has already run"));
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// The rows shuffle the load order, so the outcome must not depend on where ManagerScene or
    /// EmptyScene stands. For the first row the expected unloads are LevelA, LevelB, EmptyScene.
    /// </summary>
    [Theory]
    [InlineData("LevelA", "ManagerScene", "EmptyScene", "LevelB")]
    [InlineData("EmptyScene", "LevelA", "LevelB", "ManagerScene")]
    [InlineData("ManagerScene", "LevelB", "EmptyScene", "LevelA")]
    public void UnloadScenes_LevelScenesLoaded_UnloadsThemOneByOneAndKeepsTheManagerScene(params string[] order)
    {
        game.Register("LevelA", app => new GameObject(app, "A", ui: false));
        game.Register("LevelB", app => new GameObject(app, "B", ui: false));
        game.Register(SceneUnloader.EmptySceneName, _ => { });
        var first = true;
        foreach (var name in order)
        {
            // The first scene replaces what the test game had loaded, and the others join it, so
            // the loaded names equal the given order.
            game.App.Scenes.LoadSceneAsync(name, first ? LoadSceneMode.Single : LoadSceneMode.Additive);
            first = false;
        }
        game.App.Step(1f / 60f);
        Assert.Equal(order, LoadedNames());
        // Forgets unloads from the set-up, so that the list holds just those the SceneUnloader
        // causes.
        unloaded.Clear();
        game.App.Scenes.SetActiveScene(game.App.Scenes.GetSceneByName(SceneUnloader.EmptySceneName)!);
        TestGame.Add<SceneUnloader>(game.App, "SceneUnloader");

        game.App.StepFrames(6);

        var levels = order.Where(n => n.StartsWith("Level", StringComparison.Ordinal));
        Assert.Equal([.. levels, SceneUnloader.EmptySceneName], unloaded);
        Assert.Equal([SceneUnloader.ManagerSceneName], LoadedNames());
        // The set-up has already loaded ManagerScene, so a count of 1 means that the SceneUnloader
        // did not load it again.
        Assert.Equal(1, managerSceneLoads);
        // The test SDK is not made ready here, so this one start-up comes from the SceneUnloader.
        Assert.Equal(1, spies.Calls.Count(c => c.StartsWith("assets", StringComparison.Ordinal)));
    }

    [Fact]
    public void UnloadScenes_InManagerSceneWithoutEmptyScene_StartsTheHubAndAsksNoUnloadOfEmptyScene()
    {
        game.Register("LevelA", app => new GameObject(app, "A", ui: false));
        game.App.Scenes.LoadSceneAsync(SceneUnloader.ManagerSceneName, LoadSceneMode.Single);
        game.App.Scenes.LoadSceneAsync("LevelA", LoadSceneMode.Additive);
        game.App.Step(1f / 60f);
        TestGame.Add<SceneUnloader>(game.App, "SceneUnloader");

        game.App.StepFrames(4);

        Assert.Equal([SceneUnloader.ManagerSceneName], LoadedNames());
        Assert.Equal(1, spies.Calls.Count(c => c.StartsWith("assets", StringComparison.Ordinal)));
        // The absence of warnings is the evidence that no unload was requested for EmptyScene,
        // which is not loaded here.
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadScenes_HubStartedByTheSdkFirst_SecondInitializeChangesNothingAndEmptySceneStillGoes()
    {
        game.Register(SceneUnloader.EmptySceneName, _ => { });
        game.App.Scenes.LoadSceneAsync(SceneUnloader.EmptySceneName, LoadSceneMode.Single);
        game.App.Scenes.LoadSceneAsync(SceneUnloader.ManagerSceneName, LoadSceneMode.Additive);
        game.App.Step(1f / 60f);
        // Readiness comes first in this test, so the start-up has run before the SceneUnloader
        // exists, and the latter's request is the one refused with a log line.
        game.Sdk.BecomeReady();
        Assert.Equal(1, spies.Calls.Count(c => c.StartsWith("assets", StringComparison.Ordinal)));
        game.App.Scenes.SetActiveScene(game.App.Scenes.GetSceneByName(SceneUnloader.EmptySceneName)!);
        TestGame.Add<SceneUnloader>(game.App, "SceneUnloader");

        game.App.StepFrames(3);

        Assert.Equal([SceneUnloader.ManagerSceneName], LoadedNames());
        Assert.Equal(1, spies.Calls.Count(c => c.StartsWith("assets", StringComparison.Ordinal)));
        Assert.True(game.Log.Contains("the start-up has already run"));
    }
}
