using System.Text.Json;
using Engine.Storage;
using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>
/// The levels' input scripts in tests/scripts, and a headless run of the built game on one of them: a fixed seed,
/// a prefs file of its own (seeded with a saved level when asked) and the analytics log the game writes beside it.
/// </summary>
internal static class LevelScripts
{
    /// <summary>The seed of every scripted run, so the balls' colours, sizes and lens spread repeat.</summary>
    public const int Seed = 7;

    /// <summary>
    /// How long a level script's run goes on after its last tap: a level's win must land within this, and its fail
    /// too (the win comes 2 s after the cart is full).
    /// </summary>
    public const int Tail = 600;

    /// <summary>tests/scripts, found upwards from the test binaries (the folder holding Game.slnx).</summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "tests", "scripts");
            throw new DirectoryNotFoundException($"No Game.slnx above {AppContext.BaseDirectory}: the tests run from the repository's build output.");
        }
    }

    public static string PathOf(string script)
    {
        var path = Path.Combine(Folder, script);
        Assert.True(File.Exists(path), $"no input script at {path}");
        return path;
    }

    /// <summary>
    /// The frames to run level <paramref name="level"/>'s <paramref name="script"/> for: <see cref="Tail"/> past its
    /// last tap, but on a countdown level stopped half a second before the time runs out, since a countdown that runs
    /// out after a win still reports a fail.
    /// </summary>
    public static int FramesFor(int level, string script)
    {
        var taps = EndToEnd.InputScript.Load(script);
        var frames = taps.LastFrame + Tail;
        if (GameLevels.Countdown(level) is { } seconds)
            frames = Math.Min(frames, taps.FirstDownFrame + 1 + (long)(seconds * 60) - 30);
        return (int)frames;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> headless frames of <paramref name="script"/> with "Level" saved as
    /// <paramref name="savedLevel"/> (none saved for null: a fresh save) and returns what the run left behind.
    /// </summary>
    public static ScriptRun Run(GameProcess game, string script, int? savedLevel, int frames, int seed = Seed)
    {
        var prefs = Path.Combine(game.Folder, "saves", "prefs.json");
        if (savedLevel is { } level)
        {
            using var store = new FilePreferenceStore(prefs);
            store.SetInt("Level", level);
            store.SetString("LevelList", GameLevels.IdentityOrder);
        }
        var (code, output, error) = game.Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", PathOf(script), "--prefs", prefs,
            "--log", Path.Combine(game.Folder, "game.log"));
        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        var analytics = Path.Combine(Path.GetDirectoryName(prefs)!, "analytics.jsonl");
        var reports = File.Exists(analytics)
            ? File.ReadAllLines(analytics).Where(l => l.Length > 0).Select(ReadReport).ToArray()
            : [];
        return new ScriptRun(new FilePreferenceStore(prefs).GetInt("Level", -1), reports, output);
    }

    private static string ReadReport(string line)
    {
        using var report = JsonDocument.Parse(line);
        return $"{report.RootElement.GetProperty("event").GetString()} {report.RootElement.GetProperty("level").GetInt64()}";
    }
}

/// <summary>What a scripted run left: the saved "Level" (−1 when none was saved), the SDK reports ("completed 0") and stdout.</summary>
internal sealed record ScriptRun(int SavedLevel, string[] Reports, string Output);
