/*
 * Gathers log lines under one lock, so writes, reads, searches and clears from different threads
 * never overlap.
 */
namespace Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<string> lines = [];

    public void Write(string line)
    {
        lock (gate) lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so callers can enumerate it while other threads keep writing.
        get { lock (gate) return [.. lines]; }
    }

    public bool Contains(string fragment)
    {
        lock (gate) return lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
