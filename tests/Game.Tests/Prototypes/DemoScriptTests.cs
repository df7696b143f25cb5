/*
 * Runs the built game in a child process and judges it by exit code, output, log and save files.
 * Each test owns a GameProcess whose folder and data home keep the files of that run to itself,
 * and disposes it at the end. One run plays the whole demo from an input script, one is refused at
 * boot, and one checks where the demo saves by default.
 */
using System.Text.Json;
using Game.Tests.Shell;

namespace Game.Tests.Prototypes;

/// <summary>The built game run as a child process through the prototype demo's input script.</summary>
public sealed class DemoScriptTests
{
    private const string Script = "tests/scripts/prototypes.txt";

    // The repository's script, found from the test's output folder upwards.
    private static string ScriptPath()
    {
        // Climbs from the output folder to the root and takes the first folder that holds the
        // script, so the depth of the build output does not matter. At the root Parent is null,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, Script);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{Script} is not above {AppContext.BaseDirectory}; run the tests from the repository.");
    }

    [Fact]
    public void Headless_PrototypesScript_WinsAllFourLevelsWithoutALoggedError()
    {
        using var game = new GameProcess();
        var prefs = Path.Combine(game.Folder, "prefs.json");
        var log = Path.Combine(game.Folder, "game.log");

        var (code, output, error) = game.Run("--headless", "--frames", "2000", "--seed", "5", "--levels", "prototypes",
            "--input", ScriptPath(), "--prefs", prefs, "--log", log);

        // The exit code is checked first and shown with both output streams, because after a
        // failed run the log or the save may not exist to be read.
        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        // Compares whole lines, so a longer message that merely contains the word is not counted.
        // One such line is expected per level won.
        Assert.Equal(4, lines.Count(l => l == "Success"));
        Assert.Contains("HpUpgrade", lines);
        Assert.Contains("Damage Upgrade", lines);
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        var ints = saved.RootElement.GetProperty("int");
        Assert.Equal(4, ints.GetProperty("Level").GetInt32());
        Assert.Equal(50, ints.GetProperty("Currency0").GetInt32());
    }

    [Fact]
    public void Headless_UnknownLevelConfiguration_FailsTheBootNamingTheConfigurations()
    {
        using var game = new GameProcess();

        var (code, output, error) = game.Run("--headless", "--frames", "5", "--levels", "nosuch");

        // A name the data files do not have is a bad command line.
        Assert.Equal(2, code);
        Assert.Contains("--levels nosuch: there is no level configuration", error, StringComparison.Ordinal);
        Assert.Contains("game, prototypes", error, StringComparison.Ordinal);
        // A refused boot must end before anything is saved, so even the default file may not
        // appear.
        Assert.False(File.Exists(Path.Combine(game.DataHome, "ScrewPlateGame", "prefs.json")), $"the game's own save was touched\n{output}{error}");
    }

    [Fact]
    public void Headless_PrototypesWithoutPrefs_SavesBesideButApartFromTheGamesOwnFile()
    {
        using var game = new GameProcess();

        // No --prefs is passed, so the game picks the file itself. 200 frames are enough for it to
        // be written.
        var (code, output, error) = game.Run("--headless", "--frames", "200", "--levels", "prototypes");

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        var folder = Path.Combine(game.DataHome, "ScrewPlateGame");
        Assert.True(File.Exists(Path.Combine(folder, "prefs-prototypes.json")), $"no prefs-prototypes.json in {folder}");
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")), "the game's own save was written");
    }
}
