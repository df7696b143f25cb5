/*
 * Renders a named scene in a separate process and lets a test sample the resulting picture by
 * logical position. Take starts the probe, waits for it, then loads the PNG and the JSON of named
 * points written beside it. The instance keeps a Letterbox fitted to the picture's size, and the
 * logical lookups go through it to turn logical points into window pixels. Windows count rows from
 * the top and the image from the bottom, so each lookup also flips y.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine.Backend;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>
/// Runs the render probe (tests/RenderProbe) as a child process under the current display and reads back its
/// screenshot and the logical points its scene reported.
/// </summary>
internal sealed class ProbeShot
{
    private readonly Letterbox box;

    private ProbeShot(Texture image, Dictionary<string, Vector2> points, string path)
    {
        Image = image;
        Points = points;
        Path = path;
        box = Letterbox.Fit(image.Width, image.Height);
    }

    public Texture Image { get; }
    public Dictionary<string, Vector2> Points { get; }
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the calls below spell out the full
    /// name.
    /// </summary>
    public string Path { get; }

    /// <summary>
    /// Returns only after the probe has exited with code 0; a missing display, a timeout or another
    /// exit code fails the calling test, and the last two include the probe's output. The default
    /// 540 × 960 window is half the 1080 × 1920 logical screen in each direction.
    /// </summary>
    public static ProbeShot Take(string scene, int width = 540, int height = 960)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        var root = RepositoryRoot();
        var folder = Directory.CreateTempSubdirectory("render-probe-").FullName;
        var shot = System.IO.Path.Combine(folder, scene + ".png");
        var font = System.IO.Path.Combine(root, "src", "Game", "assets", "fonts", "DejaVuSans.ttf");
        var start = new ProcessStartInfo(HelperProgram.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The numbers use the invariant culture so the machine's locale cannot change them, and
        // ArgumentList passes each value as one argument even if a path contains spaces.
        foreach (var a in new[] { HelperProgram.Dll("RenderProbe"), scene, shot, font, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the probe runs. Waiting first and reading later could hang,
        // as a child blocks once a pipe's buffer is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // The whole tree has to end, because a surviving grandchild could hold the pipes open
            // and the Result reads below would then wait for it.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the render probe did not finish within 90 s\n{stdout.Result}\n{stderr.Result}");
        }
        Assert.True(process.ExitCode == 0, $"the render probe exited {process.ExitCode}\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        // Each point is stored as a two-number array, x then y.
        var points = JsonSerializer.Deserialize<Dictionary<string, float[]>>(File.ReadAllText(shot + ".json"))!
            .ToDictionary(p => p.Key, p => new Vector2(p.Value[0], p.Value[1]));
        return new ProbeShot(Texture.LoadPng(shot), points, shot);
    }

    /// <summary>The screenshot's colour at a logical screen point.</summary>
    public Color At(Vector2 logical)
    {
        var window = box.LogicalToWindow(logical);
        // For a 960-row image, window row 0 is image row 959. The casts drop the fraction,
        // choosing the pixel that contains the point.
        return Image.GetPixel((int)window.X, Image.Height - 1 - (int)window.Y);
    }

    /// <summary>
    /// A name the scene did not report throws KeyNotFoundException.
    /// </summary>
    public Color At(string point) => At(Points[point]);

    /// <summary>The colour of a window pixel (origin top-left, y down), bars included.</summary>
    public Color AtWindow(int x, int y) => Image.GetPixel(x, Image.Height - 1 - y);

    /// <summary>Window pixels per logical unit.</summary>
    public float Scale => box.Scale;

    /// <summary>Every pixel colour in a logical square of half-size <paramref name="radius"/> around a point.</summary>
    public IEnumerable<Color> Around(Vector2 logical, float radius)
    {
        // One window pixel in logical units: at scale 0.5 the step is 2, so neighbouring samples
        // fall on neighbouring pixels.
        var step = 1f / box.Scale;
        for (var y = logical.Y - radius; y <= logical.Y + radius; y += step)
            for (var x = logical.X - radius; x <= logical.X + radius; x += step)
                yield return At(new Vector2(x, y));
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The default tolerance is about 15
    /// steps of a 0 to 255 channel.
    /// </summary>
    public static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file, so it works
        // at any build output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Cannot find the repository root (Game.slnx) above the test output folder.");
    }

}
