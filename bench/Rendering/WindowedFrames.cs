using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Backend;
using Engine.Platform;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// The rendering scenario (1 000 spheres with trails under the full HUD) in a real 540 × 960 window, unpaced: each
/// frame's wall time from one frame's end to the next (step, draw, resolve, swap), for each way of drawing in one
/// run, so the plain frame and the anti-aliased, shadowed one are compared on the same machine and load.
/// </summary>
public static class WindowedFrames
{
    private const int WarmupFrames = 60;
    private const int RoundFrames = 30;

    // Frames left unmeasured after a switch: the new target and shaders settle in.
    private const int SettleFrames = 3;

    private static readonly (string Name, AntiAliasing Method, bool Shadows)[] Modes =
    [
        ("plain (no anti-aliasing, no shadows)", AntiAliasing.None, false),
        ("supersampling 2x2 + shadows", AntiAliasing.Supersample, true),
        ("FXAA + shadows", AntiAliasing.Fxaa, true),
        ("supersampling 2x2, no shadows", AntiAliasing.Supersample, false),
        ("no anti-aliasing + shadows", AntiAliasing.None, true),
    ];

    /// <summary><c>[FRAMES]</c>: measured frames per mode (default 300).</summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("windowed frames: no X display (DISPLAY is unset; run under xvfb-run -a)");
            return 2;
        }

        using var window = new RaylibWindow(new WindowOptions { Title = "Bench", Width = 540, Height = 960, VSyncCount = 0, TargetFrameRate = 0 });
        using var renderer = new RaylibRenderer();
        window.Drawer = renderer;
        var app = new SpheresScenario().Create();
        // The headless HUD names no real font; here its text is drawn, as in the game.
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        if (File.Exists(fonts)) Engine.UI.UiSystem.Of(app).DefaultFont = Font.Load(fonts);
        window.Run(app, new AppSettings(), WarmupFrames);
        var module = RenderModule.Of(app);
        var light = FindLight(app);
        var settings = new AppSettings();
        Console.WriteLine($"windowed rendering frames, 540 x 960, unpaced: {WarmupFrames} warm-up, then {frames} measured frames per mode in rounds of {RoundFrames}");
        // Modes take turns in short rounds, so a busy moment on a shared machine falls on all of them alike.
        var ticks = new long[Modes.Length][];
        var counts = new int[Modes.Length];
        for (var m = 0; m < Modes.Length; m++) ticks[m] = new long[frames];
        long limit = WarmupFrames;
        for (var round = 0; round * RoundFrames < frames; round++)
            for (var m = 0; m < Modes.Length; m++)
            {
                module.AntiAliasing = Modes[m].Method;
                light.shadows = Modes[m].Shadows;
                limit += SettleFrames;
                window.Run(app, settings, limit);
                var last = Stopwatch.GetTimestamp();
                var mode = m;
                limit += Math.Min(RoundFrames, frames - round * RoundFrames);
                window.Run(app, settings, limit, _ =>
                {
                    var now = Stopwatch.GetTimestamp();
                    if (counts[mode] < frames) ticks[mode][counts[mode]++] = now - last;
                    last = now;
                });
            }
        var toMs = 1000.0 / Stopwatch.Frequency;
        for (var m = 0; m < Modes.Length; m++)
        {
            var t = ticks[m];
            var count = counts[m];
            Array.Sort(t, 0, count);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Modes[m].Name,-40} median {t[count / 2] * toMs,8:0.00} ms  p99 {t[Math.Min(count - 1, (int)(count * 0.99))] * toMs,8:0.00} ms"));
        }
        return 0;
    }

    private static Light FindLight(App app) =>
        app.Objects.FindObjectOfType<Light>() ?? throw new InvalidOperationException("the rendering scenario has no light");
}
