using Game.Tests.Shell;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The road of one level in a real window (Xvfb in CI), from a fresh save, played by the level scripts' taps and
/// checked on screenshots by the colours the menus are authored in, at the places they are authored (logical units).
/// </summary>
public sealed class WindowRoadTests
{
    // The menus' colours (Menus.template.json) and the wipe's.
    private const uint CardWhite = 0xFFFFFF;
    private const uint NextGreen = 0x3DBE6E;
    private const uint RestartOrange = 0xFF8A3D;
    private const uint FailRed = 0xE0533D;
    private const uint StarGold = 0xF2C230;
    private const uint WipeColour = 0x1E2A3A;

    // The comment that marks the playthrough's taps on the win panel's next button.
    private const string NextNote = "next";

    // The win and fail panels' buttons, in the middle of the card's foot.
    private const int PanelButtonX = 540;
    private const int PanelButtonY = 1225;

    // Frames from the lose script's last event to a tap on the fail panel's button: headless, the panel takes it from
    // about 240 frames on (the loss, 1 s, the 0.35 s fade); 1 s more for a window's uneven frames.
    private const int LoseToRestart = 300;

    // Frames after a panel's button is pressed: the wipe has started closing; the next level is loaded and uncovered.
    private const int WipeShotDelay = 6;
    private const int NextLevelShotDelay = 240;

    [DisplayFact]
    public void Window_FirstLevelWonThenNext_ShowsTheStartPageTheWinPanelTheWipeAndLevel2()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        // The playthrough's first level: its start tap, its winning taps and the win panel's next button.
        var playthrough = InputScript.Load(PlaythroughRun.ScriptName);
        var start = playthrough.FirstDownFrame;
        var next = playthrough.FrameOf(NextNote);
        var script = playthrough.Before(next + 2);
        var shots = new Shots(game.Folder, "win")
        {
            ["start page"] = start - 5,
            ["playing"] = start + 30,
            ["win panel"] = next - 5,
            ["wipe"] = next + WipeShotDelay,
            ["level 2"] = next + NextLevelShotDelay,
        };

        var output = Run(game, script, shots);

        var startPage = shots.Read("start page");
        var playing = shots.Read("playing");
        var winPanel = shots.Read("win panel");
        var wipe = shots.Read("wipe");
        var level2 = shots.Read("level 2");
        // Start-up: the HUD's level pill and the tutorial's "tap to start" page over the level; the tap takes it away.
        AssertHud(startPage);
        AssertStartPage(startPage, shown: true);
        AssertStartPage(playing, shown: false);
        AssertHud(playing);
        Assert.True(SameHudLevel(startPage, playing), "the HUD's level text changed when the level started");
        // The win card: white, gold stars, the green next button.
        AssertCard(winPanel, NextGreen);
        Assert.True(winPanel.Share(240, 740, 600, 120, StarGold) > 0.05, $"no gold stars on the win card ({winPanel.Path})");
        // The wipe closing: the corners are covered, the middle is not yet.
        AssertWipeClosing(wipe);
        // Level 2: the HUD again, with another level number, and the start page again.
        AssertHud(level2);
        AssertStartPage(level2, shown: true);
        Assert.False(SameHudLevel(startPage, level2), $"the HUD's level text is the same on level 2 as on level 1 ({level2.Path})");
        Assert.Contains("Initalized Level: Level2", output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Window_FirstLevelLostThenRestart_ShowsTheFailPanelTheWipeAndTheSameLevel()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "REQUIRE_DISPLAY=1 but DISPLAY is unset: run the tests under xvfb-run -a.");
        using var game = new GameProcess();
        var lose = InputScript.Load("level-1-lose.txt");
        var start = lose.FirstDownFrame;
        var restart = lose.LastFrame + LoseToRestart;
        var script = lose.Tap(restart, PanelButtonX, PanelButtonY);
        var shots = new Shots(game.Folder, "lose")
        {
            ["start page"] = start - 5,
            ["fail panel"] = restart - 5,
            ["wipe"] = restart + WipeShotDelay,
            ["replay"] = restart + NextLevelShotDelay,
        };

        var output = Run(game, script, shots);

        var startPage = shots.Read("start page");
        var failPanel = shots.Read("fail panel");
        var wipe = shots.Read("wipe");
        var replay = shots.Read("replay");
        AssertCard(failPanel, RestartOrange);
        Assert.True(failPanel.Share(150, 610, 780, 110, FailRed) > 0.04, $"no red title on the fail card ({failPanel.Path})");
        AssertWipeClosing(wipe);
        // The same level from its start: the same HUD text, the start page again, and the board as it was laid out.
        AssertHud(replay);
        AssertStartPage(replay, shown: true);
        Assert.True(SameHudLevel(startPage, replay), $"the HUD's level text after the restart differs from the first try's ({replay.Path})");
        Assert.True(startPage.Difference(replay, 0, 240, 1080, 900) < 6,
            $"the board after the restart does not look as it did before the first try ({startPage.Path} against {replay.Path})");
        Assert.DoesNotContain("Initalized Level: Level2", output, StringComparison.Ordinal);
    }

    private static string Run(GameProcess game, InputScript script, Shots shots)
    {
        var input = script.Save(game.Folder, "road.txt");
        var args = new List<string> { "--input", input, "--frames", (shots.LastFrame + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5" };
        args.AddRange(shots.Arguments);
        var (code, output, error) = game.Run([.. args]);
        Assert.True(code == 0, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        return output;
    }

    /// <summary>True when the HUD's level pill (the level's and the next level's numbers) looks the same in both.</summary>
    private static bool SameHudLevel(Shot a, Shot b) => a.Difference(b, 370, 70, 370, 100) < 3;

    private static void AssertHud(Shot shot)
    {
        // The level pill's white text in the top bar.
        Assert.True(shot.Share(370, 70, 260, 100, CardWhite, 40) > 0.02, $"no HUD level text in the top bar ({shot.Path})");
    }

    private static void AssertStartPage(Shot shot, bool shown)
    {
        // The white "Tap to start" caption and, at the left end of its pill, the white tap icon.
        var caption = shot.Share(440, 1850, 300, 48, CardWhite, 40);
        var icon = shot.Share(352, 1850, 48, 48, CardWhite, 12);
        if (shown) Assert.True(caption > 0.01 && icon > 0.045, $"no start page (caption {caption:0.000}, icon {icon:0.000}) in {shot.Path}");
        else Assert.True(caption < 0.003 && icon < 0.02, $"the start page is still up (caption {caption:0.000}, icon {icon:0.000}) in {shot.Path}");
    }

    private static void AssertCard(Shot shot, uint button)
    {
        var white = shot.Share(150, 980, 780, 140, CardWhite, 8);
        var green = shot.Share(330, 1160, 420, 40, button, 16);
        Assert.True(white > 0.9, $"no white end card (white {white:0.000}) in {shot.Path}");
        Assert.True(green > 0.6, $"no button of #{button:X6} on the card ({green:0.000}) in {shot.Path}");
    }

    private static void AssertWipeClosing(Shot shot)
    {
        foreach (var (x, y) in new[] { (0, 0), (980, 0), (0, 1820), (980, 1820) })
            Assert.True(shot.Share(x, y, 100, 100, WipeColour, 6) > 0.95, $"the corner at ({x}, {y}) is not covered by the wipe in {shot.Path}");
        Assert.True(shot.Share(440, 860, 200, 200, WipeColour, 6) < 0.2, $"the middle is already covered: the wipe is not closing but closed in {shot.Path}");
    }
}
