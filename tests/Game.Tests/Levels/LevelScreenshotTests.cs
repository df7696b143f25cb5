using System.Globalization;
using System.Numerics;
using Engine.Storage;
using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>
/// Each level of the level configuration in a real window (Xvfb in CI) just after its start tap, checked on a
/// screenshot for its main colours at the places its scene file puts them: the camera's backdrop, the backboard, the
/// plates, dark free holes, screw heads, the tinted lenses, the cart, the balls. Points are world positions of the
/// board, seen by the play view (orthographic, half-height 6.4, centred on the origin); the colours are the
/// materials as the level's light shows them.
/// </summary>
public sealed class LevelScreenshotTests
{
    // Frame 100 taps the start page; by 170 the play view has blended in and no screw has been touched yet.
    private const int ShotFrame = 170;

    private const uint Board = 0xFFFAD1;
    private const uint HoleWell = 0x1C1B22;
    // Polished steel where the light falls, its glint included.
    private const uint ScrewHead = 0xD8E0EE;
    private const uint GoodLens = 0x75DA94;
    private const uint BadLens = 0xFD877C;
    private const uint Cart = 0xFF9249;

    /// <summary>The plate materials as the levels' light shows them.</summary>
    private static readonly Dictionary<string, uint> PlateColours = new()
    {
        ["PlateYellowMaterial"] = 0xFFCF46,
        ["PlateBlueMaterial"] = 0x56A5FF,
        ["PlateGreenMaterial"] = 0x4FD590,
        ["PlateRedMaterial"] = 0xFF617C,
        ["PlatePurpleMaterial"] = 0xA27CFF,
    };

    public static TheoryData<int> Levels => GameLevels.Numbers;

    /// <summary>
    /// Where a level's pieces should show, read from its scene: the backboard's lower left, each plate at a point of
    /// it that nothing in front hides, the free holes' wells, the screw heads' lit side, each lens's glass either side
    /// of its label, the cart's bucket.
    /// </summary>
    private static List<(string What, Vector2 At, uint Colour)> Expected(LevelBoard board)
    {
        var expected = new List<(string, Vector2, uint)>();
        var backboard = Assert.Single(board.Of("Backboard"));
        expected.Add(("backboard", backboard.At + new Vector2(-backboard.Scale.X / 2 + 0.7f, -backboard.Scale.Y / 2 + 1.2f), Board));
        foreach (var plate in board.Plates)
        {
            var material = plate.OverriddenMaterial ?? "PlateBlueMaterial";
            Assert.True(PlateColours.TryGetValue(material, out var colour), $"{plate}: no known colour for {material}");
            var across = plate.Template == "PlateTray" ? -0.6f : 0f;
            float[] along = [0f, -0.4f, 0.4f, -0.75f, 0.75f, -1.15f, 1.15f];
            var visible = along.Select(a => plate.Local(a, across)).Where(p => !board.Covers(p, plate)).Take(1).ToList();
            Assert.True(visible.Count == 1, $"{plate}: every sample point of the plate is hidden by something in front of it");
            expected.Add((plate.Name, visible[0], colour));
        }
        expected.AddRange(board.FreeHoles.Select(h => ($"free {h.Name}", h.At, HoleWell)));
        expected.AddRange(board.Of("Screw").Select(s => ($"{s.Name} head", s.At + new Vector2(0.1f, 0.1f), ScrewHead)));
        foreach (var lens in board.Of("Lens"))
        {
            var colour = lens.LensKind.StartsWith("min", StringComparison.Ordinal) ? BadLens : GoodLens;
            foreach (var side in new[] { -0.6f, 0.6f })
            {
                var at = lens.Local(side * lens.Scale.X, 0);
                if (!board.Covers(at, lens)) expected.Add(($"{lens.Name} ({lens.LensKind})", at, colour));
            }
        }
        expected.AddRange(board.Of("Cart").Select(c => (c.Name, c.At + new Vector2(-0.6f * c.Scale.X, -0.5f * c.Scale.Y), Cart)));
        return expected;
    }

    [DisplayTheory]
    [MemberData(nameof(Levels))]
    public void Window_LevelAtStart_ShowsItsBoardInItsColours(int level)
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        var board = LevelBoard.Load(level);
        using var game = new GameProcess();
        var image = Shoot(game, level, ShotFrame);

        var backdrop = uint.Parse(board.Backdrop.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        Assert.True(Share(image, 4, image.Height - 60, 6, 40, backdrop) > 0.9, "the camera's backdrop does not frame the board");
        var wrong = Expected(board)
            .Select(e => (e.What, e.At, Share: Share(image, e.At.X, e.At.Y, e.Colour)))
            .Where(e => e.Share < 0.6)
            .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.What} at ({e.At.X:0.##}, {e.At.Y:0.##}): {e.Share:P0} of its patch in colour"))
            .ToList();
        Assert.True(wrong.Count == 0, $"level {level}: wrong colours for {string.Join(", ", wrong)}");
        // The balls' longest row, as placed: they have not moved yet.
        var row = board.Of("LevelBall").GroupBy(b => MathF.Round(b.At.Y, 2)).MaxBy(g => g.Count());
        Assert.True(row is not null, $"level {level} places no balls");
        var (x0, x1, y) = (row.Min(b => b.At.X) - 0.18f, row.Max(b => b.At.X) + 0.18f, row.Key);
        var ballPixels = Count(image, x0, x1, y - 0.12f, y + 0.12f, Saturated);
        Assert.True(ballPixels > 35 * row.Count(), $"level {level}: only {ballPixels} coloured ball pixels in the row of {row.Count()} at y {y}");
        // A countdown level writes the HUD's countdown label (white, just under the top bar); the others leave it empty.
        var label = CountPixels(image, 390, 280, 300, 80, c => (c & 0xFF) >= 240 && (c >> 8 & 0xFF) >= 240);
        if (GameLevels.Countdown(level) is not null) Assert.True(label > 150, $"no countdown on level {level} ({label} white pixels)");
        else Assert.True(label < 20, $"level {level} shows a countdown ({label} white pixels)");
    }

    [DisplayFact]
    public void Window_Level1Falling_DrawsTheBallsWithTrails()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        // The win script frees the bar's right end at frame 220; at 290 the balls are on their way down to the lens.
        var image = Shoot(game, 1, 290);

        var coloured = Count(image, 0.05f, 2.4f, -0.3f, 2.2f, Saturated);
        var washed = Count(image, 0.05f, 2.4f, -0.3f, 2.2f, Washed);
        // One ball covers about 175 pixels of this window. The short trails fade out behind them: their translucent
        // pixels are the only ones of a ball's hue blended with the board there (none without trails).
        Assert.True(coloured > 175, $"{coloured} coloured pixels between the bar and the lens: the balls are missing");
        Assert.True(washed > 40, $"{washed} translucent ball-coloured pixels between the bar and the lens: the trails are missing");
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

        // The cart stands off the board: just left of its foot the board lies in its shadow.
        var board = Luma(image, -2.6f, -4.8f);
        var shadow = Luma(image, 0.4f, -4.5f);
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
            using var store = new FilePreferenceStore(prefs);
            store.SetInt("Level", level - 1);
            store.SetString("LevelList", GameLevels.IdentityOrder);
        }
        var shot = Path.Combine(game.Folder, $"level{level}.png");
        var (code, output, error) = game.Run("--frames", (frame + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", $"{frame}:{shot}", "--seed", LevelScripts.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--prefs", prefs, "--input", LevelScripts.PathOf($"level-{level}-win.txt"));
        Assert.True(code == 0 && File.Exists(shot), $"exit {code}, no screenshot at {shot}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains($"Initalized Level: {GameLevels.Scene(level)}", output, StringComparison.Ordinal);
        return PngImage.Read(shot);
    }

    /// <summary>A ball's colour washed out over the light board: what a translucent trail leaves, and no ball is.</summary>
    private static bool Washed(uint rgba)
    {
        int r = (int)(rgba >> 24), g = (int)(rgba >> 16 & 0xFF), b = (int)(rgba >> 8 & 0xFF);
        var s = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
        return s >= 60 && Math.Min(r, Math.Min(g, b)) >= 120;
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
