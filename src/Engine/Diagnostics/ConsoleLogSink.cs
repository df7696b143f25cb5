namespace Engine.Diagnostics;

/// <summary>
/// Writes lines to standard output from a background thread (see <see cref="BackgroundLineWriter"/>): output piped
/// into a pager that is not scrolled stops taking lines, and the frame must not wait for it. Every sink on the
/// console shares one queue, so lines keep their order; at exit the queue gets a short while to drain.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly BackgroundLineWriter StandardOutput = StartStandardOutput();

    private readonly BackgroundLineWriter queue;

    public ConsoleLogSink() => queue = StandardOutput;

    /// <summary>Writes to <paramref name="output"/> instead of the console's output.</summary>
    internal ConsoleLogSink(TextWriter output) => queue = new BackgroundLineWriter(line => WriteTo(output, line), "log to a writer");

    public void Write(string line) => queue.Enqueue(line);

    /// <summary>Waits up to <paramref name="within"/> for the lines so far to reach the output; true when they did.</summary>
    internal bool Flush(TimeSpan within) => queue.Flush(within);

    private static BackgroundLineWriter StartStandardOutput()
    {
        var queue = new BackgroundLineWriter(static line => WriteTo(Console.Out, line), "log to the console");
        // Returning from Main and Environment.Exit both raise it; a reader that stopped costs the bound, no more.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => queue.Close(BackgroundLineWriter.CloseBound);
        // The lines before a crash say most about it.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => queue.Flush(BackgroundLineWriter.CloseBound);
        return queue;
    }

    // A console that takes nothing (output sent to a full disk, or closed: that one reads as access denied) loses the
    // line, not the game; the log file still has it.
    private static void WriteTo(TextWriter output, string line)
    {
        try { output.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
