/*
 * Plays up to 6000 frames with a seeded random hand that presses, taps, types or reboots the game
 * on the same save. Run holds one booted app with its input and log, while a single RoadCheck
 * outlives the reboots, follows the events through a few flags and collects faults instead of
 * throwing. Each frame queues at most one kind of input, steps the app and then has RoadCheck
 * inspect the state. The first fault ends the loop; after a quiet spell the saved level and coins
 * are compared, and all faults are asserted together.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Engine.UI.Controls;
using Game.Shell;
using Game.Tests.Ui;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The shipped game booted headless and played by a seeded random hand: taps on its buttons, its screws and holes
/// and anywhere (held, released a frame later, or elsewhere, two presses in one frame), the M and W keys and
/// others, and quits that boot it again on the same save. Whatever is tapped, the level road must hold: the events
/// come in their order, the saved level counts the wins, the HUD shows the save, the game is never left paused,
/// a screw sits in one hole, and a level is always reached again.
/// </summary>
public sealed class OddPlayRunTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// A hundred seconds of game time at 60 frames a second, not counting the boots.
    /// </summary>
    private const int Frames = 6000;

    /// <summary>
    /// Paths below the Menus root, pressed whether or not the button is showing.
    /// </summary>
    private static readonly string[] Buttons =
    [
        "HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton",
        "EndCanvas/WinPanel/Card/NextButton",
        "EndCanvas/FailPanel/Card/RestartButton",
        "SettingsCanvas/SettingsPanel/Window/CloseButton",
        "SettingsCanvas/SettingsPanel/Window/SoundRow/Toggle",
        "SettingsCanvas/SettingsPanel/Window/RestartButton",
        "TutorialCanvas/TutorialPanel/TapPage/StartButton",
    ];

    /// <summary>
    /// LevelLoaded has no rule in RoadCheck; it is recorded only for the event list printed on
    /// failure.
    /// </summary>
    private static readonly EventTypes[] Recorded =
    [
        EventTypes.LevelStart, EventTypes.LevelSuccess, EventTypes.LevelFail, EventTypes.LoadSceneStart,
        EventTypes.LevelFinish, EventTypes.LevelRestart, EventTypes.LevelLoaded, EventTypes.OnPause, EventTypes.OnResume,
    ];

    [Theory]
    [InlineData("game", 3)]
    [InlineData("game", 8)]
    [InlineData("game", 21)]
    [InlineData("prototypes", 5)]
    public void RandomPlay_WithQuits_KeepsTheLevelRoadWhole(string levels, int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "odd-play-" + Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(folder, "prefs.json");
        Directory.CreateDirectory(folder);
        // Created once for the whole test, so a reboot goes on with the same random sequence
        // instead of repeating it.
        var hand = new Random(seed);
        var road = new RoadCheck();
        var run = new Run(levels, prefs, seed, road);
        try
        {
            var wins = 0;
            // Counted through the RoadCheck, not the Run, so the total carries on across reboots.
            road.Won = () => wins++;
            var levelAtBoot = GameServices.Prefs.GetInt("Level");
            // Where a press made on the previous frame is due to be lifted; null when nothing is
            // due.
            Vector2? release = null;
            for (var f = 0; f < Frames && road.Faults.Count == 0; f++)
            {
                run.App.MakeCurrent();
                road.Frame = f;
                // A due release comes first and draws no roll. Otherwise one roll is shared by the
                // branches below: under 0.08 a press, under 0.09 a tap, under 0.095 a key, under
                // 0.0957 a reboot, else nothing. A reboot thus has 7 chances in 10,000, about four
                // in a full run.
                if (release is { } at)
                {
                    run.Input.Up(at.X, at.Y);
                    release = null;
                }
                else if (hand.NextDouble() is var roll && roll < 0.08)
                {
                    release = PressSomething(run.App, run.Input, hand);
                }
                else if (roll < 0.09)
                {
                    // A tap within one frame, sometimes with a second press on top.
                    var (x, y) = (hand.Next(0, 1080), hand.Next(0, 1920));
                    run.Input.Down(x, y);
                    run.Input.Up(x, y);
                    // This second press is not noted in release, so it stays down until some later
                    // frame sends an Up.
                    if (hand.Next(2) == 0) run.Input.Down(x + 5, y);
                }
                else if (roll < 0.095)
                {
                    run.Input.Key(hand.Next(5) switch { 0 => "W", 1 => "M", 2 => "Escape", 3 => "D", _ => "Space" });
                }
                else if (roll < 0.0957)
                {
                    // Read before the old app goes, since afterwards GameServices answers for the
                    // new one.
                    var saved = (GameServices.Prefs.GetInt("Level"), GameServices.Prefs.GetInt("Currency0"));
                    // The old run must write and close the save before the next one opens it. The
                    // flags are reset only then, so the new boot's events meet a fresh state.
                    run.Dispose();
                    road.Quit();
                    // Adding the frame gives each boot its own game seed that still follows from
                    // the test's: seed 3 rebooted at frame 1200 runs on 1203.
                    run = new Run(levels, prefs, seed + f, road);
                    // The new run has already played its first second and a half here, so that
                    // opening stretch must leave level and coins alone too.
                    road.Expect(saved == (GameServices.Prefs.GetInt("Level"), GameServices.Prefs.GetInt("Currency0")),
                        $"the save {saved} came back as ({GameServices.Prefs.GetInt("Level")}, {GameServices.Prefs.GetInt("Currency0")})");
                    // Rebased on the save at the quit so the final sum still works with the
                    // running total of wins. With Level 7 saved after 5 wins this becomes 2, and
                    // one more win must end at 2 + 6 = 8.
                    levelAtBoot = saved.Item1 - wins;
                    release = null;
                }
                run.App.Step(Frame);
                road.Steady(run.App, run.Lines);
            }
            run.App.MakeCurrent();
            // Lifts whatever press was left held, then gives the game six seconds without input to
            // settle. Events raised meanwhile are still checked, under the last frame's number.
            run.Input.Up(0, 0);
            run.App.StepSeconds(6f);
            road.Quiet();
            road.Expect(GameServices.Prefs.GetInt("Level") == levelAtBoot + wins,
                $"the saved Level is {GameServices.Prefs.GetInt("Level")} after {wins} wins from {levelAtBoot}");
            Assert.True(road.Faults.Count == 0, $"seed {seed}: {string.Join("; ", road.Faults)}\n{road.Tail()}");
        }
        finally
        {
            // Disposes the latest run, the earlier ones having been disposed at their reboot, and
            // only then removes the folder with the save.
            run.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    // A press on one of the menus' buttons or any active control, or on a screw or a hole, or anywhere (bars
    // included); most are released on the next frame where they were pressed, the rest by a later press.
    private static Vector2? PressSomething(App app, ScriptedInput input, Random hand)
    {
        // The four kinds of target are equally likely. When the chosen kind is not there, null is
        // returned and nothing is pressed.
        Vector2 at;
        switch (hand.Next(4))
        {
            case 0:
                // No check that the button is active: a hidden one's place is pressed, and
                // whatever lies there gets the press.
                var named = Menus(app)?.Transform.Find(Buttons[hand.Next(Buttons.Length)])?.GameObject;
                if (named is null) return null;
                at = UiGeometry.ScreenRect(named.RectTransform!).Center;
                break;
            case 1:
                var controls = app.Objects.FindObjectsOfType<Selectable>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
                if (controls.Count == 0) return null;
                at = UiGeometry.ScreenRect(controls[hand.Next(controls.Count)].GameObject.RectTransform!).Center;
                break;
            case 2:
                var pieces = app.Objects.FindObjectsOfType<ScrewController>().Cast<Component>()
                    .Concat(app.Objects.FindObjectsOfType<SpareSocketController>()).ToList();
                // Screws and holes live in the world, so without a main camera there is no screen
                // point to press.
                if (pieces.Count == 0 || Engine.Rendering.Camera.Main is not { } camera) return null;
                var point = camera.WorldToScreenPoint(pieces[hand.Next(pieces.Count)].Transform.Position);
                at = new Vector2(point.X, point.Y);
                break;
            default:
                // Reaches up to 200 units beyond each edge of the 1080 by 1920 screen.
                at = new Vector2(hand.Next(-200, 1280), hand.Next(-200, 2120));
                break;
        }
        input.Down(at.X, at.Y);
        // Seven presses in ten are handed back for release on the next frame. For the rest null
        // means the press is still down, unlike the null above for no press at all.
        return hand.Next(10) < 7 ? at : null;
    }

    /// <summary>
    /// Null until the manager scene is loaded and has its Menus root.
    /// </summary>
    private static GameObject? Menus(App app) =>
        app.Scenes.GetSceneByName("ManagerScene")?.GetRootGameObjects().FirstOrDefault(o => o.Name == "Menus");

    /// <summary>One boot of the shipped game on the save, with its events recorded into the check.</summary>
    private sealed class Run : IDisposable
    {
        private readonly IDisposable capture;

        public Run(string levels, string prefs, int seed, RoadCheck road)
        {
            // Capture starts before the boot so that errors logged during it are seen by the
            // checks.
            capture = Log.CaptureThread(Lines);
            var options = new ShellOptions { Headless = true, Seed = seed, Levels = levels };
            BootSequence.CreateDefault().Run(new BootContext(App, options, Path.Combine(AppContext.BaseDirectory, "assets"), prefs) { Input = Input });
            // The main manager and its event bus must exist before the lines below use them.
            // Events raised during this stretch go unrecorded, which is why RoadCheck starts
            // without knowing whether a level is in play.
            App.StepSeconds(1.5f);
            var bus = MonoSingleton<MainManager>.Instance.EventManager!;
            foreach (var e in Recorded)
            {
                var name = e;
                bus.Register(name, _ => road.Raised(name), false);
            }
        }

        public App App { get; } = new();

        public ScriptedInput Input { get; } = new();

        public CaptureLogSink Lines { get; } = new();

        public void Dispose()
        {
            // The app is made current before its quit is run. The store is flushed before it is
            // disposed, and the log capture ends last so that lines written while quitting are
            // still caught.
            App.MakeCurrent();
            App.NotifyQuit();
            Shell.SavedPrefs.Flush(App);
            (App.GetService<IPreferenceStore>() as IDisposable)?.Dispose();
            capture.Dispose();
        }
    }

    /// <summary>The rules the road keeps, checked on the events as they come and on the state each frame.</summary>
    private sealed class RoadCheck
    {
        private readonly List<string> events = [];
        private bool paused;
        private bool loading;
        // Unknown after a boot: the level may have started before the recording began.
        private bool? playing;
        /// <summary>
        /// Frames in a row with a time scale other than 1 while the settings are closed.
        /// </summary>
        private int offScale;

        /// <summary>
        /// Set by the test's loop and not reset by a reboot, so events and faults share one count
        /// for the whole play.
        /// </summary>
        public int Frame { get; set; }

        public Action Won { get; set; } = () => { };

        public List<string> Faults { get; } = [];

        /// <summary>
        /// The fault text is built by the caller even when the rule holds, so its expression must
        /// not throw in the good case.
        /// </summary>
        public void Expect(bool holds, string fault)
        {
            if (!holds) Faults.Add($"frame {Frame}: {fault}");
        }

        /// <summary>
        /// A fresh boot begins neither paused nor loading, and whether a level is in play is
        /// unknown until an event tells.
        /// </summary>
        public void Quit()
        {
            events.Add($"{Frame} quit");
            (paused, loading, playing) = (false, false, null);
        }

        /// <summary>
        /// A normal round goes LoadSceneStart, which sets loading and ends play, then LevelFinish
        /// or LevelRestart, which ends loading, then LevelStart, which begins play. Each rule tests
        /// the flag before the event changes it.
        /// </summary>
        public void Raised(EventTypes e)
        {
            events.Add($"{Frame} {e}");
            switch (e)
            {
                case EventTypes.OnPause:
                    Expect(!paused, "OnPause while paused");
                    paused = true;
                    break;
                case EventTypes.OnResume:
                    Expect(paused, "OnResume while not paused");
                    paused = false;
                    break;
                case EventTypes.LevelStart:
                    // Compared with true, so the unknown state after a boot passes; the rule for
                    // wins and losses lets it through the same way.
                    Expect(playing != true, "LevelStart while a level is in play");
                    playing = true;
                    break;
                case EventTypes.LevelSuccess or EventTypes.LevelFail:
                    // A win or loss leaves the flag as it is. Only LoadSceneStart clears it, so a
                    // LevelStart between a win and the next load is a fault.
                    Expect(playing != false, $"{e} while no level is in play");
                    if (e == EventTypes.LevelSuccess) Won();
                    break;
                case EventTypes.LoadSceneStart:
                    Expect(!loading, "LoadSceneStart while a load is under way");
                    (loading, playing) = (true, false);
                    break;
                case EventTypes.LevelFinish or EventTypes.LevelRestart:
                    Expect(loading, $"{e} without LoadSceneStart");
                    loading = false;
                    break;
            }
        }

        public void Steady(App app, CaptureLogSink log)
        {
            var settingsOpen = Menus(app)?.Transform.Find("SettingsCanvas/SettingsPanel")?.GameObject.ActiveSelf == true;
            // Reset by any frame at scale 1 or with the settings open. Sixty frames off scale in a
            // row are tolerated and the 61st is a fault, which leaves time to return to normal
            // speed.
            offScale = !settingsOpen && app.Time.TimeScale != 1f ? offScale + 1 : 0;
            Expect(offScale <= 60, $"time scale {app.Time.TimeScale} a second after the settings closed");
            var hud = MonoSingleton<MainManager>.Instance.MenuManager!.GamePanel!;
            // The saved Level counts from 0 and the HUD from 1, so a saved 4 must read "Level 5".
            // The text is not compared once the level is won or while it is unknown whether one is
            // in play.
            if (playing == true && !MonoSingleton<MainManager>.Instance.LevelEnds.Won)
                Expect(hud.levelText!.Content == "Level " + (GameServices.Prefs.GetInt("Level") + 1),
                    $"the HUD shows '{hud.levelText.Content}' in play at Level {GameServices.Prefs.GetInt("Level")}");
            var holes = app.Objects.FindObjectsOfType<SpareSocketController>();
            // Grouping the occupied holes by their screw gives a group of two if two holes claim
            // the same one. Empty holes are left out.
            Expect(holes.Where(h => h.tetheredScrew != null).GroupBy(h => h.tetheredScrew).All(g => g.Count() == 1), "a screw in two holes");
            // The same link seen from the screw: the hole it names must name it back. A screw with
            // no hole passes.
            foreach (var screw in app.Objects.FindObjectsOfType<ScrewController>())
                Expect(screw.ActiveSpare is not { } hole || hole.tetheredScrew == screw.GameObject, $"screw '{screw.Name}' is not held by its hole");
            // The scan covers the run's whole log, so it is done only every sixtieth frame; a
            // fault's frame number can therefore be later than the error itself.
            if (Frame % 60 == 0)
                Expect(!log.Lines.Any(l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)),
                    "an error was logged: " + log.Lines.FirstOrDefault(l => l.StartsWith("E", StringComparison.Ordinal)));
        }

        /// <summary>With no input for a while: the HUD shows the saved coins.</summary>
        public void Quiet()
        {
            // Compared only after the quiet spell, not each frame, so the shown amount has had
            // time to catch up with the save.
            var shown = MonoSingleton<MainManager>.Instance.MenuManager!.GamePanel!.currencyPanels[0].currencyAmountText!.Content;
            var coins = GameServices.Prefs.GetInt("Currency0").ToString(CultureInfo.InvariantCulture);
            Expect(shown == coins, $"the HUD shows {shown} coins of {coins} saved");
        }

        /// <summary>
        /// The last thirty events, quits included, printed with the faults to show what led up to
        /// them.
        /// </summary>
        public string Tail() => string.Join("\n", events.TakeLast(30));
    }
}
