using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bench.Road;

/// <summary>
/// Runs the built game (road/Game.dll beside the benchmarks, with its ahead-of-time images) as a child process from a fresh preference file, tapping the
/// middle of the screen on every other frame, and reads when the first tap was taken: the start page's tap starts
/// the level, and the publisher-SDK stand-in writes that start, with its wall-clock time, to analytics.jsonl.
/// </summary>
internal static class FirstTapTimer
{
    // Long enough for a slow machine's start-up; the run is stopped as soon as the start is written.
    private const int TapFrames = 900;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The game as `dotnet run` starts it, which `dotnet run` of the benchmarks puts in road/; a benchmark run without
    /// it (`-p:AheadOfTimeImages=false`) times the plain copy beside them.
    /// </summary>
    public static string Game
    {
        get
        {
            var road = Path.Combine(AppContext.BaseDirectory, "road", "Game.dll");
            return File.Exists(road) ? road : Path.Combine(AppContext.BaseDirectory, "Game.dll");
        }
    }

    /// <summary>Milliseconds from process start to the taken tap, one per run that took one.</summary>
    public static IReadOnlyList<double> Measure(bool headless, int runs)
    {
        var results = new List<double>(runs);
        for (var i = 0; i < runs; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "bench-road-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                if (RunOnce(folder, headless) is { } ms) results.Add(ms);
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
        return results;
    }

    private static double? RunOnce(string folder, bool headless)
    {
        var script = Path.Combine(folder, "taps.txt");
        File.WriteAllText(script, TapScript());
        var game = Game;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var arg in new[] { game, "--input", script, "--frames", TapFrames.ToString(CultureInfo.InvariantCulture),
                     "--prefs", Path.Combine(folder, "prefs.json"), "--log", Path.Combine(folder, "game.log"), "--seed", "1" })
            start.ArgumentList.Add(arg);
        if (headless) start.ArgumentList.Add("--headless");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");

        var analytics = Path.Combine(folder, "analytics.jsonl");
        var launched = DateTime.UtcNow;
        using var process = Process.Start(start)
            ?? throw new InvalidOperationException($"Could not start {start.FileName} {game}.");
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        DateTime? taken = null;
        while (taken is null && deadline.Elapsed < RunTimeout)
        {
            var exited = process.WaitForExit(20);
            taken = FirstStart(analytics);
            if (exited) break;
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (taken is null)
        {
            Console.Error.WriteLine($"{(headless ? "headless" : "windowed")} run: no tap was taken in {TapFrames} frames (exit {process.ExitCode}); its log: {File.ReadAllText(Path.Combine(folder, "game.log"))}");
            return null;
        }
        return (taken.Value - launched).TotalMilliseconds;
    }

    private static string TapScript()
    {
        var text = new StringBuilder("# the middle of the screen, down and up on every other frame\n");
        for (var frame = 1; frame < TapFrames; frame += 2)
            text.Append(CultureInfo.InvariantCulture, $"{frame} down 540 960\n{frame + 1} up 540 960\n");
        return text.ToString();
    }

    /// <summary>The time of the first "started" report, or null while there is none.</summary>
    private static DateTime? FirstStart(string analytics)
    {
        if (!File.Exists(analytics)) return null;
        string[] lines;
        try
        {
            using var stream = new FileStream(analytics, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (IOException) { return null; }
        foreach (var line in lines)
        {
            // A line still being written is not JSON yet; the next poll reads it whole.
            if (!line.EndsWith('}')) continue;
            using var report = JsonDocument.Parse(line);
            if (report.RootElement.GetProperty("event").GetString() != "started") continue;
            return DateTime.Parse(report.RootElement.GetProperty("time").GetString()!, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        }
        return null;
    }
}
