using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Time;

namespace Engine.Platform;

/// <summary>
/// The publisher SDK on the desktop: becomes ready on the main-thread pass after <see cref="Initialize"/>, and
/// appends each level report to <c>analytics.jsonl</c> in its folder as one JSON line,
/// <c>{"time":"&lt;ISO 8601 UTC&gt;","event":"started"|"completed"|"failed","level":N}</c> (plus <c>"customText"</c>
/// when one is given). Each line is appended in one write, so copies of the game sharing the folder never overwrite
/// each other's lines, and always starts on a fresh line, so one torn by a full disk spoils only itself
/// (<see cref="ReadReports"/> skips it). A write that fails is logged (once until one works again) and the game
/// goes on. Reports may come from any thread.
/// </summary>
public sealed class LocalPublisherSdk : IPublisherSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly MainThreadQueue queue;
    private readonly TimeProvider time;
    private readonly Lock gate = new();
    private readonly List<Action> waiting = [];
    private bool initialized;
    private bool ready;

    // Until this writer's first line is out, and after a failed one, the file may end in a torn line.
    private bool checkEnd = true;
    private bool failing;

    public LocalPublisherSdk(MainThreadQueue queue, string folder, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        this.queue = queue;
        this.time = time ?? TimeProvider.System;
        ReportPath = Path.Combine(Path.GetFullPath(folder), FileName);
    }

    private LocalPublisherSdk(MainThreadQueue queue, TimeProvider? time)
    {
        this.queue = queue;
        this.time = time ?? TimeProvider.System;
        ReportPath = "";
    }

    /// <summary>
    /// The SDK of a game that saves to <paramref name="preferenceFile"/>: its reports go beside that file. A device or
    /// pipe named as the save file (<c>--prefs /dev/null</c>) means nothing is saved this run, and its folder
    /// (<c>/dev</c>) is no place for a report file, so then no report is written (said once, here).
    /// </summary>
    public static LocalPublisherSdk ForSaveFile(MainThreadQueue queue, string preferenceFile, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentException.ThrowIfNullOrWhiteSpace(preferenceFile);
        var full = Path.GetFullPath(preferenceFile);
        if (!Storage.SpecialFile.Is(full)) return new LocalPublisherSdk(queue, Path.GetDirectoryName(full)!, time);
        Log.Line($"analytics: the save file '{full}' is a device or pipe, so nothing is saved this run; level reports are not written either");
        return new LocalPublisherSdk(queue, time);
    }

    /// <summary>
    /// <see cref="FileName"/> in the constructor's folder, as an absolute path; folder and file are made by the first
    /// report. Empty when this SDK writes no reports (<see cref="ForSaveFile"/> with a device as the save file).
    /// </summary>
    public string ReportPath { get; }

    public bool IsReady
    {
        get { lock (gate) return ready; }
    }

    public void Initialize()
    {
        lock (gate)
        {
            if (initialized) return;
            initialized = true;
        }
        queue.Post(BecomeReady);
    }

    public void AddReadinessListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (gate)
        {
            if (!ready)
            {
                waiting.Add(listener);
                return;
            }
        }
        queue.Post(() => Notify(listener));
    }

    private void BecomeReady()
    {
        Action[] listeners;
        lock (gate)
        {
            ready = true;
            listeners = [.. waiting];
            waiting.Clear();
        }
        foreach (var listener in listeners) Notify(listener);
    }

    private static void Notify(Action listener) => GuardedEvent.Raise(listener, "publisher SDK readiness listener");

    public void LevelStarted(long level, Action? completion = null, string customText = "") =>
        Report("started", level, completion, customText);

    public void LevelCompleted(long level, Action? completion = null, string customText = "") =>
        Report("completed", level, completion, customText);

    public void LevelFailed(long level, Action? completion = null, string customText = "") =>
        Report("failed", level, completion, customText);

    private void Report(string eventName, long level, Action? completion, string customText)
    {
        if (ReportPath.Length == 0)
        {
            Complete(completion, eventName);
            return;
        }
        var line = FormatLine(eventName, level, customText);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(ReportPath)!);
                AppendOnlyFile.AppendLine(ReportPath, line, checkEnd);
                checkEnd = false;
                if (failing) Log.Line($"analytics: appending to '{ReportPath}' works again");
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                checkEnd = true;
                // Once per spell of failures: a folder that stays unwritable must not add a line at every report.
                if (!failing)
                    Log.Error($"analytics: could not append the level {eventName} report to '{ReportPath}' ({e.Message}); the game goes on, and later reports that fail too are not logged again until one works");
                failing = true;
            }
        }
        Complete(completion, eventName);
    }

    private static void Complete(Action? completion, string eventName)
    {
        if (completion is null) return;
        try { completion(); }
        catch (Exception e) { Log.Exception(e, $"level {eventName} report completion"); }
    }

    /// <summary>
    /// The complete report lines of a report file, in order: a line torn by a full disk or a kill (not a whole JSON
    /// object) is skipped. No file: none.
    /// </summary>
    public static IReadOnlyList<string> ReadReports(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path)) return [];
        var lines = new List<string>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                using var document = JsonDocument.Parse(line);
                if (document.RootElement.ValueKind == JsonValueKind.Object) lines.Add(line);
            }
            catch (JsonException)
            {
                // Torn: the rest of its report never reached the disk.
            }
        }
        return lines;
    }

    private byte[] FormatLine(string eventName, long level, string? customText)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("event", eventName);
            writer.WriteNumber("level", level);
            if (!string.IsNullOrEmpty(customText)) writer.WriteString("customText", customText);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
