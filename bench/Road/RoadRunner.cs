using System.Globalization;

namespace Bench.Road;

/// <summary>
/// <c>--road [RUNS]</c>: how long a player waits. Times, over RUNS runs of the built game as a child process (default
/// 5), the span from process start to the first frame that takes the start page's tap, headless and, when an X
/// display is at hand, in a window, against a bare window's first frame (BareWindow.dll) in the same run; then boots the game in-process headless and times each level load of one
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

        Console.WriteLine($"road benchmark: process start to the first frame that takes a tap, {runs} runs each, of {FirstTapTimer.Game}");
        Report("headless", FirstTapTimer.Measure(headless: true, runs));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("windowed: skipped, no X display (DISPLAY is unset; run under xvfb-run -a)");
        }
        else
        {
            // Interleaved, so both see the same machine load.
            var game = new List<double>(runs);
            var bare = new List<double>(runs);
            for (var i = 0; i < runs; i++)
            {
                bare.AddRange(BareWindowTimer.Measure(1));
                game.AddRange(FirstTapTimer.Measure(headless: false, 1));
            }
            var gameMedian = Report("windowed", game);
            var bareMedian = Report("bare window (first frame)", bare);
            if (gameMedian > 0 && bareMedian > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"windowed / bare window: {gameMedian / bareMedian:0.00}x (medians; the target is 2x or less)"));
        }

        var loads = LevelLoadTimer.Measure();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"in-process headless: boot to the first frame that takes a tap {loads.FirstTapMs:0.0} ms, frame {loads.FirstTapFrame}"));
        Console.WriteLine("level loads (from the load request to the level announced loaded; the first from boot):");
        foreach (var load in loads.Loads)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {load.Index,2} {load.Scene,-28} {load.Milliseconds,9:0.0} ms  {load.Frames,4} frames"));
        return 0;
    }

    /// <summary>Prints a row of medians; returns the median, or 0 when no run gave a time.</summary>
    private static double Report(string mode, IReadOnlyList<double> millis)
    {
        if (millis.Count == 0)
        {
            Console.WriteLine($"{mode}: no run took a tap (see the messages above)");
            return 0;
        }
        var sorted = millis.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode,-9} median {sorted[sorted.Length / 2],8:0.0} ms  min {sorted[0],8:0.0} ms  max {sorted[^1],8:0.0} ms  ({sorted.Length} runs)"));
        return sorted[sorted.Length / 2];
    }
}
