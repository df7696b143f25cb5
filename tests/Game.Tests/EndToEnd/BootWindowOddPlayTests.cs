/*
 * Boots the game headless on a temporary preference file and plays five rounds against it. Each
 * round is a burst of seeded random taps, keys and forced losses, then a recovery that taps a
 * fixed list of buttons and presses W until a level loads and starts. Record hooks the event bus
 * once it exists and fills one shared list, from which the recovery judges its progress. Time
 * moves only when the test steps the app, so each input must be followed by a step to have an
 * effect.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Game.Shell;
using Game.Tests.Levels;
using Game.Tests.Ui;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Xunit.Abstractions;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The shipped game tapped from its very first frame, while the first level is still loading and no wipe covers its
/// start page, and then in bursts between levels: the menus' buttons, the W key and lost levels at random moments.
/// After each burst a plain player (close the settings, press the card's button, tap the start page, W to win) must
/// reach a new level and start it: no burst may strand the road, log an error or leave the game paused.
/// </summary>
public sealed class BootWindowOddPlayTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Paths are looked up under the Menus root. A burst taps them without asking whether they
    /// show, so a tap may land where a hidden button lies.
    /// </summary>
    private static readonly string[] Buttons =
    [
        "HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton",
        "EndCanvas/WinPanel/Card/NextButton",
        "EndCanvas/FailPanel/Card/RestartButton",
        "SettingsCanvas/SettingsPanel/Window/CloseButton",
        "SettingsCanvas/SettingsPanel/Window/RestartButton",
        "TutorialCanvas/TutorialPanel/TapPage/StartButton",
    ];

    // What a plain player presses, in this order, whenever it shows.
    private static readonly string[] WayOn =
    [
        "SettingsCanvas/SettingsPanel/Window/CloseButton",
        "EndCanvas/WinPanel/Card/NextButton",
        "EndCanvas/FailPanel/Card/RestartButton",
        "TutorialCanvas/TutorialPanel/TapPage/StartButton",
    ];

    /// <summary>
    /// Reached reads only LevelLoaded and LevelStart; the others are there to explain a failure in
    /// the printed list.
    /// </summary>
    private static readonly EventTypes[] Recorded =
    [
        EventTypes.LevelStart, EventTypes.LevelSuccess, EventTypes.LevelFail, EventTypes.LoadSceneStart, EventTypes.LevelFinish,
        EventTypes.LevelRestart, EventTypes.LevelLoaded, EventTypes.LoadSceneFinish, EventTypes.OnPause, EventTypes.OnResume,
    ];

    [Theory]
    [InlineData("game", 0, 4)]
    [InlineData("game", 2, 8)]
    [InlineData("game", 8, 13)]
    [InlineData("game", 2, 25)]
    [InlineData("game", 10, 134)]
    [InlineData("game", 6, 157)]
    [InlineData("game", 0, 31)]
    [InlineData("prototypes", 0, 45)]
    [InlineData("prototypes", 0, 48)]
    [InlineData("prototypes", 0, 180)]
    public void TapsFromTheFirstFrameAndBetweenLevels_NeverStrandTheRoad(string levels, int savedLevel, int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "boot-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, "prefs.json");
        // With savedLevel 0 nothing is written and the game boots without a preference file.
        // Otherwise the store is disposed at the end of this block, before the boot opens the same
        // path.
        if (savedLevel > 0)
        {
            using var store = new FilePreferenceStore(prefs);
            store.SetInt("Level", savedLevel);
            store.SetString("LevelList", GameLevels.IdentityOrder);
        }
        var hand = new Random(seed);
        var app = new App();
        var input = new ScriptedInput();
        var log = new CaptureLogSink();
        var events = new List<string>();
        EventManager? bus = null;
        try
        {
            using (Log.CaptureThread(log))
            {
                // The seed drives both the hand and the game. No frame is stepped between this
                // boot and the first burst.
                BootSequence.CreateDefault().Run(new BootContext(app, new ShellOptions { Headless = true, Seed = seed, Levels = levels },
                    Path.Combine(AppContext.BaseDirectory, "assets"), prefs) { Input = input });
                for (var round = 0; round < 5; round++)
                {
                    // A burst lasts 20 to 299 frames. A tap takes two, so one begun on the last
                    // frame ends the burst a frame late.
                    var until = app.Time.FrameCount + hand.Next(20, 300);
                    while (app.Time.FrameCount < until)
                    {
                        // Retried each pass until the bus exists, then skipped, so the recorders
                        // are registered once and no event is listed twice.
                        bus ??= Record(app, events);
                        var roll = hand.NextDouble();
                        // One roll picks the move: below 0.25 a tap, then W up to 0.28, a lost
                        // level up to 0.29, otherwise an idle frame. A roll of 0.285 before the
                        // bus is found also just lets a frame pass.
                        if (roll < 0.25)
                        {
                            Tap(app, input, Buttons[hand.Next(Buttons.Length)]);
                            continue;
                        }
                        if (roll < 0.28) input.Key("W");
                        else if (roll < 0.29 && bus is not null) EventRunner.LevelFail();
                        app.Step(Frame);
                    }
                    // The recovery below does not look for the bus, so without this a bus that
                    // appeared on the burst's last frame would go unrecorded.
                    bus ??= Record(app, events);
                    var mark = events.Count;
                    // A start counts only after a load that follows the mark. With "410
                    // LevelStart", "500 LevelLoaded", "512 LevelStart" after the mark, this turns
                    // true at the third entry.
                    bool Reached() => events.Skip(mark).SkipWhile(e => !e.EndsWith(" LevelLoaded", StringComparison.Ordinal)).Any(e => e.EndsWith(" LevelStart", StringComparison.Ordinal));
                    // At most 40 passes of a little over half a second each, so about twenty
                    // seconds of game time to get going again.
                    for (var i = 0; i < 40 && !Reached(); i++)
                    {
                        app.StepSeconds(0.5f);
                        input.Key("W");
                        app.Step(Frame);
                        // Tap steps the app, so each button's visibility is checked after the
                        // earlier taps of the same pass have taken effect.
                        foreach (var button in WayOn)
                            if (Find(app, button) is { ActiveInHierarchy: true }) Tap(app, input, button);
                    }
                    if (!Reached()) output.WriteLine(string.Join("\n", events) + "\n--\n" + string.Join("\n", log.Lines.TakeLast(25)));
                    Assert.True(Reached(), $"seed {seed}, round {round}: no new level was reached and started after the burst");
                }
                Assert.DoesNotContain(log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
                // An open settings panel is excused from the time scale check; a panel that cannot
                // be found counts as closed.
                if (Find(app, "SettingsCanvas/SettingsPanel") is not { ActiveSelf: true })
                {
                    app.StepSeconds(0.5f);
                    Assert.Equal(1f, app.Time.TimeScale);
                }
            }
        }
        finally
        {
            // Runs after a failed assertion too. The store is flushed and disposed before its
            // folder is deleted.
            app.NotifyQuit();
            Shell.SavedPrefs.Flush(app);
            (app.GetService<IPreferenceStore>() as IDisposable)?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    // The hub is looked up, not asked for: asking before the boot has made it would make an empty one.
    private static EventManager? Record(App app, List<string> events)
    {
        var bus = app.Objects.FindObjectsOfType<MainManager>().FirstOrDefault()?.EventManager;
        if (bus is null) return null;
        foreach (var e in Recorded)
        {
            var name = e;
            bus.Register(name, _ => events.Add($"{app.Time.FrameCount} {name}"), false);
        }
        return bus;
    }

    /// <summary>
    /// Gives null while the scene, the Menus root or the path is missing. It does not test whether
    /// the object is active; callers that care must.
    /// </summary>
    private static GameObject? Find(App app, string path) =>
        app.Scenes.GetSceneByName("ManagerScene")?.GetRootGameObjects().FirstOrDefault(o => o.Name == "Menus")?.Transform.Find(path)?.GameObject;

    private static void Tap(App app, ScriptedInput input, string path)
    {
        // A missing button still costs a frame, because the burst's loop is measured in frames.
        if (Find(app, path)?.RectTransform is not { } rect)
        {
            app.Step(Frame);
            return;
        }
        // Taken once, so the release lands where the press did even if the button moves in
        // between.
        var centre = UiGeometry.ScreenRect(rect).Center;
        input.Down(centre.X, centre.Y);
        app.Step(Frame);
        input.Up(centre.X, centre.Y);
        app.Step(Frame);
    }
}
