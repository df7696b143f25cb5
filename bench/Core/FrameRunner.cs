using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench.Core;

/// <summary>
/// The headless frame benchmark: for each <see cref="IFrameScenario"/>, steps past warm-up, then times every frame
/// and counts the bytes this thread allocated over the measured frames. Prints median and p99 update time and
/// bytes per frame beside the targets (0 B/frame; the 16.7 ms frame at 60 fps), then each ball run beside its bare peer.
/// </summary>
public static class FrameRunner
{
    public const int WarmupFrames = 300;
    public const int DefaultFrames = 3000;
    private const float Delta = 1f / 60f;

    /// <summary>
    /// <c>[N] [NAME-FRAGMENT] [--alloc] [--repeat R]</c>: frames to measure (default 3000), a filter on scenario
    /// names, a sampled breakdown of the measured frames' allocations by type, and how many times to run the whole
    /// selection (each pass prints its rows; the ball-run comparison takes each figure's median over the passes, as
    /// one pass on a shared machine can be off by a third).
    /// </summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = DefaultFrames;
        var repeats = 1;
        string? filter = null;
        var sampleAllocations = false;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--alloc") sampleAllocations = true;
            else if (arg == "--repeat")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out repeats) || repeats < 1)
                {
                    Console.Error.WriteLine("--repeat takes a whole number of passes, 1 or more.");
                    return 2;
                }
            }
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
            else filter = arg;
        }

        var scenarios = typeof(FrameRunner).Assembly.GetTypes()
            .Where(t => typeof(IFrameScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IFrameScenario)Activator.CreateInstance(t)!)
            .Where(s => filter is null ? !s.OnRequestOnly : s.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(s => SweepBalls(s))
            .ThenBy(s => s is Physics.BareBallRunScenario ? 1 : 0)
            .ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (scenarios.Count == 0)
        {
            Console.Error.WriteLine($"No frame scenario matches '{filter}'.");
            return 2;
        }

        Console.WriteLine($"frame benchmark: {WarmupFrames} warm-up frames (more where a scene takes longer to fill), then {frames} measured frames, each a 1/60 s step");
        Console.WriteLine("target: 0 B/frame in steady state; budget 16.67 ms/frame (60 fps)");
        if (filter is null) Console.WriteLine("the ball runs above 1 000 balls take minutes: run them by name, e.g. --frames 1500 \"ball run\"");
        var failed = false;
        var results = new List<(IFrameScenario Scenario, FrameResult Result)>();
        for (var pass = 0; pass < repeats; pass++)
        {
            foreach (var scenario in scenarios)
            {
                if (repeats > 1 && scenario == scenarios[0]) Console.WriteLine($"pass {pass + 1} of {repeats}");
                using var sampler = sampleAllocations ? new AllocationSampler() : null;
                var result = Measure(scenario, frames, sampler);
                results.Add((scenario, result));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scenario.Name,-48} median {result.MedianMs,8:0.0000} ms  p99 {result.P99Ms,8:0.0000} ms  cpu {result.CpuMs,8:0.0000} ms  {result.BytesPerFrame,10:0.##} B/frame  (all threads {result.AllThreadsBytesPerFrame:0.##}, gen-0 {result.Gen0Collections})"));
                if (result.BytesPerFrame > 0) failed = true;
                if (sampler is null) continue;
                foreach (var (type, bytes) in sampler.Top(12))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    sampled {bytes,12} B  {type}"));
            }
        }
        if (failed) Console.WriteLine("some scenarios allocate per frame: see the B/frame column");
        PrintBallRunShares(repeats == 1 ? results : MediansOf(results));
        return 0;
    }

    /// <summary>Each scenario once, with the median over its passes of each figure.</summary>
    private static List<(IFrameScenario Scenario, FrameResult Result)> MediansOf(List<(IFrameScenario Scenario, FrameResult Result)> results)
    {
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }

        Console.WriteLine($"ball-run figures below: the median of {results.Count / Math.Max(1, results.Select(r => r.Scenario).Distinct().Count())} passes");
        return results.GroupBy(r => r.Scenario)
            .Select(g => (g.Key, new FrameResult(
                Median(g.Select(r => r.Result.MedianMs)),
                Median(g.Select(r => r.Result.P99Ms)),
                Median(g.Select(r => r.Result.BytesPerFrame)),
                Median(g.Select(r => r.Result.AllThreadsBytesPerFrame)),
                g.Max(r => r.Result.Gen0Collections),
                Median(g.Select(r => r.Result.CpuMs)),
                g.All(r => r.Result.Library is not null)
                    ? new LibraryStepTimes(
                        Median(g.Select(r => r.Result.Library!.Value.StepMs)),
                        Median(g.Select(r => r.Result.Library!.Value.RestMedianMs)),
                        Median(g.Select(r => r.Result.Library!.Value.Contacts)))
                    : null)))
            .ToList();
    }

    /// <summary>
    /// The ball count of a ball run or its bare peer (0 for other scenarios): the sweep runs by size, each run followed
    /// by its peer, so the two rows of one size are measured as close together as they can be on a shared machine.
    /// </summary>
    private static int SweepBalls(IFrameScenario s) => s switch
    {
        Gameplay.BallRunScenario run => run.Balls,
        Physics.BareBallRunScenario bare => bare.Balls,
        _ => 0,
    };

    /// <summary>
    /// Each ball run beside its bare-library peer of the same size measured in this run: the ratio, and our share
    /// (ours minus bare) in wall and CPU time per frame, which should grow no faster than the ball count.
    /// </summary>
    private static void PrintBallRunShares(List<(IFrameScenario Scenario, FrameResult Result)> results)
    {
        var first = true;
        foreach (var (scenario, ours) in results.OrderBy(r => (r.Scenario as Gameplay.BallRunScenario)?.Balls ?? 0))
        {
            if (scenario is not Gameplay.BallRunScenario run) continue;
            var peer = results.FirstOrDefault(r => r.Scenario is Physics.BareBallRunScenario bare && bare.Balls == run.Balls);
            if (peer.Scenario is null) continue;
            if (first) Console.WriteLine("ball runs beside bare Aether (same layout, same run): ours / bare, and our share = ours - bare");
            first = false;
            var bare = peer.Result;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {run.Balls,5} balls  median {ours.MedianMs / bare.MedianMs,5:0.00}x  p99 {ours.P99Ms / bare.P99Ms,5:0.00}x  cpu {ours.CpuMs / bare.CpuMs,5:0.00}x  our share: median {ours.MedianMs - bare.MedianMs,7:0.000} ms, cpu {ours.CpuMs - bare.CpuMs,7:0.000} ms  ({(ours.CpuMs - bare.CpuMs) * 1000.0 / run.Balls,6:0.000} us cpu a ball)"));
            if (ours.Library is not { } o || bare.Library is not { } b) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"               library step a frame: ours {o.StepMs,7:0.000} ms ({o.Contacts,6:0} contacts, {o.StepMs * 1000.0 / Math.Max(1.0, o.Contacts),5:0.000} us each), bare {b.StepMs,7:0.000} ms ({b.Contacts,6:0}, {b.StepMs * 1000.0 / Math.Max(1.0, b.Contacts),5:0.000} us each)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"               ours besides the library step: median {o.RestMedianMs,7:0.000} ms ({o.RestMedianMs * 1000.0 / run.Balls,6:0.000} us a ball)"));
        }
    }

    private static long MedianOf(long[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>Times <paramref name="frames"/> frames of a warmed-up scenario.</summary>
    public static FrameResult Measure(IFrameScenario scenario, int frames) => Measure(scenario, frames, null);

    private static FrameResult Measure(IFrameScenario scenario, int frames, AllocationSampler? sampler)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        var app = scenario.Create();
        app.StepFrames(scenario.WarmupFrames, Delta);

        var ticks = new long[frames];
        // Where the scenario can tell its library's steps apart, each frame also without them (read outside the timing).
        var timed = scenario as ILibraryStepTimed;
        var rest = timed is null ? null : new long[frames];
        // Read once before the bytes are counted, so whatever a first call makes is not put on the frames.
        var stepTicks = timed?.LibraryStepTicks(app) ?? 0;
        _ = timed?.LibraryContacts(app);
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        sampler?.Start();
        var collections = GC.CollectionCount(0);
        var total = GC.GetTotalAllocatedBytes();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var stepTicksBefore = stepTicks;
        var contacts = 0L;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            app.Step(Delta);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            if (timed is null) continue;
            var now = timed.LibraryStepTicks(app);
            rest![i] = ticks[i] - (now - stepTicks);
            stepTicks = now;
            contacts += timed.LibraryContacts(app);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var allThreads = GC.GetTotalAllocatedBytes() - total;
        process.Refresh();
        cpu = process.TotalProcessorTime - cpu;
        collections = GC.CollectionCount(0) - collections;
        sampler?.Stop();

        Array.Sort(ticks);
        var toMs = 1000.0 / Stopwatch.Frequency;
        var split = rest is null ? (LibraryStepTimes?)null : new LibraryStepTimes(
            (stepTicks - stepTicksBefore) * toMs / frames, MedianOf(rest) * toMs, (double)contacts / frames);
        return new FrameResult(
            ticks[frames / 2] * toMs,
            ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * toMs,
            (double)allocated / frames,
            (double)allThreads / frames,
            collections,
            cpu.TotalMilliseconds / frames,
            split);
    }
}
