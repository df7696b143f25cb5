using System.Globalization;
using Engine.Storage;
using Game.Tests.Levels;
using Game.Tests.Shell;

namespace Game.Tests.EndToEnd;

/// <summary>
/// What a player reads off the screen, measured on real-window screenshots (Xvfb in CI) in logical units: the
/// countdown's contrast on every board, the start hint clear of the cart, the lens labels legible while balls pour
/// through them, and the end cards' and settings' buttons with their icon and caption centred as one group, on a shadow.
/// Places are where Menus.template.json lays things out.
/// </summary>
public sealed class LookScreenshotTests
{
    // The countdown's badge, just under the top bar.
    private static readonly Rect Countdown = new(395, 240, 290, 116);

    // The start pages' hint along the screen's foot: one pill holding the tap icon and the caption.
    private static readonly Rect StartHint = new(310, 1836, 460, 76);

    // The lens labels' plate (LensFrameMaterial).
    private const uint LabelPlate = 0x1E2836;

    // The cart's bucket as the levels' light shows it.
    private const uint CartOrange = 0xFF9249;

    // Readable text: the contrast ratio the web's accessibility guidelines ask of normal text.
    private const double MinContrast = 4.5;

    // Frame 100 taps the start page; 95 is still on it, and by 170 the play view has blended in.
    private const int StartPageFrame = 95;
    private const int PlayFrame = 170;

    public static TheoryData<int> Levels => GameLevels.Numbers;

    [DisplayTheory]
    [MemberData(nameof(Levels))]
    public void Window_LevelStartPlayAndPour_CountdownReadableHintClearOfTheCartLabelsLegible(int level)
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        var board = LevelBoard.Load(level);
        var script = InputScript.Load($"level-{level}-win.txt");
        using var game = new GameProcess();
        // From the last screw tap the balls run through the lenses for a second or two: a shot every fifth of a second.
        var pour = Enumerable.Range(1, 10).Select(k => script.LastFrame + 12L * k).ToList();
        var shots = new Shots(game.Folder, $"look-level{level}") { ["start page"] = StartPageFrame, ["playing"] = PlayFrame };
        foreach (var f in pour) shots[Name(f)] = f;
        Run(game, level, script, shots);

        var start = shots.Read("start page");
        var cart = start.Bounds(c => Near(c, CartOrange, 30), minPerLine: 20);
        Assert.True(cart is not null, $"level {level}: no cart on the start page ({start.Path})");
        // A margin, so a cart cut off by the hint's edge (its hidden part just beyond what shows) still counts as covered.
        var box = new Rect(cart.Value.X - 12, cart.Value.Y - 12, cart.Value.Width + 24, cart.Value.Height + 24);
        Assert.False(box.Overlaps(StartHint), $"level {level}: the start hint {StartHint} covers the cart at {box} ({start.Path})");

        if (GameLevels.Countdown(level) is not null)
            foreach (var shot in new[] { start, shots.Read("playing") })
            {
                var ratio = TextContrast(shot, Countdown);
                Assert.True(ratio >= MinContrast, $"level {level}: the countdown's contrast is {ratio:0.0}:1 ({shot.Path})");
            }

        var checkedLabels = 0;
        foreach (var f in pour)
        {
            var shot = shots.Read(Name(f));
            foreach (var lens in board.Of("Lens"))
            {
                // The play view puts the lens about here (150 logical units a world unit, the origin at the screen's
                // middle); the cart view may shift it a little, so the label's dark plate is looked for around it.
                var (x, y) = ((int)(540 + 150 * lens.At.X), (int)(960 - 150 * lens.At.Y));
                var plate = shot.Bounds(c => Near(c, LabelPlate, 12), (x - 120, y - 60, 240, 120), minPerLine: 6);
                // A used-up removing lens is switched off; only a shown one must read.
                if (plate is not { Width: > 40, Height: > 16 } p) continue;
                // The plate's straight middle, inside its rounded ends.
                var label = new Rect(p.X + p.Height / 2, p.Y + 4, p.Width - p.Height, p.Height - 8);
                var ratio = TextContrast(shot, label);
                Assert.True(ratio >= MinContrast, $"level {level}, frame {f}: {lens.Name}'s label has a contrast of {ratio:0.0}:1 ({shot.Path})");
                checkedLabels++;
            }
        }
        if (board.Of("Lens").Any()) Assert.True(checkedLabels > 0, $"level {level}: no lens label showed in any shot");
    }

    private static string Name(long frame) => "pour " + frame.ToString(CultureInfo.InvariantCulture);

    [DisplayFact]
    public void Window_EndCardsAndSettings_CentreEachButtonsIconAndCaptionOnAShadow()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        var settings = InputScript.Empty.Tap(100, 540, 960).Tap(200, 110, 120);
        var cases = new (string Name, InputScript Script, long Frame, Rect Button)[]
        {
            ("win card", InputScript.Load("level-1-win.txt"), 600, new Rect(250, 1150, 580, 150)),
            ("fail card", InputScript.Load("level-1-lose.txt"), 700, new Rect(250, 1150, 580, 150)),
            ("settings", settings, 260, new Rect(200, 1250, 680, 140)),
        };
        foreach (var (name, script, frame, button) in cases)
        {
            using var game = new GameProcess();
            var shots = new Shots(game.Folder, "look-" + name.Replace(' ', '-')) { [name] = frame };
            Run(game, 1, script, shots);
            var shot = shots.Read(name);
            // The icon and the caption are the button's white pixels; the group they make sits in the button's middle.
            var white = Columns(shot, button, c => Near(c, 0xFFFFFF, 40));
            Assert.True(white.Count > 0, $"{name}: no white icon or caption on the button at {button} ({shot.Path})");
            var middle = (white.Min() + white.Max()) / 2.0;
            var centre = button.X + button.Width / 2.0;
            Assert.True(Math.Abs(middle - centre) <= 16, $"{name}: the icon and caption centre at x {middle:0}, the button's at {centre:0} ({shot.Path})");
            // White on the bright face alone is under 2.5:1: the caption and icon stand on a darker shadow.
            var band = new Rect(white.Min(), button.Y + 30, white.Max() - white.Min() + 2, button.Height - 70);
            var lum = shot.Colours(band.X, band.Y, band.Width, band.Height).Select(Luminance).Order().ToArray();
            var edge = 1.05 / (lum[lum.Length / 100] + 0.05);
            Assert.True(edge >= 3, $"{name}: white against the darkest of the caption's surround is {edge:0.0}:1: no shadow under it ({shot.Path})");
        }
    }

    [DisplayFact]
    public void Window_LongLevelNumberAndHugeBalance_FitTheirDigitsInTheTopBar()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        var shots = new Shots(game.Folder, "look-long-numbers") { ["start page"] = StartPageFrame };
        // The HUD then reads "Level 99999" with 100000 in the next level's disc, and the whole int range of coins.
        Run(game, 99999, InputScript.Empty, shots, coins: int.MaxValue);
        var shot = shots.Read("start page");

        // The coin pill at the top bar's right end: the coin at its left, the amount's white digits right of it.
        var beside = Columns(shot, new Rect(884, 80, 140, 80), c => Near(c, 0xFFFFFF, 40));
        var overCoin = Columns(shot, new Rect(790, 80, 94, 80), c => Near(c, 0xFFFFFF, 40));
        Assert.True(beside.Count > 20, $"the amount's digits are missing from the pill ({shot.Path})");
        Assert.True(overCoin.Count == 0, $"the amount's digits run over the coin, at x {string.Join(", ", overCoin)} ({shot.Path})");
        // The next level's dark digits stay inside its white disc (centre (690, 120), radius 46): its rim is white
        // where they stand, not cut through by a number too wide for it.
        var cut = new List<string>();
        for (var dy = -10; dy <= 10; dy += 2)
            foreach (var side in new[] { -1, 1 })
            {
                var x = 690 + side * (int)Math.Round(Math.Sqrt(42 * 42 - dy * dy));
                if (!Near(shot.At(x, 120 + dy), 0xFFFFFF, 40)) cut.Add($"({x}, {120 + dy})");
            }
        Assert.True(cut.Count == 0, $"the next level's number runs through its disc's rim at {string.Join(", ", cut)} ({shot.Path})");
        Assert.True(Columns(shot, new Rect(660, 110, 60, 20), c => !Near(c, 0xFFFFFF, 40)).Count > 10, $"no number on the next level's disc ({shot.Path})");
    }

    [DisplayFact]
    public void Window_PrototypeDemos_ShopCaptionsAndWorldHintRead()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        // The demos' own script: by frame 150 the shop has 300 coins, so both buy buttons are lit; by 1250 the world
        // demo shows its hint at the foot of a background that drifts through light and dark colours.
        var shots = new Shots(game.Folder, "look-prototypes") { ["shop"] = 150, ["world"] = 1250 };
        var input = InputScript.Load("prototypes.txt").Before(1260).Save(game.Folder, "prototypes.txt");
        var args = new List<string> { "--frames", "1252", "--seed", LevelScripts.Seed.ToString(CultureInfo.InvariantCulture), "--prefs", Path.Combine(game.Folder, "prefs.json"), "--input", input, "--levels", "prototypes" };
        args.AddRange(shots.Arguments);
        var (code, output, error) = game.Run([.. args]);
        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");

        // The buttons' white price and caption, large and bold: at least the 3:1 such text asks, with a margin.
        var shop = shots.Read("shop");
        foreach (var (item, button) in new[] { ("hit points", new Rect(660, 640, 280, 160)), ("damage", new Rect(660, 1060, 280, 160)) })
        {
            var ratio = TextContrast(shop, button);
            Assert.True(ratio >= 3.5, $"the {item} buy button's caption has a contrast of {ratio:0.0}:1 ({shop.Path})");
        }
        var world = shots.Read("world");
        var hint = TextContrast(world, new Rect(140, 1590, 800, 110));
        Assert.True(hint >= MinContrast, $"the world demo's hint has a contrast of {hint:0.0}:1 ({world.Path})");
    }

    private static void Run(GameProcess game, int level, InputScript script, Shots shots, int coins = 0)
    {
        var prefs = Path.Combine(game.Folder, "prefs.json");
        if (level > 1 || coins != 0)
        {
            var store = new FilePreferenceStore(prefs);
            if (level > 1)
            {
                store.SetInt("Level", level - 1);
                store.SetString("LevelList", GameLevels.IdentityOrder);
            }
            if (coins != 0) store.SetInt("Currency0", coins);
        }
        var input = script.Save(game.Folder, "look.txt");
        var args = new List<string>
        {
            "--frames", (shots.LastFrame + 2).ToString(CultureInfo.InvariantCulture), "--seed", LevelScripts.Seed.ToString(CultureInfo.InvariantCulture),
            "--prefs", prefs, "--input", input,
        };
        args.AddRange(shots.Arguments);
        var (code, output, error) = game.Run([.. args]);
        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
    }

    /// <summary>
    /// The contrast ratio of text against what is behind it in a rectangle: its brightest pixels (the text) against
    /// the darker third (the backdrop; a label that swells as a ball passes, with its soft edges, can fill half).
    /// </summary>
    private static double TextContrast(Shot shot, Rect r)
    {
        var lum = shot.Colours(r.X, r.Y, r.Width, r.Height).Select(Luminance).Order().ToArray();
        var backdrop = lum[lum.Length / 3];
        var text = lum[(int)(lum.Length * 0.99)];
        return (Math.Max(text, backdrop) + 0.05) / (Math.Min(text, backdrop) + 0.05);
    }

    private static double Luminance(uint rgb)
    {
        static double Channel(uint c)
        {
            var v = c / 255.0;
            return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(rgb >> 16 & 0xFF) + 0.7152 * Channel(rgb >> 8 & 0xFF) + 0.0722 * Channel(rgb & 0xFF);
    }

    // The logical x of every column of the rectangle holding a matching pixel.
    private static List<int> Columns(Shot shot, Rect r, Func<uint, bool> match)
    {
        var columns = new List<int>();
        for (var x = r.X; x < r.X + r.Width; x += 2)
            if (shot.Colours(x, r.Y, 2, r.Height).Any(match)) columns.Add(x);
        return columns;
    }

    private static bool Near(uint rgb, uint want, int tolerance) =>
        Math.Abs((int)(rgb >> 16 & 0xFF) - (int)(want >> 16 & 0xFF)) <= tolerance
        && Math.Abs((int)(rgb >> 8 & 0xFF) - (int)(want >> 8 & 0xFF)) <= tolerance
        && Math.Abs((int)(rgb & 0xFF) - (int)(want & 0xFF)) <= tolerance;

    private readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public bool Overlaps(Rect o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

        public override string ToString() => $"({X}, {Y}, {Width} × {Height})";
    }
}
