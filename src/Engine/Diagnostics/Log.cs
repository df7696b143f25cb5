namespace Engine.Diagnostics;

/// <summary>
/// Plain-line logging with a pluggable sink. There are no levels: the game's own log lines are plain text,
/// and engine warnings are just lines that start with a marker.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    // Tests run in parallel; a capture made on one thread must see only that thread's lines.
    [ThreadStatic] private static ILogSink? threadSink;

    /// <summary>Routes this thread's lines to <paramref name="sink"/> alone until the scope is disposed.</summary>
    public static IDisposable CaptureThread(ILogSink sink)
    {
        var previous = threadSink;
        threadSink = sink;
        return new Restore(previous);
    }

    /// <summary>This thread's capture, if any; lets work done for this thread elsewhere log where it would.</summary>
    internal static ILogSink? ThreadCapture => threadSink;

    private sealed class Restore(ILogSink? previous) : IDisposable
    {
        public void Dispose() => threadSink = previous;
    }

    /// <summary>Replaces every sink; used by the app shell (console + file) and by tests (capture).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        ArgumentNullException.ThrowIfNull(newSinks);
        lock (Gate) sinks = [.. newSinks];
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks.Where(s => s != sink)];
    }

    /// <summary>Writes one line, its control characters masked, to every sink. Safe from any thread; sinks must not throw.</summary>
    public static void Line(string text)
    {
        // A path or name from outside (a save file's name, a command-line value) can hold an escape sequence: the
        // console, and the log file shown with `cat` or `tail -f`, show it as text. Masked once here for every sink;
        // line breaks and tabs stay, so a stack trace keeps its shape. A line without any comes back as it is.
        text = LogText.Masked(text, keepLayout: true);
        if (threadSink is { } only)
        {
            only.Write(text);
            return;
        }
        var current = sinks;
        foreach (var sink in current) sink.Write(text);
    }

    public static void Warning(string text) => Line("Warning: " + text);

    public static void Error(string text) => Line("Error: " + text);

    /// <summary>
    /// Raised on the logging thread after <see cref="Exception(System.Exception, string?)"/> has written its line, so
    /// an app shell can end a run that cannot go on (a data file that does not load); the caller still goes on.
    /// </summary>
    public static event Action<Exception>? ExceptionLogged;

    /// <summary>
    /// Logs an exception thrown by game code with its stack; the caller goes on. A bad data file is logged by its
    /// message alone (it names the file, object and field): the fault is in the file, and a stack would bury it.
    /// </summary>
    public static void Exception(Exception exception, string? where = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = FindDataFileError(exception)?.Message ?? exception.ToString();
        Line(where is null ? $"Exception: {text}" : $"Exception in {where}: {text}");
        var handlers = ExceptionLogged;
        if (handlers is null) return;
        try { handlers(exception); }
        catch (Exception e) { Line($"Exception in a logged-exception handler: {e}"); }
    }

    /// <summary>The data-file error that caused <paramref name="exception"/>, if one did.</summary>
    public static Scenes.DataFileException? FindDataFileError(Exception exception)
    {
        for (Exception? e = exception; e is not null; e = e.InnerException)
            if (e is Scenes.DataFileException data) return data;
        return null;
    }
}
