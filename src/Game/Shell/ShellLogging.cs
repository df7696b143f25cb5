using Engine.Diagnostics;

namespace Game.Shell;

/// <summary>Sends the log to the console and to a file for one run; disposing puts the console back as the only sink.</summary>
internal sealed class ShellLogging : IDisposable
{
    private readonly FileLogSink? file;

    private ShellLogging(FileLogSink? file) => this.file = file;

    /// <summary>The log file path in use, or null when it could not be opened (the console still gets every line).</summary>
    public string? FilePath { get; private init; }

    public static ShellLogging Start(string logFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(logFile);
        var console = new ConsoleLogSink();
        try
        {
            var sink = new FileLogSink(logFile);
            sink.WriteFailed = problem => console.Write(LogText.Masked("Warning: " + problem));
            Log.SetSinks(console, sink);
            return new ShellLogging(sink) { FilePath = Path.GetFullPath(logFile) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.SetSinks(console);
            Log.Warning($"cannot write the log file '{logFile}' ({e.Message}); logging to the console only. Pass --log FILE to choose another.");
            return new ShellLogging(null);
        }
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        file?.Dispose();
    }
}
