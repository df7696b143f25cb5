namespace Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;

    public ConsoleLogSink() { }

    /// <summary>Writes to <paramref name="output"/> instead of the console's output.</summary>
    internal ConsoleLogSink(TextWriter output) => this.output = output;

    public void Write(string line)
    {
        // A console that takes nothing (output sent to a full disk, or closed: that one reads as access denied) loses
        // the line, not the game; the log file still has it.
        try { (output ?? Console.Out).WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
