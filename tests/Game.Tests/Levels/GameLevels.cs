using System.Globalization;
using System.Text.Json;

namespace Game.Tests.Levels;

/// <summary>
/// The game's level configuration (assets/data/levels/game.asset.json beside the test binaries), read so that the
/// level tests follow whatever levels it lists: level N (from 1) is its N-th scene, played by
/// tests/scripts/level-N-win.txt and level-N-lose.txt.
/// </summary>
internal static class GameLevels
{
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Lazy<(string[] Scenes, int Tutorials)> Config = new(Read);

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The levels' scene names ("Level1", ...), in the configured order.</summary>
    public static IReadOnlyList<string> Scenes => Config.Value.Scenes;

    public static int Count => Scenes.Count;

    /// <summary>How many levels at the start are tutorials that later cycles leave out.</summary>
    public static int TutorialCount => Config.Value.Tutorials;

    /// <summary>The saved order a fresh save makes: every level in turn.</summary>
    public static string IdentityOrder => $$"""{"levels":[{{string.Join(',', Enumerable.Range(0, Count))}}]}""";

    /// <summary>Every level's number, from 1.</summary>
    public static TheoryData<int> Numbers => [.. Enumerable.Range(1, Count)];

    /// <summary>Level <paramref name="level"/>'s scene (from 1).</summary>
    public static string Scene(int level) => Scenes[level - 1];

    /// <summary>The path of level <paramref name="level"/>'s scene file beside the test binaries.</summary>
    public static string SceneFile(int level) => Path.Combine(Assets, "scenes", Scene(level) + ".scene.json");

    /// <summary>Parses a data file of the game, which may carry comments.</summary>
    public static JsonDocument Parse(string path) => JsonDocument.Parse(File.ReadAllText(path), Json);

    /// <summary>The seconds on level <paramref name="level"/>'s countdown, or null when it has none.</summary>
    public static float? Countdown(int level)
    {
        using var scene = Parse(SceneFile(level));
        foreach (var component in LevelBoard.Components(scene.RootElement))
            if (component.TryGetProperty("type", out var type) && type.GetString() == "TimeController")
                return component.TryGetProperty("desiredtime", out var time) ? time.GetSingle() : 0f;
        return null;
    }

    private static (string[], int) Read()
    {
        var path = Path.Combine(Assets, "data", "levels", "game.asset.json");
        using var config = Parse(path);
        var fields = config.RootElement.GetProperty("fields");
        string[] scenes = [.. fields.GetProperty("scenes").EnumerateArray().Select(s => Path.GetFileName(s.GetString()!))];
        Assert.True(scenes.Length > 0, $"{path}: no scenes");
        var tutorials = fields.TryGetProperty("loopStartIndex", out var loop) ? loop.GetInt32() : 0;
        return (scenes, tutorials);
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
