namespace Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;

    public ConsoleLogSink() { }

    /// <summary>Writes to <paramref name="output"/> instead of the console's output.</summary>
    internal ConsoleLogSink(TextWriter output) => this.output = output;

    public void Write(string line)
    {
        // A console that takes nothing (output closed, or sent to a full disk) loses the line, not the game; the log
        // file still has it. .NET reports a closed console stream as access denied.
        try { (output ?? Console.Out).WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
