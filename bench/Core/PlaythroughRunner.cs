using System.Globalization;
using Engine;
using Engine.Input;
using Game.Shell;

namespace Bench.Core;

/// <summary>
/// <c>--playthrough [FRAMES] [--alloc]</c>: the whole game headless from a fresh save, played by the end-to-end
/// playthrough script (every level's start page, winning taps and Next), for FRAMES frames (default 36 000, ten
/// minutes at 60 a second; past the script's end the game waits on the next level's start page). Prints the bytes
/// allocated per frame on the frame thread and on all threads (the background saver serialises on its own), the
/// bytes of the frames that load a scene against the rest, the collections of each generation over the run after
/// boot and the frames they fell in, and with <c>--alloc</c> a sampled breakdown of the bytes by type.
/// </summary>
public static class PlaythroughRunner
{
    public const int DefaultFrames = 36_000;

    /// <summary>The playthrough script in the repository, found from the bench's build folder.</summary>
    private static string ScriptPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scripts", "playthrough.txt");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("tests/scripts/playthrough.txt was not found above the bench's folder.");
    }

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = DefaultFrames;
        var sample = false;
        foreach (var arg in args)
        {
            if (arg == "--alloc") sample = true;
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
            else
            {
                Console.Error.WriteLine($"--playthrough takes a number of frames and --alloc, not '{arg}'.");
                return 2;
            }
        }

        var processStart = GC.GetTotalAllocatedBytes(precise: true);
        using var script = ScriptInputSource.Load(ScriptPath());
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 11 }, script);
        BootSequence.CreateDefault().Run(context);
        var loadsThisFrame = 0;
        app.Scenes.SceneLoaded += (_, _) => loadsThisFrame++;
        var frameBytes = new long[frames];
        var loadFrame = new bool[frames];
        var collectedAt = new List<(int Frame, long Bytes)>(16);
        using var sampler = sample ? new AllocationSampler() : null;
        sampler?.Start();
        var bootBytes = GC.GetTotalAllocatedBytes(precise: true);
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var total = GC.GetTotalAllocatedBytes(precise: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var seen = gen0;
        var last = before;
        for (var i = 0; i < frames; i++)
        {
            loadsThisFrame = 0;
            app.Step(1f / 60f);
            var now = GC.GetAllocatedBytesForCurrentThread();
            frameBytes[i] = now - last;
            last = now;
            loadFrame[i] = loadsThisFrame > 0;
            var count = GC.CollectionCount(0);
            if (count != seen) { collectedAt.Add((i, now - before)); seen = count; }
        }
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var allThreads = GC.GetTotalAllocatedBytes(precise: true) - total;
        var collections = GC.CollectionCount(0) - gen0;
        var collections1 = GC.CollectionCount(1) - gen1;
        var collections2 = GC.CollectionCount(2) - gen2;
        sampler?.Stop();

        long loadBytes = 0, otherBytes = 0, biggestOther = 0;
        int loads = 0, otherAllocating = 0;
        for (var i = 0; i < frames; i++)
        {
            if (loadFrame[i]) { loads++; loadBytes += frameBytes[i]; }
            else
            {
                otherBytes += frameBytes[i];
                if (frameBytes[i] > 0) otherAllocating++;
                biggestOther = Math.Max(biggestOther, frameBytes[i]);
            }
        }

        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ic,
            $"playthrough: {frames} frames ({frames / 3600.0:0.0} min at 60 fps) in {seconds:0.0} s, {(double)allocated / frames:0.#} B/frame, {allocated / 1024.0 / 1024.0:0.00} MB on the frame thread, {allThreads / 1024.0 / 1024.0:0.00} MB on all threads, {collections} gen-0 collections (target 0; {collections1} reached gen 1, {collections2} gen 2)"));
        Console.WriteLine(string.Create(ic,
            $"    {loads} frames load a scene: {loadBytes / 1024.0 / 1024.0:0.00} MB, {(loads == 0 ? 0 : loadBytes / loads / 1024.0):0.0} KB each; the other frames: {otherBytes / 1024.0 / 1024.0:0.00} MB in {otherAllocating} allocating frames (largest {biggestOther / 1024.0:0.0} KB); other threads: {(allThreads - allocated) / 1024.0 / 1024.0:0.00} MB"));
        // A scene switch is a run of frames that each load a scene (the level loader, then the level).
        var perLoad = new List<long>(64);
        for (var i = 0; i < frames; i++)
            if (loadFrame[i])
            {
                if (i > 0 && loadFrame[i - 1]) perLoad[^1] += frameBytes[i];
                else perLoad.Add(frameBytes[i]);
            }
        if (perLoad.Count > 1)
        {
            var later = perLoad.Skip(1).Order().ToList();
            Console.WriteLine(string.Create(ic,
                $"    per scene switch: the start's {perLoad[0] / 1024.0:0} KB (first media, types and files), then {later.Count} more: median {later[later.Count / 2] / 1024.0:0} KB, largest {later[^1] / 1024.0:0} KB"));
        }
        // A gen-0 collection comes once the bytes since the last one pass the runtime's gen-0 budget (about 16 MB on
        // a machine with a large L3 cache, a few MB in a small container): the boot's bytes count towards the first.
        Console.WriteLine(string.Create(ic,
            $"    the process allocated {bootBytes / 1024.0 / 1024.0:0.00} MB before the run ({(bootBytes - processStart) / 1024.0 / 1024.0:0.00} MB in the boot); with the run, {(bootBytes + allThreads) / 1024.0 / 1024.0:0.00} MB in all"));
        var largest = new List<(long Bytes, int Frame)>(8);
        for (var i = 0; i < frames; i++)
        {
            if (loadFrame[i] || frameBytes[i] == 0) continue;
            if (largest.Count < 5) largest.Add((frameBytes[i], i));
            else if (frameBytes[i] > largest[^1].Bytes) largest[^1] = (frameBytes[i], i);
            else continue;
            largest.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        }
        if (largest.Count > 0)
            Console.WriteLine("    largest frames that load nothing: " + string.Join(", ", largest.Select(f =>
                string.Create(ic, $"{f.Frame} ({f.Bytes / 1024.0:0.0} KB{(f.Frame > 0 && loadFrame[f.Frame - 1] ? ", after a load" : "")})"))));
        if (collectedAt.Count > 0)
            Console.WriteLine("    collections in frames " + string.Join(", ", collectedAt.Select(c =>
                string.Create(ic, $"{c.Frame} ({c.Bytes / 1024.0 / 1024.0:0.00} MB into the run)"))));
        if (sampler is not null)
        {
            foreach (var collection in sampler.Collections) Console.WriteLine("    collection: " + collection);
            foreach (var (type, bytes) in sampler.Top(20))
                Console.WriteLine(string.Create(ic, $"    sampled {bytes,12} B  {type}"));
        }
        return 0;
    }
}
