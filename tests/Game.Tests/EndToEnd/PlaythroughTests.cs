using System.Globalization;
using Game.Tests.Shell;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The whole game headless by taps alone (tests/scripts/playthrough.txt): every level from a fresh save, in order,
/// through the start page, the win panels and the wipe; the saved order when the cycle wraps; the same run again
/// with the same seed; and a new process going on from the save.
/// </summary>
public sealed class PlaythroughTests(PlaythroughRun run) : IClassFixture<PlaythroughRun>
{
    /// <summary>The game's level configuration: its scene levels, the first ones tutorials that later cycles leave out.</summary>
    private static readonly int LevelCount = Levels.GameLevels.Count;

    private static readonly int[] LaterCycle = [.. Enumerable.Range(Levels.GameLevels.TutorialCount, LevelCount - Levels.GameLevels.TutorialCount)];

    [Fact]
    public void Playthrough_FreshSave_StartsAndWinsEveryLevelInOrderByTapsAlone()
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout:\n{run.Output}\nstderr:\n{run.Error}");
        Assert.False(run.Script.HasKeys, "the playthrough presses keys: it must play by taps alone");
        var saved = run.Saved;

        // Each level is started by the start page's tap (the start report) and won, none lost, one after another.
        var expected = Enumerable.Range(0, LevelCount).SelectMany(l => new[] { $"started {l}", $"completed {l}" });
        Assert.Equal(expected, saved.Reports);
        Assert.Equal(LevelCount, saved.Level);
        // The levels came in the configured order, each loaded once, through the win panel's next and the wipe.
        var loaded = Lines(run.Output, "Initalized Level: ");
        Assert.Equal(Levels.GameLevels.Scenes, loaded.Take(LevelCount));
        Assert.DoesNotContain("while the panel is closing or closed is ignored", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Playthrough_EachLevelsPart_IsThatLevelsWinningScriptMovedInTime()
    {
        var playthrough = run.Script;
        for (var level = 1; level <= LevelCount; level++)
        {
            var own = InputScript.Load($"level-{level}-win.txt");
            var start = playthrough.FrameOf($"start: level {level}");
            var next = playthrough.FrameOf($"next: level {level} won");
            var part = playthrough.Between(start, next);

            // A level script that changed makes the playthrough stale: find its frames again as its header says.
            Assert.True(own.Shift(start - own.FirstDownFrame).Events.SequenceEqual(part.Events),
                $"The playthrough's level {level} part differs from level-{level}-win.txt moved to frame {start}: update playthrough.txt.");
        }
    }

    [Fact]
    public void Playthrough_CycleWraps_SavesTheOrderWithoutTheTutorialShuffled()
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout:\n{run.Output}\nstderr:\n{run.Error}");
        var order = run.Saved.LevelList;

        Assert.Equal(LaterCycle, order.Order());
        // A shuffle may leave the order as it was; another seed gives another draw, so at least one of a few differs.
        var orders = new List<IReadOnlyList<int>> { order };
        for (var seed = PlaythroughRun.Seed + 1; orders.All(o => o.SequenceEqual(LaterCycle)) && seed < PlaythroughRun.Seed + 4; seed++)
        {
            using var other = new GameProcess();
            var (code, output, error) = PlaythroughRun.Play(other, seed);
            Assert.True(code == 0, $"seed {seed}: exit {code}\nstdout:\n{output}\nstderr:\n{error}");
            orders.Add(SavedState.Read(PlaythroughRun.PrefsFileIn(other)).LevelList);
        }
        Assert.Contains(orders, o => !o.SequenceEqual(LaterCycle));
        // The last Next goes on into the second cycle, at the saved order's entry for the saved level's place.
        var loaded = Lines(run.Output, "Initalized Level: ");
        Assert.Equal(Levels.GameLevels.Scenes[order[LevelCount % order.Count]], Assert.Single(loaded.Skip(LevelCount)));
    }

    [Fact]
    public void Playthrough_SameSeedTwice_LeavesTheSamePrefsFileAndAnalyticsEvents()
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout:\n{run.Output}\nstderr:\n{run.Error}");
        using var again = new GameProcess();

        var (code, output, error) = PlaythroughRun.Play(again, PlaythroughRun.Seed);

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        var first = run.Saved;
        var second = SavedState.Read(PlaythroughRun.PrefsFileIn(again));
        Assert.Equal(first.PrefsText, second.PrefsText);
        Assert.Equal(first.Reports, second.Reports);
    }

    [Fact]
    public void Restart_AfterThePlaythrough_ResumesAtTheSavedLevelWithTheSavedCurrency()
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout:\n{run.Output}\nstderr:\n{run.Error}");
        using var game = new GameProcess();
        var prefs = PlaythroughRun.PrefsFileIn(game);
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.Copy(run.PrefsFile, prefs);
        var order = run.Saved.LevelList;
        // The level to play is the saved order's entry at the saved level's place in it.
        var resumed = Levels.GameLevels.Scenes[order[LevelCount % order.Count]];
        // Start the level, and earn 150 coins (M) so the save holds a currency amount the next process must keep.
        var script = InputScript.Empty.Tap(90, 540, 960).Key(120, "M").Save(game.Folder, "resume.txt");

        var first = game.Run("--headless", "--input", script, "--frames", "150", "--prefs", prefs, "--seed", "3");
        var afterFirst = SavedState.Read(prefs);
        var second = game.Run("--headless", "--input", script, "--frames", "150", "--prefs", prefs, "--seed", "4");
        var afterSecond = SavedState.Read(prefs);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, $"exits {first.ExitCode}, {second.ExitCode}\n{first.Output}\n{second.Output}");
        Assert.Equal([resumed], Lines(first.Output, "Initalized Level: "));
        Assert.Equal([resumed], Lines(second.Output, "Initalized Level: "));
        Assert.DoesNotContain("Create level List", first.Output + second.Output, StringComparison.Ordinal);
        Assert.Equal((LevelCount, 150), (afterFirst.Level, afterFirst.Currency0));
        Assert.Equal((LevelCount, 300), (afterSecond.Level, afterSecond.Currency0));
        Assert.Equal(order, afterSecond.LevelList);
        // Both processes started the saved level (the report file is new in this folder).
        var started = $"started {LevelCount.ToString(CultureInfo.InvariantCulture)}";
        Assert.Equal([started, started], afterSecond.Reports);
    }

    private static List<string> Lines(string output, string prefix) =>
        [.. output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..])];
}
