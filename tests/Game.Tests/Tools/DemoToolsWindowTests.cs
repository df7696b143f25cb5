/*
 * Checks the tools demo scene by the pixels of a real window. The test copies its own output
 * folder, rewrites the copy's build list to hold only DemoTools, runs that copy as a child process
 * and counts colours in the screenshot through PngImage. CopyGameBootingDemoTools must come before
 * Run, since it creates the folder that Run uses as working directory. The copy, its data and
 * state folders and the screenshot all live under one temporary folder, which Dispose tries to
 * delete.
 */
using System.Diagnostics;
using Game.Tests.Shell;

namespace Game.Tests.Tools;

/// <summary>
/// The tools demo scene in a real window: a copy of the built game whose build list starts with DemoTools, run as
/// a child process with a screenshot.
/// </summary>
public sealed class DemoToolsWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "demo-tools-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clean-up is best effort: a locked file must not fail the test.
        // DirectoryNotFoundException is an IOException, so a folder that was never made is ignored
        // too.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [DisplayFact]
    public void DemoTools_Screenshot_ShowsTheTriangulatedLInItsColourAndTheRedMarks()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        var game = CopyGameBootingDemoTools();
        var shot = Path.Combine(folder, "shot.png");

        var (code, output) = Run(game, "--frames", "12", "--screenshot", "10:" + shot, "--gizmos");

        Assert.True(code == 0, $"exit {code}\n{output}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The L covers 4 square units, about 40 000 pixels at this camera and window; the unlit colour is exact
        // up to the window's 8-bit rounding.
        var polygon = image.Pixels.Count(p => Near(p, 0xFF, 0x7F, 0x2A, 3));
        // The bound is a quarter of the estimate above, which leaves room for marks drawn over the
        // shape.
        Assert.True(polygon > 10_000, $"only {polygon} pixels of the polygon's colour #FF7F2A\n{output}");
        // Six lit red spheres of radius 0.1 at the corners.
        var marks = image.Pixels.Count(p => R(p) > 120 && G(p) < 50 && B(p) < 50);
        // At about 100 pixels per unit a sphere is some 10 pixels in radius, roughly 300 pixels in
        // area, so six give far more than 100 even when shading darkens part of them. The
        // polygon's own colour is not counted, as its green of 127 is over the limit of 50.
        Assert.True(marks > 100, $"only {marks} red gizmo pixels\n{output}");
    }

    private string CopyGameBootingDemoTools()
    {
        var game = Path.Combine(folder, "game");
        var from = AppContext.BaseDirectory;
        // Folders come first because File.Copy does not create them; making a subfolder also makes
        // 'game' itself.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(game, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(game, Path.GetRelativePath(from, file)));
        // Has to follow the copy loop, since File.Copy throws when the target exists. Only the
        // copy changes, so other tests still boot the normal build list.
        File.WriteAllText(Path.Combine(game, "assets", "scenes", "build.json"), """["DemoTools"]""");
        return Path.Combine(game, "Game.dll");
    }

    private (int Code, string Output) Run(string gameDll, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(gameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // up, block the child and turn the wait into a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        // Result blocks until each stream has ended, so the text is complete.
        return (process.ExitCode, $"stdout:\n{output.Result}\nstderr:\n{error.Result}");
    }

    /// <summary>
    /// Pixels are packed as 0xRRGGBBAA: 0xFF7F2AFF gives 255, 127 and 42.
    /// </summary>
    private static int R(uint p) => (int)(p >> 24);
    private static int G(uint p) => (int)((p >> 16) & 0xFF);
    private static int B(uint p) => (int)((p >> 8) & 0xFF);

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately; alpha is ignored. With 3,
    /// a green of 127 accepts 124 to 130.
    /// </summary>
    private static bool Near(uint p, int r, int g, int b, int tolerance) =>
        Math.Abs(R(p) - r) <= tolerance && Math.Abs(G(p) - g) <= tolerance && Math.Abs(B(p) - b) <= tolerance;
}
