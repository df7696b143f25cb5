namespace Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;

    public ConsoleLogSink() { }

    /// <summary>Writes to <paramref name="output"/> instead of the console's output.</summary>
    internal ConsoleLogSink(TextWriter output) => this.output = output;

    public void Write(string line)
    {
        // A path or name from outside (a save file's name, a command-line value) can hold an escape sequence: the
        // terminal is shown it as text. A console that takes nothing (output sent to a full disk, or closed: that one
        // reads as access denied) loses the line, not the game; the log file still has it.
        try { (output ?? Console.Out).WriteLine(LogText.Masked(line, keepLayout: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
