using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench.Core;

/// <summary>
/// The headless frame benchmark: for each <see cref="IFrameScenario"/>, steps past warm-up, then times every frame
/// and counts the bytes this thread allocated over the measured frames. Prints median and p99 update time and
/// bytes per frame beside the targets (0 B/frame; the 16.7 ms frame at 60 fps).
/// </summary>
public static class FrameRunner
{
    public const int WarmupFrames = 300;
    public const int DefaultFrames = 3000;
    private const float Delta = 1f / 60f;

    /// <summary>
    /// <c>[N] [NAME-FRAGMENT] [--alloc]</c>: frames to measure (default 3000), a filter on scenario names, and a
    /// sampled breakdown of the measured frames' allocations by type.
    /// </summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = DefaultFrames;
        string? filter = null;
        var sampleAllocations = false;
        foreach (var arg in args)
        {
            if (arg == "--alloc") sampleAllocations = true;
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
            else filter = arg;
        }

        var scenarios = typeof(FrameRunner).Assembly.GetTypes()
            .Where(t => typeof(IFrameScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IFrameScenario)Activator.CreateInstance(t)!)
            .Where(s => filter is null ? !s.OnRequestOnly : s.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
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
        foreach (var scenario in scenarios)
        {
            using var sampler = sampleAllocations ? new AllocationSampler() : null;
            var result = Measure(scenario, frames, sampler);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scenario.Name,-48} median {result.MedianMs,8:0.0000} ms  p99 {result.P99Ms,8:0.0000} ms  {result.BytesPerFrame,10:0.##} B/frame  (all threads {result.AllThreadsBytesPerFrame:0.##}, gen-0 {result.Gen0Collections})"));
            if (result.BytesPerFrame > 0) failed = true;
            if (sampler is null) continue;
            foreach (var (type, bytes) in sampler.Top(12))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    sampled {bytes,12} B  {type}"));
        }
        if (failed) Console.WriteLine("some scenarios allocate per frame: see the B/frame column");
        return 0;
    }

    /// <summary>Times <paramref name="frames"/> frames of a warmed-up scenario.</summary>
    public static FrameResult Measure(IFrameScenario scenario, int frames) => Measure(scenario, frames, null);

    private static FrameResult Measure(IFrameScenario scenario, int frames, AllocationSampler? sampler)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        var app = scenario.Create();
        app.StepFrames(scenario.WarmupFrames, Delta);

        var ticks = new long[frames];
        sampler?.Start();
        var collections = GC.CollectionCount(0);
        var total = GC.GetTotalAllocatedBytes();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            app.Step(Delta);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var allThreads = GC.GetTotalAllocatedBytes() - total;
        collections = GC.CollectionCount(0) - collections;
        sampler?.Stop();

        Array.Sort(ticks);
        var toMs = 1000.0 / Stopwatch.Frequency;
        return new FrameResult(
            ticks[frames / 2] * toMs,
            ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * toMs,
            (double)allocated / frames,
            (double)allThreads / frames,
            collections);
    }
}

/// <summary>One scenario's figures: update time per frame in milliseconds and managed bytes allocated per frame.</summary>
/// <remarks>The bytes of all threads and the gen-0 collections show work other threads do meanwhile.</remarks>
public readonly record struct FrameResult(double MedianMs, double P99Ms, double BytesPerFrame, double AllThreadsBytesPerFrame, int Gen0Collections);
