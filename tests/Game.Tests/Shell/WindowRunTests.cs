/*
 * Runs the built game without --headless, so that it opens a window, and judges it from outside by
 * exit code, output, screenshots and level reports. Each test makes its own GameProcess and keeps
 * its files in that folder. Screenshots are asked for as frame:path and read back through
 * PngImage, while input comes from a script file keyed by frame number. The failure tests expect
 * the run to play all its frames and still exit with 1.
 */
namespace Game.Tests.Shell;

/// <summary>The built game in a real window (an X display; Xvfb in CI), run as a child process.</summary>
public sealed class WindowRunTests
{
    [DisplayFact]
    public void Window_Screenshot_SavesAPictureThatIsNotOneFlatColour()
    {
        // Where a display is required, a missing one must fail the test instead of letting it pass
        // unnoticed as skipped.
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        var shot = Path.Combine(game.Folder, "shots", "shot.png");

        // Frame 20 lies within the 30 played. The test does not create the shots folder, so the
        // game has to.
        var (code, output, error) = game.Run("--frames", "30", "--screenshot", "20:" + shot);

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\nstdout:\n{output}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours > 1, "the screenshot is one flat colour");
        Assert.Contains("screenshot of frame 20 saved", output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Window_FirstFrames_ShowTheGamesFrameColourNotTheDeveloperPlaceholder()
    {
        using var game = new GameProcess();
        var shots = Enumerable.Range(1, 3).Select(f => (Frame: f, File: Path.Combine(game.Folder, $"f{f}.png"))).ToArray();

        // Repeats the option for each picture, giving --screenshot 1:..., --screenshot 2:... and
        // --screenshot 3:..., with one more frame played after the last.
        var (code, output, error) = game.Run(["--frames", "4", .. shots.SelectMany(s => new[] { "--screenshot", $"{s.Frame}:{s.File}" })]);

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        foreach (var (frame, file) in shots)
        {
            var image = PngImage.Read(file);
            // The left edge, halfway down: no menu reaches it, so it shows what is under everything.
            var edge = image.Pixels[image.Height / 2 * image.Width + 2];
            // Pixels is one flat array, so in a 540 by 960 picture the index is 480 * 540 + 2 =
            // 259202, the third pixel of the middle row. The last FF of the colour is full alpha.
            Assert.True(edge == 0x243B55FF, $"frame {frame}: the window's edge is #{edge:X8}, not the game's frame colour #243B55FF");
        }
    }

    [DisplayFact]
    public void Window_ScreenshotFolderCannotBeMade_LogsItAndPlaysOn()
    {
        using var game = new GameProcess();
        // A regular file where a folder is needed makes creating the folder fail for any user,
        // root included, which a permission would not.
        var file = Path.Combine(game.Folder, "a-file");
        File.WriteAllText(file, "");

        var (code, output, error) = game.Run("--frames", "8", "--screenshot", $"3:{file}/shots/a.png");

        // The failed picture shows in the exit code although the run itself goes on to its last
        // frame.
        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains("could not write the screenshot", output, StringComparison.Ordinal);
        Assert.Contains("stopped after 8 frames", output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so the failure must be reported as a plain
        // message.
        Assert.DoesNotContain("   at ", output + error, StringComparison.Ordinal);
    }

    // A pipe nobody reads held the library's open, and the game, for good.
    [DisplayFact]
    public void Window_ScreenshotOntoAPipe_LogsItAndPlaysOn()
    {
        using var game = new GameProcess();
        var pipe = Path.Combine(game.Folder, "shot.png");
        // A named pipe that nothing opens for reading; opening it to write would normally wait for
        // a reader.
        Assert.Equal(0, Mkfifo(pipe, 0x1A4));

        var (code, output, error) = game.Run("--frames", "8", "--screenshot", $"3:{pipe}");

        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains($"could not write the screenshot '{pipe}': it is a device or pipe", output, StringComparison.Ordinal);
        Assert.Contains("stopped after 8 frames", output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Window_NoScreenshots_BootsWhileTheWindowOpensThenTakesTheStartTap()
    {
        using var game = new GameProcess();
        // Taps on the first frames, which run before the window shows, and one well after: only the last may count.
        var script = Path.Combine(game.Folder, "taps.txt");
        // Each tap is a down and an up one frame later. The pair at 100 and 101 leaves 39 frames
        // for the level to start and report.
        File.WriteAllText(script, "1 down 540 960\n2 up 540 960\n3 key W\n100 down 540 960\n101 up 540 960\n");
        var prefs = Path.Combine(game.Folder, "saves", "prefs.json");

        var (code, output, error) = game.Run("--frames", "140", "--input", script, "--prefs", prefs);

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        var analytics = Path.Combine(game.Folder, "saves", "analytics.jsonl");
        Assert.True(File.Exists(analytics), $"the start tap was not taken: no level report\nstdout:\n{output}");
        var reports = File.ReadAllLines(analytics).Where(l => l.Length > 0).ToArray();
        // Exactly one start: none would mean that the late tap was lost too.
        Assert.Single(reports, r => r.Contains("\"event\":\"started\"", StringComparison.Ordinal));
        // The W of frame 3 (win at once) was dropped with the other unseen frames' events.
        Assert.DoesNotContain(reports, r => r.Contains("\"event\":\"completed\"", StringComparison.Ordinal));
        Assert.Contains("stopped after 140 frames", output, StringComparison.Ordinal);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);
}
