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
        try { (output ?? Console.Out).WriteLine(Shown(line)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The line as a terminal may show it: a path or name from outside (a save file's name, a command-line value) can
    /// hold an escape sequence, which is shown as '?' rather than obeyed. Line breaks and tabs, as in a stack trace,
    /// stay; a line without control characters is written as it is.
    /// </summary>
    internal static string Shown(string line)
    {
        var i = 0;
        while (i < line.Length && !IsHidden(line[i])) i++;
        if (i == line.Length) return line;
        return string.Create(line.Length, line, static (span, text) =>
        {
            for (var j = 0; j < text.Length; j++) span[j] = IsHidden(text[j]) ? '?' : text[j];
        });
    }

    private static bool IsHidden(char c) => char.IsControl(c) && c is not ('\n' or '\t');
}
