using System.Diagnostics;
using System.Globalization;
using Engine.Storage;

namespace Bench.Storage;

/// <summary>
/// The frame thread's cost of a change that the file store must save (<c>--saves [N]</c>): N calls of
/// <c>SetInt</c> on a store in a fresh temporary folder, one every couple of milliseconds as a game's coins come,
/// each timed on its own, with the bytes this thread allocated over them. Prints median and p99 per change beside
/// the target (p99 under 0.05 ms, 0 B), and how long the last change took to reach the disk.
/// </summary>
public static class SaveChangeTimer
{
    public const int DefaultChanges = 2000;
    private const int WarmupChanges = 50;
    private const double TargetP99Ms = 0.05;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var changes = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultChanges;
        var folder = Path.Combine(Path.GetTempPath(), "bench-saves-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = Measure(Path.Combine(folder, "prefs.json"), changes);
            Console.WriteLine($"save benchmark: {changes} changes of one int key, one every 2 ms, in {folder}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"SetInt on the frame thread",-48} median {result.MedianMs,8:0.0000} ms  p99 {result.P99Ms,8:0.0000} ms  {result.BytesPerChange,8:0.##} B/change"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"flush of the last change",-48} {result.FlushMs,8:0.0000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"target: p99 under {TargetP99Ms} ms and 0 B per change"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    public static SaveResult Measure(string path, int changes)
    {
        using var store = new FilePreferenceStore(path);
        for (var i = 0; i < WarmupChanges; i++) store.SetInt("Currency0", -1 - i);
        store.Flush();

        var ticks = new long[changes];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < changes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetInt("Currency0", i);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            Pause();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var flushStart = Stopwatch.GetTimestamp();
        store.Flush();
        var flush = Stopwatch.GetTimestamp() - flushStart;

        Array.Sort(ticks);
        var toMs = 1000.0 / Stopwatch.Frequency;
        return new SaveResult(
            ticks[changes / 2] * toMs,
            ticks[Math.Min(changes - 1, (int)Math.Ceiling(changes * 0.99) - 1)] * toMs,
            (double)allocated / changes,
            flush * toMs);
    }

    // A busy wait of about 2 ms: a sleep would hand the core to the writer and hide its contention from the timing.
    private static void Pause()
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 500;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }
}

/// <summary>One run's figures: frame-thread milliseconds per change, bytes allocated per change, and the final flush.</summary>
public readonly record struct SaveResult(double MedianMs, double P99Ms, double BytesPerChange, double FlushMs);
