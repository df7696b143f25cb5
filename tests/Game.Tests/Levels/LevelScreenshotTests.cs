using Engine.Storage;
using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>
/// Each level in a real window (Xvfb in CI) just after its start tap, checked on a screenshot for its main colours at
/// the places its scene puts them: the camera's backdrop, the backboard, the plates, dark holes, screw heads, the
/// tinted lenses, the cart, the balls. Points are world positions of the board, seen by the play view (orthographic,
/// half-height 6.4, centred on the origin); the colours are the materials as the level's light shows them.
/// </summary>
public sealed class LevelScreenshotTests
{
    // Frame 100 taps the start page; by 170 the play view has blended in and no screw has been touched yet.
    private const int ShotFrame = 170;

    private const uint Backdrop = 0x243B55;
    private const uint Board = 0xFFFAD1;
    private const uint HoleWell = 0x1C1B22;
    private const uint ScrewHead = 0xF7FBFF;
    private const uint GoodLens = 0x2C9C62;
    private const uint BadLens = 0xBC464B;
    private const uint Cart = 0xFF9249;
    private const uint Yellow = 0xFFCF46;
    private const uint Blue = 0x56A5FF;
    private const uint Green = 0x4FD590;
    private const uint Red = 0xFF617C;
    private const uint Purple = 0xA27CFF;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4 };

    /// <summary>Per level: (what, world x, world y, colour).</summary>
    private static readonly Dictionary<int, (string What, float X, float Y, uint Colour)[]> Expected = new()
    {
        [1] =
        [
            ("backboard", -2.6f, -4.8f, Board), ("yellow bar", 0f, 2.5f, Yellow), ("free hole", 2.4f, 3.9f, HoleWell),
            ("screw head", 1.1f, 2.6f, ScrewHead), ("x2 lens", 1.9f, -0.6f, GoodLens), ("cart", 0.7f, -3.9f, Cart),
        ],
        [2] =
        [
            ("backboard", -2.6f, -4.8f, Board), ("yellow bar", -1f, 3.4f, Yellow), ("blue shelf", 0.35f, 1.2f, Blue),
            ("free hole", 2.3f, 3.9f, HoleWell), ("-4 lens", -1.7f, -0.9f, BadLens), ("x4 lens", 2.2f, -0.9f, GoodLens),
            ("cart", 1f, -4.2f, Cart),
        ],
        [3] =
        [
            ("backboard", -2.6f, -4.8f, Board), ("green long bar", -0.8f, 3f, Green), ("red gate", 1.2f, 1f, Red),
            ("free hole", -2.6f, 1.6f, HoleWell), ("-10 lens", -1f, -1.7f, BadLens), ("x2 lens", 2.85f, -1.2f, GoodLens),
            ("cart", 1.25f, -4.6f, Cart),
        ],
        [4] =
        [
            ("backboard", -2.6f, -4.8f, Board), ("purple bar", -1.4f, 3.7f, Purple), ("blue shelf", -0.1f, 2f, Blue),
            ("green ramp", 0.6f, -0.5f, Green), ("free hole", 2.6f, 3.7f, HoleWell), ("x4 lens", 1.5f, 0.6f, GoodLens),
            ("x10 lens", 1.65f, -2.4f, GoodLens), ("-20 lens", -2.3f, -2.2f, BadLens), ("large cart", 0.05f, -5.3f, Cart),
        ],
    };

    /// <summary>Per level, the band (world x from, x to, y) the resting balls sit in.</summary>
    private static readonly Dictionary<int, (float X0, float X1, float Y)> Balls = new()
    {
        [1] = (-0.6f, 0.6f, 2.84f),
        [2] = (-1.6f, -0.4f, 3.74f),
        [3] = (-1.05f, 1.05f, 3.34f),
        [4] = (-1.1f, -0.3f, 3.95f),
    };

    [DisplayTheory]
    [MemberData(nameof(Levels))]
    public void Window_LevelAtStart_ShowsItsBoardInItsColours(int level)
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        var image = Shoot(game, level, ShotFrame);

        Assert.True(Share(image, 4, image.Height - 60, 6, 40, Backdrop) > 0.9, "the camera's backdrop does not frame the board");
        var wrong = Expected[level]
            .Select(e => (e.What, Share: Share(image, e.X, e.Y, e.Colour)))
            .Where(e => e.Share < 0.6)
            .Select(e => $"{e.What} ({e.Share:P0} of its patch in colour)")
            .ToList();
        Assert.True(wrong.Count == 0, $"level {level}: wrong colours for {string.Join(", ", wrong)}");
        var (x0, x1, y) = Balls[level];
        var ballPixels = Count(image, x0, x1, y - 0.12f, y + 0.12f, Saturated);
        Assert.True(ballPixels > 150, $"level {level}: only {ballPixels} coloured ball pixels over the bar");
        // The countdown level writes the HUD's countdown label (white, just under the top bar); the others leave it empty.
        var label = CountPixels(image, 390, 280, 300, 80, c => (c & 0xFF) >= 240 && (c >> 8 & 0xFF) >= 240);
        if (level == 3) Assert.True(label > 150, $"no countdown on level 3 ({label} white pixels)");
        else Assert.True(label < 20, $"level {level} shows a countdown ({label} white pixels)");
    }

    [DisplayFact]
    public void Window_Level1Falling_DrawsTheBallsWithTrails()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        // The win script frees the bar's right end at frame 220; at 290 the balls are on their way to the lens.
        var image = Shoot(game, 1, 290);

        var coloured = Count(image, 0.05f, 2.4f, -0.3f, 2.2f, Saturated);
        // Four balls alone cover about 700 pixels of this window; their trails at least as many again.
        Assert.True(coloured > 1200, $"{coloured} coloured pixels between the bar and the lens: the trails are missing");
    }

    [DisplayFact]
    public void Window_Level1AtStart_SmoothsEdgesAndShadowsTheBoard()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        var image = Shoot(game, 1, ShotFrame);

        // The left funnel into the cart is a grey bar at 40°: along its edges the pixels blend its grey into the
        // board (a stair-stepped edge has none); no shadow falls in this box.
        var (fx, fy) = Pixel(image, 0.15f, -2.75f);
        var grey = image.Pixels[fy * image.Width + fx];
        var blended = Count(image, -0.2f, 0.5f, -3.05f, -2.45f, c => IsBlend(c, grey, Board));
        Assert.True(blended > 40, $"only {blended} blended pixels along the funnel's diagonal edges");

        // The cart stands off the board: below and left of it the board lies in its shadow.
        var board = Luma(image, -2.6f, -4.8f);
        var shadow = Luma(image, 0.3f, -4.8f);
        Assert.True(board - shadow > 25, $"the board beside the cart is not shaded: {shadow:0} against {board:0} elsewhere");
    }

    private static bool IsBlend(uint rgba, uint inside, uint outsideRgb)
    {
        Span<float> c = [rgba >> 24, rgba >> 16 & 0xFF, rgba >> 8 & 0xFF];
        Span<float> a = [inside >> 24, inside >> 16 & 0xFF, inside >> 8 & 0xFF];
        Span<float> b = [outsideRgb >> 16, outsideRgb >> 8 & 0xFF, outsideRgb & 0xFF];
        float dot = 0, length = 0;
        for (var i = 0; i < 3; i++)
        {
            dot += (c[i] - b[i]) * (a[i] - b[i]);
            length += (a[i] - b[i]) * (a[i] - b[i]);
        }
        var t = dot / length;
        if (t is <= 0.15f or >= 0.85f) return false;
        float residual = 0;
        for (var i = 0; i < 3; i++) residual += MathF.Pow(c[i] - b[i] - t * (a[i] - b[i]), 2);
        return MathF.Sqrt(residual) < 20f;
    }

    // Mean luma of the 7 × 7 patch around world (x, y).
    private static double Luma(PngImage image, float x, float y)
    {
        var (px, py) = Pixel(image, x, y);
        double sum = 0;
        for (var j = py - 3; j <= py + 3; j++)
            for (var i = px - 3; i <= px + 3; i++)
            {
                var c = image.Pixels[j * image.Width + i];
                sum += 0.299 * (c >> 24) + 0.587 * (c >> 16 & 0xFF) + 0.114 * (c >> 8 & 0xFF);
            }
        return sum / 49;
    }

    private static PngImage Shoot(GameProcess game, int level, int frame)
    {
        var prefs = Path.Combine(game.Folder, "prefs.json");
        if (level > 1)
        {
            var store = new FilePreferenceStore(prefs);
            store.SetInt("Level", level - 1);
            store.SetString("LevelList", LevelScripts.IdentityOrder);
        }
        var shot = Path.Combine(game.Folder, $"level{level}.png");
        var (code, output, error) = game.Run("--frames", (frame + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", $"{frame}:{shot}", "--seed", LevelScripts.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--prefs", prefs, "--input", LevelScripts.PathOf($"level-{level}-win.txt"));
        Assert.True(code == 0 && File.Exists(shot), $"exit {code}, no screenshot at {shot}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains($"Initalized Level: Level{level}", output, StringComparison.Ordinal);
        return PngImage.Read(shot);
    }

    private static bool Saturated(uint rgba)
    {
        int r = (int)(rgba >> 24), g = (int)(rgba >> 16 & 0xFF), b = (int)(rgba >> 8 & 0xFF);
        return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) >= 90;
    }

    private static bool Near(uint rgba, uint rgb) =>
        Math.Abs((int)(rgba >> 24) - (int)(rgb >> 16)) <= 40
        && Math.Abs((int)(rgba >> 16 & 0xFF) - (int)(rgb >> 8 & 0xFF)) <= 40
        && Math.Abs((int)(rgba >> 8 & 0xFF) - (int)(rgb & 0xFF)) <= 40;

    // World to image pixels through the play view: 150 logical units a world unit, scaled to the window's width.
    private static (int X, int Y) Pixel(PngImage image, float x, float y)
    {
        var k = image.Width / 1080f;
        return ((int)MathF.Round((540f + 150f * x) * k), (int)MathF.Round((960f - 150f * y) * k));
    }

    /// <summary>The share of a 7 × 7 pixel patch around world (x, y) near <paramref name="rgb"/>.</summary>
    private static double Share(PngImage image, float x, float y, uint rgb)
    {
        var (px, py) = Pixel(image, x, y);
        return Share(image, px - 3, py - 3, 7, 7, rgb);
    }

    private static double Share(PngImage image, int x, int y, int w, int h, uint rgb) =>
        CountPixelsRaw(image, x, y, w, h, c => Near(c, rgb)) / (double)(w * h);

    private static int Count(PngImage image, float x0, float x1, float y0, float y1, Func<uint, bool> match)
    {
        var (ax, ay) = Pixel(image, x0, y1);
        var (bx, by) = Pixel(image, x1, y0);
        return CountPixelsRaw(image, ax, ay, bx - ax, by - ay, match);
    }

    // A rectangle in logical units (1080 × 1920 from the top left).
    private static int CountPixels(PngImage image, int x, int y, int w, int h, Func<uint, bool> match)
    {
        var k = image.Width / 1080f;
        return CountPixelsRaw(image, (int)(x * k), (int)(y * k), (int)(w * k), (int)(h * k), match);
    }

    private static int CountPixelsRaw(PngImage image, int x, int y, int w, int h, Func<uint, bool> match)
    {
        var n = 0;
        for (var j = Math.Max(0, y); j < Math.Min(image.Height, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(image.Width, x + w); i++)
                if (match(image.Pixels[j * image.Width + i])) n++;
        return n;
    }
}
