using Engine.Diagnostics;

namespace Engine.Tests.Physics3D;

/// <summary>Captures this thread's log lines for one test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable scope;

    public LogCapture() => scope = Log.CaptureThread(Sink);

    public CaptureLogSink Sink { get; } = new();

    public void Dispose() => scope.Dispose();
}
