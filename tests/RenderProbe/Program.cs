using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Backend;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using RenderProbe;
using static RenderProbe.ProbeScenes;

// Usage: RenderProbe SCENE OUT.png FONT.ttf [WIDTH HEIGHT]
// Draws the named probe scene for a few frames in a real window, saves the last one to OUT.png, and writes
// OUT.png.json with the logical screen points the scene placed things at (name -> [x, y]).
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: RenderProbe SCENE OUT.png FONT.ttf [WIDTH HEIGHT]; scenes: " + string.Join(", ", ProbeScenes.Names));
    return 2;
}
var sceneName = args[0];
var output = Path.GetFullPath(args[1]);
var font = Font.Load(args[2]);
var width = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 540;
var height = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 960;
if (!ProbeScenes.Names.Contains(sceneName))
{
    Console.Error.WriteLine($"unknown scene '{sceneName}'; scenes: " + string.Join(", ", ProbeScenes.Names));
    return 2;
}

Log.Line($"probe: {sceneName} at {width} × {height}");
const int Frames = 12;
try
{
    using var window = new RaylibWindow(new WindowOptions { Title = "RenderProbe", Width = width, Height = height, VSyncCount = 0, TargetFrameRate = 0 });
    using var renderer = new RaylibRenderer();
    var drawer = new MeasuringDrawer(renderer);
    window.Drawer = drawer;
    var app = new App();
    var points = ProbeScenes.Build(sceneName, app, font);
    var saved = false;
    window.Run(app, new AppSettings(), Frames, frame =>
    {
        if (frame == Frames) saved = RaylibWindow.SaveScreenshot(output);
    });
    if (!saved) return 1;
    var json = points.ToDictionary(p => p.Key, p => new[] { p.Value.X, p.Value.Y });
    File.WriteAllText(output + ".json", JsonSerializer.Serialize(json));
    Log.Line($"probe: saved {output}; drawing allocated {drawer.AllocatedAfterWarmup} bytes over frames 4..{Frames}");
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

namespace RenderProbe
{
    internal static partial class ProbeScenes
    {
        public static readonly string[] Names = ["lit", "overlay", "balls", "ui", "ui-open", "board", "board-fxaa", "board-plain", "inset"];

        /// <summary>Draws through the renderer and counts the managed bytes the drawing allocates once warmed up.</summary>
        public sealed class MeasuringDrawer(RaylibRenderer renderer) : IFrameDrawer
        {
            public long AllocatedAfterWarmup { get; private set; }

            public void Draw(App app, Letterbox letterbox)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(app, letterbox);
                if (app.Time.FrameCount > 3) AllocatedAfterWarmup += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        /// <summary>Builds the scene and returns named logical screen points for the checks.</summary>
        public static Dictionary<string, Vector2> Build(string name, App app, Font font) => name switch
        {
            "lit" => Lit(app, font),
            "balls" => Balls(app),
            "ui" => Ui(app, font),
            "ui-open" => Ui(app, font, 2300f),
            "board" => Board(app, AntiAliasing.Supersample),
            "board-fxaa" => Board(app, AntiAliasing.Fxaa),
            "board-plain" => Board(app, AntiAliasing.None),
            "inset" => Inset(app, font),
            _ => Overlay(app, font),
        };
    }
}
