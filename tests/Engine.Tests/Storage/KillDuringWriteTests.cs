using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process writes preferences in a tight burst of changes and is killed with SIGKILL at a random point, over
/// and over. Whatever instant the kill lands on, the next open must find a whole, consistent file and no recovery,
/// holding a state the writer had: never older than its last flush, never older than what an earlier run left.
/// </summary>
public sealed class KillDuringWriteTests : IDisposable
{
    // Several files in parallel keep the run to a few seconds; each file sees its own run of kills.
    private const int Lanes = 6;
    private const int KillsPerLane = 5;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Store_WriterKilledRepeatedly_NeverLeftUnreadable()
    {
        var writer = HelperProgram.Dll("PrefsWriter");
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();

        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var path = Path.Combine(folder.Path, $"lane{lane}", "prefs.json");
            var random = new Random(lane);
            var previous = 0;
            for (var kill = 0; kill < KillsPerLane; kill++)
            {
                var problem = RunAndKill(writer, path, random.Next(0, 20), out var flushed);
                if (problem is null) problem = Check(path, Math.Max(previous, flushed), ref previous);
                if (problem is not null)
                {
                    failures.Enqueue($"lane {lane}, kill {kill}: {problem}");
                    return;
                }
            }
        });

        Assert.Empty(failures);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*", SearchOption.AllDirectories));
    }

    private static string? RunAndKill(string writer, string path, int delayMilliseconds, out int flushed)
    {
        flushed = 0;
        var start = new ProcessStartInfo(HelperProgram.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
        var errors = child.StandardError.ReadToEndAsync();
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result != "ready")
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
            return $"the writer did not start writing (exit {child.ExitCode}): {errors.Result}";
        }
        Thread.Sleep(delayMilliseconds);
        child.Kill();
        child.WaitForExit();
        // Every line printed before the kill is in the pipe: the last "flushed N" is the newest state known on disk.
        var rest = child.StandardOutput.ReadToEnd();
        foreach (var printed in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (printed.StartsWith("flushed ", StringComparison.Ordinal))
                flushed = Math.Max(flushed, int.Parse(printed.AsSpan(8), System.Globalization.CultureInfo.InvariantCulture));
        }
        return null;
    }

    private static string? Check(string path, int atLeast, ref int previous)
    {
        var capture = new CaptureLogSink();
        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);
        if (capture.Lines.Count > 0) return "the store had to recover: " + string.Join(" | ", capture.Lines);

        var counter = store.GetInt("Counter");
        var blob = store.GetString("Blob");
        if (counter < atLeast) return $"the counter is {counter}, older than {atLeast}, which was on disk already";
        // The blob is written just before the counter, so the file holds either the pair or a blob one step ahead.
        if (blob.Length != counter % 500 && blob.Length != (counter + 1) % 500)
            return $"blob of length {blob.Length} does not belong with counter {counter}";
        previous = counter;
        return null;
    }
}
