using System.Diagnostics;
using System.Globalization;

namespace Bench.Road;

/// <summary>
/// The reference for the windowed start: BareWindow.dll (beside the benchmarks) opens the game's window with nothing
/// in it, draws one frame and prints when; this times process start to that frame, as the game's runs are timed.
/// </summary>
internal static class BareWindowTimer
{
    private const string Marker = "first frame ";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Milliseconds from process start to the bare window's first frame, one per run that drew one.</summary>
    public static IReadOnlyList<double> Measure(int runs)
    {
        var results = new List<double>(runs);
        for (var i = 0; i < runs; i++)
            if (RunOnce() is { } ms) results.Add(ms);
        return results;
    }

    private static double? RunOnce()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "BareWindow.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        var launched = DateTime.UtcNow;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        var line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith(Marker, StringComparison.Ordinal));
        if (line is null)
        {
            Console.Error.WriteLine($"bare window run: no frame drawn (exit {process.ExitCode}): {error.Result}");
            return null;
        }
        var shown = DateTime.Parse(line[Marker.Length..].Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        return (shown - launched).TotalMilliseconds;
    }
}
