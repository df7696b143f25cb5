/*
 * Boots the real scene files from the mounted assets folder and checks where the game ends up. The
 * first scene of the build leads through the manager scene and the start-up to the level loader
 * and Level1, within five stepped frames. The SDK, the assets and the media are put in place
 * before that first load.
 */
using Engine.Platform;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Utility;

namespace Game.Tests.Core.Startup;

/// <summary>The game's own scene files, loaded the way the shell boots them.</summary>
public sealed class BootScenesTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly string reports = Path.Combine(Path.GetTempPath(), "core-scenes-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => game.Dispose();

    [Fact]
    public void FirstBuildScene_BootsIntoManagerSceneThroughTheStartUpOnce()
    {
        // The test game's own SDK stays unready until a test says otherwise; the local one becomes
        // ready by itself and so can set off the start-up.
        game.App.SetService<IPublisherSdk>(new LocalPublisherSdk(game.App.MainThread, reports));
        var assets = AssetDatabase.Of(game.App);
        var root = Path.Combine(AppContext.BaseDirectory, "assets");
        assets.Mount(root);
        Game.Shell.BootSequence.RegisterMedia(game.App, root);
        Assert.Equal("EmptyScene", game.App.Scenes.CatalogName(0));

        game.App.Scenes.LoadScene(game.App.Scenes.CatalogName(0));
        game.App.StepFrames(5);

        // The start-up ends by loading the level loader, which brings in the first level beside the manager scene.
        Assert.Equal(["ManagerScene", "LevelLoaderScene", "Level1"], game.App.Scenes.LoadedScenes().Select(s => s.Name));
        var hub = MonoSingleton<MainManager>.Instance;
        Assert.Equal("MainManager", hub.Name);
        Assert.NotNull(hub.EventManager);
        Assert.Same(assets.GetAsset<EditorGameSettings>("EditorGameSettings"), hub.EditorGameSettings);
        // The start-up is asked for twice, so a single line of this kind means one run and one
        // refusal.
        Assert.Single(game.Log.Lines, l => l.Contains("the start-up has already run", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Equal(60, GameServices.Settings.TargetFrameRate);
    }
}
