using Game.Tests.EndToEnd;
using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>
/// Every level of the level configuration played by its input scripts (tests/scripts/level-N-win.txt and
/// level-N-lose.txt) in the built game, headless, each from the saved level just before it: the winning taps advance
/// "Level" and report the completion; the losing taps report a fail and keep "Level"; a countdown level left alone
/// after its start tap fails only once its time has run out.
/// </summary>
public sealed class LevelScriptRunTests
{
    public static TheoryData<int> Levels => GameLevels.Numbers;

    [Fact]
    public void Level1Win_FreshSave_SavesLevel1AndReportsTheCompletion()
    {
        using var game = new GameProcess();

        var run = LevelScripts.Run(game, "level-1-win.txt", savedLevel: null, LevelScripts.FramesFor(1, "level-1-win.txt"));

        Assert.Equal(1, run.SavedLevel);
        Assert.Equal(["started 0", "completed 0"], run.Reports);
        Assert.Contains($"Initalized Level: {GameLevels.Scene(1)}", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Level1Lose_FreshSave_ReportsAFailAndSavesNoProgress()
    {
        using var game = new GameProcess();

        var run = LevelScripts.Run(game, "level-1-lose.txt", savedLevel: null, LevelScripts.FramesFor(1, "level-1-lose.txt"));

        // A fresh save never writes "Level" until a win.
        Assert.True(run.SavedLevel is -1 or 0, $"the saved level is {run.SavedLevel}");
        Assert.Equal(["started 0", "failed 0"], run.Reports);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelWin_SavedOnThePreviousLevel_AdvancesTheSavedLevelAndReportsTheCompletion(int level)
    {
        using var game = new GameProcess();
        var script = $"level-{level}-win.txt";

        var run = LevelScripts.Run(game, script, savedLevel: level - 1, LevelScripts.FramesFor(level, script));

        Assert.Contains($"Initalized Level: {GameLevels.Scene(level)}", run.Output, StringComparison.Ordinal);
        Assert.True(InputScript.Load(script).Events.All(e => e.Contains(" down ", StringComparison.Ordinal) || e.Contains(" up ", StringComparison.Ordinal)),
            $"{script} does more than tap");
        Assert.Equal(level, run.SavedLevel);
        Assert.Equal([$"started {level - 1}", $"completed {level - 1}"], run.Reports);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelLose_WrongSequence_ReportsAFailAndKeepsTheSavedLevel(int level)
    {
        using var game = new GameProcess();
        var script = $"level-{level}-lose.txt";

        var run = LevelScripts.Run(game, script, savedLevel: level - 1, LevelScripts.FramesFor(level, script));

        Assert.Equal(level - 1, run.SavedLevel);
        Assert.Equal([$"started {level - 1}", $"failed {level - 1}"], run.Reports);
    }

    /// <summary>
    /// Seeds besides <see cref="LevelScripts.Seed"/>: a seed gives the balls other sizes and so other paths, and a
    /// ball that comes to rest on a plate or in a gap, neither in the cart nor out of play, keeps its level from ever
    /// ending. These are seeds at which such resting places showed.
    /// </summary>
    private static readonly int[] LoseSeeds = [5, 9, 15];

    private const int WinSeed = 24;

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task LevelWinAndLose_OtherSeeds_StillWinAndFail(int level)
    {
        (string Script, int Seed, string Outcome)[] runs =
        [
            .. LoseSeeds.Select(seed => ($"level-{level}-lose.txt", seed, "failed")),
            ($"level-{level}-win.txt", WinSeed, "completed"),
        ];

        var reports = await Task.WhenAll(runs.Select(r => Task.Run(() =>
        {
            using var game = new GameProcess();
            var run = LevelScripts.Run(game, r.Script, savedLevel: level - 1, LevelScripts.FramesFor(level, r.Script), r.Seed);
            return $"{r.Script} seed {r.Seed}: {string.Join(", ", run.Reports)}";
        })));

        Assert.Equal([.. runs.Select(r => $"{r.Script} seed {r.Seed}: started {level - 1}, {r.Outcome} {level - 1}")], reports);
    }

    /// <summary>
    /// Runs that once never ended: on level 2 a ball sat in the notch where a wall's two roof pieces cross (seed 56),
    /// or waited on the shelf, which the lose left on both screws (150, 222, 238); the win at 150 fell a ball short.
    /// tests/scripts/sweep-seeds.py finds such seeds over a wide range.
    /// </summary>
    [Theory]
    [InlineData(2, "lose", 56)]
    [InlineData(2, "lose", 150)]
    [InlineData(2, "lose", 222)]
    [InlineData(2, "lose", 238)]
    [InlineData(2, "win", 150)]
    public void LevelScript_SeedsThatOnceNeverEnded_EndAsTheScriptSays(int level, string kind, int seed)
    {
        using var game = new GameProcess();
        var script = $"level-{level}-{kind}.txt";

        var run = LevelScripts.Run(game, script, savedLevel: level - 1, LevelScripts.FramesFor(level, script), seed);

        Assert.Equal([$"started {level - 1}", $"{(kind == "win" ? "completed" : "failed")} {level - 1}"], run.Reports);
    }

    public static TheoryData<int> CountdownLevels => [.. Enumerable.Range(1, GameLevels.Count).Where(l => GameLevels.Countdown(l) is not null)];

    [Theory]
    [MemberData(nameof(CountdownLevels))]
    public void CountdownLevel_StartedThenLeftAlone_FailsOnlyWhenTheCountdownHasRunOut(int level)
    {
        // Only the win script's start tap; the countdown runs from its release and the fail comes 1.6 s (96 frames)
        // after it reaches zero.
        var win = InputScript.Load($"level-{level}-win.txt");
        var start = win.FirstDownFrame;
        var runsOut = start + 1 + (long)MathF.Ceiling(GameLevels.Countdown(level)!.Value * 60);
        using var before = new GameProcess();
        using var after = new GameProcess();
        var alone = win.Before(start + 2);

        var early = LevelScripts.Run(before, alone.Save(before.Folder, "alone.txt"), savedLevel: level - 1, (int)runsOut + 60);
        var late = LevelScripts.Run(after, alone.Save(after.Folder, "alone.txt"), savedLevel: level - 1, (int)runsOut + 200);

        Assert.Equal([$"started {level - 1}"], early.Reports);
        Assert.Equal([$"started {level - 1}", $"failed {level - 1}"], late.Reports);
        Assert.Equal(level - 1, late.SavedLevel);
    }
}
