using System.Globalization;

namespace Bench.Road;

/// <summary>
/// <c>--road [RUNS]</c>: how long a player waits. Times, over RUNS runs of the built game as a child process (default
/// 5), the span from process start to the first frame that takes the start page's tap, headless and, when an X
/// display is at hand, in a window; then boots the game in-process headless and times each level load of one
/// cycle through the level configuration, the first included.
/// </summary>
public static class RoadRunner
{
    public const int DefaultRuns = 5;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var runs = DefaultRuns;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1))
        {
            Console.Error.WriteLine($"--road takes an optional number of runs of 1 or more, not '{args[0]}'.");
            return 2;
        }

        Console.WriteLine($"road benchmark: process start to the first frame that takes a tap, {runs} runs each");
        Report("headless", FirstTapTimer.Measure(headless: true, runs));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("windowed: skipped, no X display (DISPLAY is unset; run under xvfb-run -a)");
        else
            Report("windowed", FirstTapTimer.Measure(headless: false, runs));

        var loads = LevelLoadTimer.Measure();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"in-process headless: boot to the first frame that takes a tap {loads.FirstTapMs:0.0} ms, frame {loads.FirstTapFrame}"));
        Console.WriteLine("level loads (from the load request to the level announced loaded; the first from boot):");
        foreach (var load in loads.Loads)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {load.Index,2} {load.Scene,-28} {load.Milliseconds,9:0.0} ms  {load.Frames,4} frames"));
        return 0;
    }

    private static void Report(string mode, IReadOnlyList<double> millis)
    {
        if (millis.Count == 0)
        {
            Console.WriteLine($"{mode}: no run took a tap (see the messages above)");
            return;
        }
        var sorted = millis.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode,-9} median {sorted[sorted.Length / 2],8:0.0} ms  min {sorted[0],8:0.0} ms  max {sorted[^1],8:0.0} ms  ({sorted.Length} runs)"));
    }
}
