namespace Engine.Diagnostics;

/// <summary>Appends lines to a file, flushing each so a crash keeps everything up to the last line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(string line)
    {
        lock (gate)
        {
            try { writer.WriteLine(line); }
            catch (IOException) { /* a full disk must not take the game down */ }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            // The writer tries once more to write what a full disk refused; the game is ending, not failing.
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
