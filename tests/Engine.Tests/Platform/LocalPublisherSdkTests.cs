/*
 * Tests the local publisher SDK, which announces its readiness through a main-thread queue and
 * appends each level report as a line of JSON to a file. The tests run the queue by hand with
 * RunPass, so they can tell what happens inside a call from what waits for a later pass. Level
 * reports need no pass: a test calls the SDK and then reads the file. Several tests make writing
 * fail or leave a damaged line, and check what is logged and what the reader returns.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Tests.Storage;
using Engine.Time;

namespace Engine.Tests.Platform;

/// <summary>
/// xUnit makes a new instance for each test, so each one starts with its own folder, queue, clock
/// and SDK, and no report file.
/// </summary>
public sealed class LocalPublisherSdkTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MainThreadQueue queue = new();
    private readonly FixedTime time = new(new DateTimeOffset(2025, 1, 2, 3, 4, 5, 678, TimeSpan.Zero));
    private readonly LocalPublisherSdk sdk;

    public LocalPublisherSdkTests() => sdk = new LocalPublisherSdk(queue, folder.Path, time);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Initialize only queues the announcement, so IsReady stays false until a pass has run. A
    /// second Initialize must not call the listener again.
    /// </summary>
    [Fact]
    public void Initialize_ListenerAddedBefore_CalledOnNextPassNotInside()
    {
        var calls = 0;
        sdk.AddReadinessListener(() => calls++);

        sdk.Initialize();
        Assert.Equal(0, calls);
        Assert.False(sdk.IsReady);

        queue.RunPass();
        Assert.Equal(1, calls);
        Assert.True(sdk.IsReady);

        sdk.Initialize();
        queue.RunPass();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A listener added late is queued too, not called on the spot. The second pass shows that it
    /// is called only once.
    /// </summary>
    [Fact]
    public void AddReadinessListener_AfterReady_CalledOnLaterPassOnly()
    {
        sdk.Initialize();
        queue.RunPass();
        var calls = 0;

        sdk.AddReadinessListener(() => calls++);
        Assert.Equal(0, calls);

        queue.RunPass();
        queue.RunPass();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AddReadinessListener_WithoutInitialize_NeverCalled()
    {
        var calls = 0;
        sdk.AddReadinessListener(() => calls++);

        queue.RunPass();

        Assert.Equal(0, calls);
    }

    /// <summary>
    /// A throwing listener is logged and does not stop the next one. The order is checked after
    /// each pass, so a nested listener that ran within the first pass would fail the test.
    /// </summary>
    [Fact]
    public void Readiness_ListenerThrows_LoggedAndOthersStillCalled()
    {
        var order = new List<string>();
        sdk.AddReadinessListener(() => throw new InvalidOperationException("boom"));
        sdk.AddReadinessListener(() =>
        {
            order.Add("second");
            // Added from inside a listener, after ready: waits for the next pass like any other.
            sdk.AddReadinessListener(() => order.Add("nested"));
        });
        sdk.Initialize();
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture)) queue.RunPass();
        Assert.Equal(["second"], order);
        Assert.True(capture.Contains("boom"));

        queue.RunPass();
        Assert.Equal(["second", "nested"], order);
    }

    /// <summary>
    /// The lines are compared as exact text, which fixes the property order, the milliseconds and
    /// the absence of customText when none is given. The clock moves one second after the first
    /// report only, so the last two share a time. Level 5000000000 is beyond the range of a 32-bit
    /// integer and must come through whole.
    /// </summary>
    [Fact]
    public void LevelReports_EachAppendsOneJsonLine()
    {
        sdk.LevelStarted(0);
        time.Now = time.Now.AddSeconds(1);
        sdk.LevelCompleted(0);
        sdk.LevelFailed(5_000_000_000L, customText: "note");

        var lines = File.ReadAllLines(Path.Combine(folder.Path, "analytics.jsonl"));

        Assert.Equal(
            [
                "{\"time\":\"2025-01-02T03:04:05.678Z\",\"event\":\"started\",\"level\":0}",
                "{\"time\":\"2025-01-02T03:04:06.678Z\",\"event\":\"completed\",\"level\":0}",
                "{\"time\":\"2025-01-02T03:04:06.678Z\",\"event\":\"failed\",\"level\":5000000000,\"customText\":\"note\"}",
            ],
            lines);
        using var parsed = JsonDocument.Parse(lines[0]);
        Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc), parsed.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
    }

    /// <summary>
    /// No queue pass is run, so the completion must be called before LevelCompleted returns.
    /// Reading the file inside it shows that the line can already be read by then.
    /// </summary>
    [Fact]
    public void LevelCompleted_WithCompletion_CalledAfterTheLineIsWritten()
    {
        string[]? seen = null;

        sdk.LevelCompleted(3, () => seen = File.ReadAllLines(sdk.ReportPath));

        Assert.NotNull(seen);
        Assert.Contains("\"level\":3", Assert.Single(seen), StringComparison.Ordinal);
    }

    [Fact]
    public void LevelReports_WritesFail_LoggedOnceUntilOneWorksAndCompletionStillCalled()
    {
        // A folder where the file should be makes every append fail.
        Directory.CreateDirectory(sdk.ReportPath);
        var capture = new CaptureLogSink();
        var completed = false;

        using (Log.CaptureThread(capture))
        {
            sdk.LevelFailed(1, () => completed = true);
            sdk.LevelStarted(1);
            sdk.LevelCompleted(1);
        }

        // A failed write must not swallow the completion, or a game waiting for it would never go
        // on.
        Assert.True(completed);
        var error = Assert.Single(capture.Lines);
        Assert.StartsWith("Error: analytics:", error, StringComparison.Ordinal);
        Assert.Contains(sdk.ReportPath, error, StringComparison.Ordinal);
        // Once the folder is gone the next report lands, and the recovery is said once.
        Directory.Delete(sdk.ReportPath);
        using (Log.CaptureThread(capture)) sdk.LevelStarted(2);
        Assert.Equal($"analytics: appending to '{sdk.ReportPath}' works again", capture.Lines[^1]);
        // One report in the file: those that failed are dropped, not kept and written later.
        Assert.Single(LocalPublisherSdk.ReadReports(sdk.ReportPath));
    }

    // A pipe in the report file's place whose reader has stopped reading (a paused `cat`): once its buffer was full,
    // the next report stopped the game for good, on the frame thread.
    [Fact]
    public async Task LevelReports_PipeWhoseReaderStopped_FailWithoutHoldingTheGame()
    {
        Assert.Equal(0, Mkfifo(sdk.ReportPath, 0x1A4));
        // Opening a pipe for reading normally waits for a writer, so NonBlocking lets this return
        // at once. The reader stays open without reading, which lets the pipe's buffer fill up.
        var reader = Engine.Storage.LibC.Open(sdk.ReportPath, Engine.Storage.LibC.ReadOnly | Engine.Storage.LibC.NonBlocking | Engine.Storage.LibC.CloseOnExec);
        Assert.True(reader >= 0);
        using var idle = new Microsoft.Win32.SafeHandles.SafeFileHandle(reader, ownsHandle: true);
        var capture = new CaptureLogSink();

        // The loop runs on another thread so that a blocked write ends in a timeout after 30
        // seconds instead of hanging the test run. Log capture works per thread and is therefore
        // started inside the task. At about 65 bytes a line, 2000 reports come to some 130 kB,
        // more than the 64 KiB a Linux pipe holds by default.
        await Task.Run(() =>
        {
            using (Log.CaptureThread(capture))
                for (var level = 0; level < 2000; level++) sdk.LevelStarted(level);
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Contains(capture.Lines, l => l.StartsWith("Error: analytics:", StringComparison.Ordinal));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    /// <summary>
    /// The report file goes into the save file's folder. When the save path is a device, nothing
    /// may be written next to it, yet both completions still run and the log says so once for two
    /// reports.
    /// </summary>
    [Fact]
    public void ForSaveFile_RegularFileOrDevice_ReportsBesideItOrWritesNoneAndSaysSoOnce()
    {
        var beside = LocalPublisherSdk.ForSaveFile(queue, System.IO.Path.Combine(folder.Path, "prefs.json"), time);
        beside.LevelStarted(1);
        Assert.Single(LocalPublisherSdk.ReadReports(System.IO.Path.Combine(folder.Path, LocalPublisherSdk.FileName)));
        if (!OperatingSystem.IsLinux()) return;

        var capture = new CaptureLogSink();
        var completed = 0;
        using (Log.CaptureThread(capture))
        {
            var none = LocalPublisherSdk.ForSaveFile(queue, "/dev/null", time);
            none.LevelStarted(1, () => completed++);
            none.LevelFailed(1, () => completed++);
            Assert.Equal("", none.ReportPath);
        }

        Assert.Equal(2, completed);
        Assert.False(File.Exists("/dev/" + LocalPublisherSdk.FileName));
        Assert.Contains("level reports are not written", Assert.Single(capture.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// The callback's exception is logged and not passed on to the caller, and the report's line is
    /// in the file all the same.
    /// </summary>
    [Fact]
    public void LevelStarted_CompletionThrows_Logged()
    {
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture)) sdk.LevelStarted(1, () => throw new InvalidOperationException("bad callback"));

        Assert.True(capture.Contains("bad callback"));
        Assert.Single(File.ReadAllLines(sdk.ReportPath));
    }

    [Fact]
    public void LevelReport_AfterATornLastLine_StartsOnAFreshLineAndTheReaderSkipsTheTornOne()
    {
        sdk.LevelStarted(1);
        // A full disk cut the last report short: no closing brace, no newline.
        File.AppendAllText(sdk.ReportPath, "{\"time\":\"2025-01-02T03:04:05.678Z\",\"event\":\"comp");

        // A new instance stands for the next run of the game, which knows nothing of the torn
        // line. It has to end that line first; otherwise its own report would be glued to the
        // fragment and the reader would lose both.
        new LocalPublisherSdk(queue, folder.Path, time).LevelCompleted(1);

        var lines = File.ReadAllLines(sdk.ReportPath);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\"event\":\"completed\",\"level\":1}", lines[2], StringComparison.Ordinal);
        var reports = LocalPublisherSdk.ReadReports(sdk.ReportPath);
        Assert.Equal([lines[0], lines[2]], reports);
    }

    /// <summary>
    /// Each writer has its own SDK on one shared file. Levels are w * 1000 + i with i below 200, so
    /// writer 3 yields 3000 to 3199 and no two reports share a number.
    /// </summary>
    [Fact]
    public void LevelReports_ManyWritersAtOnce_EveryLineWhole()
    {
        const int Writers = 8;
        const int Each = 200;
        var writers = Enumerable.Range(0, Writers).Select(_ => new LocalPublisherSdk(queue, folder.Path, time)).ToArray();

        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = Writers }, w =>
        {
            // The text grows from 1 to 200 characters, so reports that overwrote or split each
            // other would leave lines that do not parse or a wrong count.
            for (var i = 0; i < Each; i++) writers[w].LevelCompleted(w * 1000 + i, customText: new string('x', 1 + i % 300));
        });

        // A writer's first look at the end may catch another's line half-written and add a blank line: harmless.
        var lines = File.ReadAllLines(sdk.ReportPath).Where(l => l.Length > 0).ToArray();
        Assert.Equal(Writers * Each, LocalPublisherSdk.ReadReports(sdk.ReportPath).Count);
        Assert.Equal(Writers * Each, lines.Length);
        // Writers interleave in no fixed order, so the levels are sorted before the comparison
        // with the full expected sequence.
        var levels = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetInt32()).Order();
        Assert.Equal(Enumerable.Range(0, Writers).SelectMany(w => Enumerable.Range(w * 1000, Each)), levels);
    }
}
