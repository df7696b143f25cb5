using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>
/// The four levels played by their input scripts (tests/scripts/level-N-*.txt) in the built game, headless, each from
/// the saved level just before it: the winning taps advance "Level" and report the completion; a wrong sequence, and
/// the countdown level left alone, report a fail and keep "Level".
/// </summary>
public sealed class LevelScriptRunTests
{
    [Fact]
    public void Level1Win_FreshSave_SavesLevel1AndReportsTheCompletion()
    {
        using var game = new GameProcess();

        var run = LevelScripts.Run(game, "level-1-win.txt", savedLevel: null, frames: 600);

        Assert.Equal(1, run.SavedLevel);
        Assert.Equal(["started 0", "completed 0"], run.Reports);
        Assert.Contains("Initalized Level: Level1", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Level1Lose_FreshSave_ReportsAFailAndSavesNoProgress()
    {
        using var game = new GameProcess();

        var run = LevelScripts.Run(game, "level-1-lose.txt", savedLevel: null, frames: 600);

        // A fresh save never writes "Level" until a win.
        Assert.True(run.SavedLevel is -1 or 0, $"the saved level is {run.SavedLevel}");
        Assert.Equal(["started 0", "failed 0"], run.Reports);
    }

    public static TheoryData<int, int> Wins => new()
    {
        // level (from 1), frames: the win comes about 2 s after the cart is full, 100 to 150 frames before these
        { 2, 800 },
        { 3, 850 },
        { 4, 950 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void LevelWin_SavedOnThePreviousLevel_AdvancesTheSavedLevelAndReportsTheCompletion(int level, int frames)
    {
        using var game = new GameProcess();

        var run = LevelScripts.Run(game, $"level-{level}-win.txt", savedLevel: level - 1, frames);

        Assert.Contains($"Initalized Level: Level{level}", run.Output, StringComparison.Ordinal);
        Assert.Equal(level, run.SavedLevel);
        Assert.Equal([$"started {level - 1}", $"completed {level - 1}"], run.Reports);
    }

    public static TheoryData<string, int, int> Losses => new()
    {
        // script, level (from 1), frames
        { "level-2-lose.txt", 2, 600 },
        { "level-3-lose.txt", 3, 900 },
        { "level-4-lose.txt", 4, 900 },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void LevelLose_WrongSequence_ReportsAFailAndKeepsTheSavedLevel(string script, int level, int frames)
    {
        using var game = new GameProcess();

        var run = LevelScripts.Run(game, script, savedLevel: level - 1, frames);

        Assert.Equal(level - 1, run.SavedLevel);
        Assert.Equal([$"started {level - 1}", $"failed {level - 1}"], run.Reports);
    }

    [Fact]
    public void Level3_StartedThenLeftAlone_FailsOnlyWhenTheCountdownHasRunOut()
    {
        // 40 s from the start tap (frame 101) runs out near frame 2500; the fail comes 1.6 s (96 frames) later.
        using var before = new GameProcess();
        using var after = new GameProcess();

        var early = LevelScripts.Run(before, "level-3-timeout.txt", savedLevel: 2, frames: 2450);
        var late = LevelScripts.Run(after, "level-3-timeout.txt", savedLevel: 2, frames: 2700);

        Assert.Equal(["started 2"], early.Reports);
        Assert.Equal(["started 2", "failed 2"], late.Reports);
        Assert.Equal(2, late.SavedLevel);
    }
}
