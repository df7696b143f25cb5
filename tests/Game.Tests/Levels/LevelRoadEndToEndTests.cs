/*
 * Boots the whole game headless against a prefs file in a temp folder, raises the events that a
 * player's actions would raise, then checks what is left on disk and in memory. One test wins a
 * full cycle of levels, quits and boots a second app on the same folder; the other starts from a
 * prefs file holding an unusable level order. State passes between boots through that folder
 * alone, so the tests flush the prefs before opening the file with a store of their own.
 */
using System.Text.Json;
using Engine;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;
using Game.Shell;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Scene;

using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>The game's own data files booted headless by the shell's boot sequence, played through the bus.</summary>
public sealed class LevelRoadEndToEndTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly IReadOnlyList<string> LevelScenes = GameLevels.Scenes;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each one its own
    /// prefs and analytics.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "level-road-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly IDisposable capture;

    public LevelRoadEndToEndTests()
    {
        Directory.CreateDirectory(folder);
        capture = Log.CaptureThread(log);
    }

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        capture.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Calling this twice in one test models a relaunch: the App is new, but PrefsFile is the same,
    /// so the second boot starts from what the first one saved. The fixed seed makes random choices
    /// repeat.
    /// </summary>
    private App Boot()
    {
        var context = new BootContext(new App(), new ShellOptions { Headless = true, Seed = 11 }, Path.Combine(AppContext.BaseDirectory, "assets"), PrefsFile);
        BootSequence.CreateDefault().Run(context);
        // EmptyScene, then ManagerScene and the start-up, then the loader and the first level.
        context.App.StepFrames(10);
        return context.App;
    }

    /// <summary>
    /// Assert.Single with a predicate fails on two matches as well as on none, so this also proves
    /// that the previous level was unloaded.
    /// </summary>
    private static string LoadedLevel(App app) =>
        Assert.Single(app.Scenes.LoadedScenes().Select(s => s.Name), LevelScenes.Contains);

    private string[] AnalyticsLines() =>
        [.. File.ReadAllLines(Path.Combine(folder, LocalPublisherSdk.FileName)).Select(line =>
        {
            using var report = JsonDocument.Parse(line);
            return $"{report.RootElement.GetProperty("event").GetString()} {report.RootElement.GetProperty("level").GetInt64()}";
        })];

    [Fact]
    public void Boot_FreshPrefsACycleOfWinsAndAnEarning_SavesProgressReportsAndTheNextBootLoadsTheSavedLevel()
    {
        var app = Boot();
        SavedPrefs.Flush(app);

        var fresh = new FilePreferenceStore(PrefsFile);
        Assert.Equal(0, fresh.GetInt("Level"));
        Assert.Equal(GameLevels.IdentityOrder, fresh.GetString("LevelList"));
        Assert.Equal(LevelScenes[0], LoadedLevel(app));
        app.StepSeconds(1.1f);

        var played = new List<string>();
        for (var win = 0; win < LevelScenes.Count; win++)
        {
            EventRunner.StartButton();
            EventRunner.LevelSuccess();
            // As the win panel's next button does: the ball check disarms, the wipe closes and then finishes the level.
            EventRunner.LoadSceneStart(true);
            // 2.5 s in steps of 1/60 s is 150 frames, within which the wipe must close, the next
            // level load and the loader scene go away.
            app.StepSeconds(2.5f, Frame);
            played.Add(LoadedLevel(app));
            Assert.DoesNotContain(MainManager.LevelLoaderSceneName, app.Scenes.LoadedScenes().Select(s => s.Name));
        }
        EventRunner.EarnCurrency(0, 150, false);
        app.NotifyQuit();
        SavedPrefs.Flush(app);

        var saved = new FilePreferenceStore(PrefsFile);
        var wins = LevelScenes.Count;
        Assert.Equal(wins, saved.GetInt("Level"));
        Assert.Equal(150, saved.GetInt("Currency0"));
        // Win i loads the level after it, so the first wins - 1 entries are scenes 1, 2, 3 and so
        // on. The last entry comes from the rebuilt order and is checked separately below.
        Assert.Equal(LevelScenes.Skip(1), played.Take(wins - 1));
        // The last win ended the first cycle: the order is rebuilt without the tutorial levels.
        Assert.True(LevelList.TryParse(saved.GetString("LevelList"), out var order, out _));
        // Sorting drops the shuffle and leaves the content: every non-tutorial level exactly once.
        Assert.Equal(Enumerable.Range(GameLevels.TutorialCount, wins - GameLevels.TutorialCount), order.levels.Order());
        // "Level" keeps counting across cycles while the rebuilt list is shorter, so the index
        // wraps on the list's own length. With 10 levels of which 3 are tutorials, 10 wins would
        // give entry 10 % 7 = 3, not entry 0.
        var next = LevelScenes[order.levels[wins % order.levels.Count]];
        Assert.Equal(next, played[^1]);
        Assert.Equal(Enumerable.Range(0, wins).SelectMany(l => new[] { $"started {l}", $"completed {l}" }), AnalyticsLines());

        var second = Boot();

        Assert.Equal(next, LoadedLevel(second));
        Assert.Equal(150, MonoSingletonHub(second).CurrencyManager!.currencies[0].currencyAmount);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
        SavedPrefs.Flush(second);
    }

    [Fact]
    public void Boot_SavedOrderOfOneLevelRepeated_LogsTheFileAndRebuildsALaterCycleKeepingLevelAndCoins()
    {
        // The right length but level 0 in every entry, so the list is rejected for its duplicates
        // and not for its size.
        var zeros = string.Join(",", Enumerable.Repeat(0, LevelScenes.Count));
        // Four wins past the first cycle, so the rebuilt order must be one without the tutorial
        // levels.
        var won = LevelScenes.Count + 4;
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal. "LevelList" is itself JSON stored inside a string, hence its escaped quotes.
        File.WriteAllText(PrefsFile, $$$"""{"int":{"Level":{{{won}}},"Currency0":77},"float":{},"string":{"LevelList":"{\"levels\":[{{{zeros}}}]}"}}""");

        var app = Boot();
        SavedPrefs.Flush(app);

        var saved = new FilePreferenceStore(PrefsFile);
        Assert.Equal((won, 77), (saved.GetInt("Level"), saved.GetInt("Currency0")));
        Assert.True(LevelList.TryParse(saved.GetString("LevelList"), out var order, out _));
        Assert.Equal(Enumerable.Range(GameLevels.TutorialCount, LevelScenes.Count - GameLevels.TutorialCount), order.levels.Order());
        Assert.Equal(LevelScenes[order.levels[won % order.levels.Count]], LoadedLevel(app));
        Assert.Contains(log.Lines, l => l.Contains($"\"LevelList\" in '{PrefsFile}' is not an order of the levels (entries 0 and 1 are both level 0)", StringComparison.Ordinal));
    }

    private static MainManager MonoSingletonHub(App app)
    {
        // Instance takes no app, so the wanted one is made current first; the cycle test has two.
        app.MakeCurrent();
        return Qorvanel.Utility.MonoSingleton<MainManager>.Instance;
    }
}
