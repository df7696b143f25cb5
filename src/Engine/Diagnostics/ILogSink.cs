namespace Engine.Diagnostics;

/// <summary>Receives whole log lines. Implementations must be thread-safe and must not throw.</summary>
public interface ILogSink
{
    void Write(string line);
}
