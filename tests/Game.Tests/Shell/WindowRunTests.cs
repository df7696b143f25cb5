/*
 * Runs the built game in a real window through GameProcess, has it save one frame and reads the
 * file back with PngImage to check its size and that something was drawn.
 */
namespace Game.Tests.Shell;

/// <summary>The built game in a real window (an X display; Xvfb in CI), run as a child process.</summary>
public sealed class WindowRunTests
{
    [DisplayFact]
    public void Window_Screenshot_SavesAPictureThatIsNotOneFlatColour()
    {
        // With REQUIRE_DISPLAY=1 the attribute does not skip, so a missing display fails here with
        // a clear reason.
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        var shot = Path.Combine(game.Folder, "shots", "shot.png");

        // Frame 20 comes before the stop at frame 30; a shot past the last frame would be
        // rejected.
        var (code, output, error) = game.Run("--frames", "30", "--screenshot", "20:" + shot);

        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\nstdout:\n{output}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours > 1, "the screenshot is one flat colour");
        Assert.Contains("screenshot of frame 20 saved", output, StringComparison.Ordinal);
    }
}
