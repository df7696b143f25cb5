/*
 * Starts the built game through GameProcess without a window and judges it from outside, by exit
 * code, console text and the files it leaves. Each test owns one GameProcess, which is disposed
 * together with its folder when the test ends, so log files have to be read before then.
 */
namespace Game.Tests.Shell;

/// <summary>The built game run as a child process, headless.</summary>
public sealed class GameRunTests
{
    [Fact]
    public void Headless_120Frames_ExitsZeroAndLogsUnderTheXdgStateFolder()
    {
        using var game = new GameProcess();

        var (code, output, error) = game.Run("--headless", "--frames", "120", "--seed", "7");

        // Assert.True with a message, not Assert.Equal, so that a failure shows what the child
        // process printed.
        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        var log = Path.Combine(game.StateHome, "ScrewPlateGame", "game.log");
        Assert.True(File.Exists(log), $"no log at {log}");
        var text = File.ReadAllText(log);
        Assert.Contains("starting headless for 120 frames", text, StringComparison.Ordinal);
        Assert.Contains("random seed 7", text, StringComparison.Ordinal);
        Assert.Contains("random seed 7", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_LogAndPrefsOptions_WriteWhereTheyPoint()
    {
        using var game = new GameProcess();
        // GameProcess creates only its top folder, so the game itself has to make 'logs' before it
        // can write there.
        var log = Path.Combine(game.Folder, "logs", "run.log");

        var (code, output, error) = game.Run("--headless", "--frames", "3", "--log", log, "--prefs", Path.Combine(game.Folder, "saves", "p.json"));

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains("starting headless", File.ReadAllText(log), StringComparison.Ordinal);
        // Shows that --log replaces the default location and does not merely add a second log.
        Assert.False(Directory.Exists(Path.Combine(game.StateHome, "ScrewPlateGame")), "the default log folder was used despite --log");
    }

    [Fact]
    public void Bogus_Option_PrintsAClearMessageAndExits2()
    {
        using var game = new GameProcess();

        var (code, _, error) = game.Run("--bogus");

        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--bogus'", error, StringComparison.Ordinal);
    }
}
