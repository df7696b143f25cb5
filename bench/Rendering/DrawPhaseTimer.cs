using System.Diagnostics;
using System.Globalization;
using Bench.Gameplay;
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// The drawing share of the ball runs: for each size, the whole frame and, inside it, the render module's build
/// (trail sampling, meshes, ribbons, particles into the draw list), timed in the frame by two render-phase systems
/// either side of the build, so it sees the caches as the frame leaves them. Prints median and p99 of each and the
/// build's cost a ball, which should stay flat across sizes. The run stands off level 1's camera, so every ball is
/// culled; with <c>--visible</c> a second camera frames the run, so its balls and ribbons are built as in play.
/// </summary>
public static class DrawPhaseTimer
{
    /// <summary>
    /// <c>[--frames=N] [--visible] [BALLS...]</c>: measured frames per size (default 1000), a camera on the run, and
    /// the sizes (default every ball run).
    /// </summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = 1000;
        var sizes = new List<int>();
        var visible = false;
        foreach (var arg in args)
        {
            if (arg == "--visible") visible = true;
            else if (arg.StartsWith("--frames=", StringComparison.Ordinal)) frames = int.Parse(arg[9..], CultureInfo.InvariantCulture);
            else sizes.Add(int.Parse(arg, CultureInfo.InvariantCulture));
        }
        var runs = typeof(DrawPhaseTimer).Assembly.GetTypes()
            .Where(t => typeof(BallRunScenario).IsAssignableFrom(t) && !t.IsAbstract)
            .Select(t => (BallRunScenario)Activator.CreateInstance(t)!)
            .Where(s => sizes.Count == 0 || sizes.Contains(s.Balls))
            .OrderBy(s => s.Balls)
            .ToList();
        Console.WriteLine($"drawing share of the ball runs: {frames} measured frames per size; build = the render module's draw-list build{(visible ? "; a camera on the run" : "")}");
        foreach (var run in runs)
        {
            var app = run.Create();
            if (visible) FrameRun(app, run.Balls);
            long buildStart = 0, buildTicks = 0;
            app.AddSystem(FramePhase.Render, RenderModule.BuildOrder - 1, _ => buildStart = Stopwatch.GetTimestamp());
            app.AddSystem(FramePhase.Render, RenderModule.BuildOrder + 1, _ => buildTicks = Stopwatch.GetTimestamp() - buildStart);
            app.StepFrames(run.WarmupFrames);
            var frame = new long[frames];
            var build = new long[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                app.Step(1f / 60f);
                frame[i] = Stopwatch.GetTimestamp() - start;
                build[i] = buildTicks;
            }
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var module = RenderModule.Of(app);
            var list = module.DrawList;
            var ribbons = 0;
            var particles = 0;
            for (var i = 0; i < module.Trails.Count; i++) ribbons += module.Trails[i].PositionCount > 0 ? 1 : 0;
            for (var i = 0; i < module.Particles.Count; i++) particles += module.Particles[i].ParticleCount;
            var (fm, fp) = Stats(frame);
            var (bm, bp) = Stats(build);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run.Balls,5} balls  frame median {fm,7:0.000} p99 {fp,7:0.000} ms  build median {bm,7:0.000} p99 {bp,7:0.000} ms  ({bm * 1000.0 / run.Balls,6:0.000} us a ball)  {bytes:0.##} B/frame  meshes {list.Meshes.Length}, vertices {list.Vertices.Length} (ribbons {ribbons}, particles {particles})"));
        }
        return 0;
    }

    // A second camera, drawn after the level's, that sees the whole run.
    internal static void FrameRun(App app, int balls)
    {
        var go = new GameObject(app, "RunCamera", ui: false);
        var width = BallRunScenario.Width(balls) + 2f;
        var height = BallRunScenario.Top - BallRunScenario.Bottom + 2f;
        go.Transform.Position = new Vector3(BallRunScenario.Origin.X, BallRunScenario.Origin.Y + (BallRunScenario.Top + BallRunScenario.Bottom) / 2f, -20f);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = MathF.Max(height / 2f, width / 2f / camera.Aspect);
        camera.depth = 10f;
        camera.clearFlags = CameraClearFlags.Depth;
    }

    internal static (double Median, double P99) Stats(long[] ticks)
    {
        Array.Sort(ticks);
        var toMs = 1000.0 / Stopwatch.Frequency;
        return (ticks[ticks.Length / 2] * toMs, ticks[Math.Min(ticks.Length - 1, (int)Math.Ceiling(ticks.Length * 0.99) - 1)] * toMs);
    }
}
