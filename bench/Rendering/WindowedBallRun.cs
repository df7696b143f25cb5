using System.Diagnostics;
using System.Globalization;
using Bench.Gameplay;
using Engine;
using Engine.Backend;
using Engine.Platform;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// A ball run drawn in a real 540 × 960 window, unpaced, with a camera on the run (as in play): each frame's wall
/// time from one frame's end to the next (step, draw, swap) beside the step alone and the time spent making the
/// draw calls, so the part the window adds shows. Under a software GL (xvfb) the rest of the frame is mostly the
/// rasterising a GPU would do.
/// </summary>
public static class WindowedBallRun
{
    /// <summary><c>[--frames=N] [BALLS]</c>: measured frames (default 600) and the run's size (default 1 000).</summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = 600;
        var balls = 1000;
        foreach (var arg in args)
        {
            if (arg.StartsWith("--frames=", StringComparison.Ordinal)) frames = int.Parse(arg[9..], CultureInfo.InvariantCulture);
            else balls = int.Parse(arg, CultureInfo.InvariantCulture);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("windowed ball run: no X display (DISPLAY is unset; run under xvfb-run -a)");
            return 2;
        }
        var run = typeof(WindowedBallRun).Assembly.GetTypes()
            .Where(t => typeof(BallRunScenario).IsAssignableFrom(t) && !t.IsAbstract)
            .Select(t => (BallRunScenario)Activator.CreateInstance(t)!)
            .FirstOrDefault(s => s.Balls == balls);
        if (run is null)
        {
            Console.Error.WriteLine($"windowed ball run: no ball run of {balls} balls");
            return 2;
        }

        using var window = new RaylibWindow(new WindowOptions { Title = "Bench", Width = 540, Height = 960, VSyncCount = 0, TargetFrameRate = 0 });
        using var renderer = new RaylibRenderer();
        var drawer = new TimedDrawer(renderer);
        window.Drawer = drawer;
        window.FixedDelta = 1f / 60f;
        var app = run.Create();
        DrawPhaseTimer.FrameRun(app, run.Balls);
        long stepStart = 0, stepTicks = 0;
        app.AddSystem(FramePhase.Input, int.MinValue, _ => stepStart = Stopwatch.GetTimestamp());
        app.AddSystem(FramePhase.Render, int.MaxValue, _ => stepTicks = Stopwatch.GetTimestamp() - stepStart);
        // Far above any real rate: the loop runs unpaced.
        var settings = new AppSettings { TargetFrameRate = 100_000 };
        window.Run(app, settings, app.Time.FrameCount + run.WarmupFrames);

        var frame = new long[frames];
        var step = new long[frames];
        var submit = new long[frames];
        var count = 0;
        var last = Stopwatch.GetTimestamp();
        window.Run(app, settings, app.Time.FrameCount + frames, _ =>
        {
            var now = Stopwatch.GetTimestamp();
            if (count < frames)
            {
                frame[count] = now - last;
                step[count] = stepTicks;
                submit[count++] = drawer.LastTicks;
            }
            last = now;
        });
        var list = RenderModule.Of(app).DrawList;
        var (fm, fp) = DrawPhaseTimer.Stats(frame.AsSpan(0, count).ToArray());
        var (sm, sp) = DrawPhaseTimer.Stats(step.AsSpan(0, count).ToArray());
        var (dm, dp) = DrawPhaseTimer.Stats(submit.AsSpan(0, count).ToArray());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"windowed ball run, {run.Balls} balls, 540 x 960, unpaced: frame median {fm,7:0.00} p99 {fp,7:0.00} ms (60 fps is 16.67), step median {sm,7:0.00} p99 {sp,7:0.00} ms, draw calls made median {dm,7:0.00} p99 {dp,7:0.00} ms; meshes {list.Meshes.Length}, immediate vertices {list.Vertices.Length}, triangles {list.Indices.Length / 3}"));
        return 0;
    }
}

/// <summary>Times each frame's draw calls (the renderer's work on this thread, not the GL's behind it).</summary>
internal sealed class TimedDrawer(IFrameDrawer inner) : IFrameDrawer
{
    public long LastTicks { get; private set; }

    public void Draw(App app, Letterbox letterbox)
    {
        var start = Stopwatch.GetTimestamp();
        inner.Draw(app, letterbox);
        LastTicks = Stopwatch.GetTimestamp() - start;
    }
}
