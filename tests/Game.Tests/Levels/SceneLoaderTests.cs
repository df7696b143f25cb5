/*
 * Checks which scene SceneLoader picks from its list by the saved "Level", and that an empty list
 * loads nothing. Each test loads a "Boot" scene holding the loader, then steps the app so that its
 * start runs and the scenes change.
 */
using Engine.Objects;
using Engine.Scenes;
using Game.Tests.Core;
using Qorvanel.Utility;

namespace Game.Tests.Levels;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly TestGame game = new();

    public SceneLoaderTests()
    {
        foreach (var name in new[] { "A", "B", "C" }) game.Register(name, app => new GameObject(app, name, ui: false));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// With three names, no saved level gives the first, 7 wraps to 7 % 3 = 1 and so "B", and a
    /// negative level falls back to the first.
    /// </summary>
    [Theory]
    [InlineData(null, "A")]
    [InlineData(7, "B")]
    [InlineData(2, "C")]
    [InlineData(-5, "A")]
    public void OnStart_SavedLevel_ReplacesEveryLoadedSceneWithThatName(int? level, string expected)
    {
        if (level is { } l) game.Prefs.SetInt("Level", l);

        game.Load("Boot", app => TestGame.Add<SceneLoader>(app, "SceneLoader").sceneNames = ["A", "B", "C"], LoadSceneMode.Single);
        game.App.Step(1f / 60f);

        Assert.Equal([expected], game.App.Scenes.LoadedScenes().Select(s => s.Name));
    }

    [Fact]
    public void OnStart_NoSceneNames_LogsAndLoadsNothing()
    {
        game.Load("Boot", app => TestGame.Add<SceneLoader>(app, "SceneLoader"), LoadSceneMode.Single);
        game.App.StepFrames(2);

        Assert.Equal(["Boot"], game.App.Scenes.LoadedScenes().Select(s => s.Name));
        Assert.True(game.Log.Contains("has no scene names; it loads nothing"));
    }
}
