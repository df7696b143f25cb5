using System.Globalization;
using Engine;
using Engine.Input;
using Game.Shell;

namespace Bench.Core;

/// <summary>
/// <c>--playthrough [FRAMES] [--alloc]</c>: the whole game headless from a fresh save, played by the end-to-end
/// playthrough script (every level's start page, winning taps and Next), for FRAMES frames (default 36 000, ten
/// minutes at 60 a second; past the script's end the game waits on the next level's start page). Prints the bytes
/// allocated per frame and the gen-0 collections over the run after boot, and with <c>--alloc</c> a sampled
/// breakdown of the bytes by type.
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

        using var script = ScriptInputSource.Load(ScriptPath());
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 11 }, script);
        BootSequence.CreateDefault().Run(context);
        using var sampler = sample ? new AllocationSampler() : null;
        sampler?.Start();
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) app.Step(1f / 60f);
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var collections = GC.CollectionCount(0) - gen0;
        sampler?.Stop();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playthrough: {frames} frames ({frames / 3600.0:0.0} min at 60 fps) in {seconds:0.0} s, {(double)allocated / frames:0.#} B/frame, {allocated / 1024.0 / 1024.0:0.0} MB, {collections} gen-0 collections (target 0)"));
        if (sampler is not null)
            foreach (var (type, bytes) in sampler.Top(20))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    sampled {bytes,12} B  {type}"));
        return 0;
    }
}
