/*
 * Boots the game inside the test process, headless and with the prototypes level list, and checks
 * where the debug readouts lie on the screen. The constructor writes a save that selects the
 * debug-tools level, runs the boot sequence and steps the app, so the test finds a loaded scene.
 * It then compares screen rectangles of the overlay with those of the HUD, and the drawing order
 * with that of the loading canvas.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.UI;
using Game.Shell;
using Qorvanel.Utility.Debugger;

namespace Game.Tests.Tools;

/// <summary>The debug-tools demo level as the prototypes demo plays it, beside the shipped menus.</summary>
public sealed class DebugOverlayPlacementTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "debug-overlay-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly IDisposable capture;
    private readonly App app = new();

    public DebugOverlayPlacementTests()
    {
        // Capturing starts before the boot, so that the log is there to explain a level that did
        // not load.
        capture = Log.CaptureThread(log);
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, "prefs.json");
        // Three demo levels won: the fourth, the debug tools, is the one to play.
        File.WriteAllText(prefs, """{"int":{"Level":3},"float":{},"string":{}}""");
        var context = new BootContext(app, new ShellOptions { Headless = true, Seed = 1, Levels = "prototypes" },
            Path.Combine(AppContext.BaseDirectory, "assets"), prefs);
        BootSequence.CreateDefault().Run(context);
        // The app moves only when stepped; the level must be up before the test looks for it.
        app.StepSeconds(2f);
    }

    public void Dispose()
    {
        capture.Dispose();
        // The store saves on its own thread: a save landing mid-delete would fail the delete.
        Game.Tests.Shell.SavedPrefs.Flush(app);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void DemoTools_WithTheHud_ReadoutsHideNoHudPieceAndTheWipeCoversThem()
    {
        var overlay = app.Objects.FindObjectOfType<WzDebuggerDemo>()
            ?? throw new InvalidOperationException("the debug-tools demo level did not load:\n" + string.Join("\n", log.Lines));
        var debugCanvas = overlay.GetComponent<Canvas>()!;
        // The canvas's own object is left out, so a graphic on it does not count as a readout.
        var readouts = debugCanvas.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject != debugCanvas.GameObject)
            .Select(g => (g.GameObject.Name, Rect: g.ScreenRect))
            .ToArray();
        // Pieces with zero alpha or empty text show nothing, so covering them hides nothing.
        var hud = Menus("HudCanvas").GetComponentsInChildren<Graphic>()
            .Where(g => g.Alpha > 0f && g is not Text { Content.Length: 0 })
            .Select(g => (g.GameObject.Name, Rect: g.ScreenRect))
            .ToArray();

        // Without these checks an empty list on either side would give no overlaps, and the test
        // would pass without comparing anything.
        Assert.Contains(readouts, r => r.Name == "FPS");
        Assert.Contains(readouts, r => r.Name == "FPSLabel");
        Assert.NotEmpty(hud);
        var overlaps = from r in readouts from h in hud where Overlap(r.Rect, h.Rect) select $"{r.Name} over {h.Name}";
        Assert.Empty(overlaps);
        Assert.True(debugCanvas.SortOrder < Menus("LoadingCanvas").GetComponent<Canvas>()!.SortOrder, "the debug canvas draws over the wipe");
    }

    /// <summary>
    /// Single throws unless exactly one root object is named Menus.
    /// </summary>
    private GameObject Menus(string child) =>
        app.Scenes.GetSceneByName("ManagerScene")!.GetRootGameObjects().Single(o => o.Name == "Menus").Transform.Find(child)!.GameObject;

    /// <summary>
    /// Strict comparison lets edges touch: a piece ending at 10 and one starting at 10 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
