using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class LogSinkTests
{
    // /dev/full (Linux, as the game's saves are) takes the open and refuses every write, as a full disk does. A sink
    // that threw took the game down: at exit for the log file, at the first line for the console.
    [Fact]
    public void FileSink_WriteAndDisposeOnAFullDisk_NeitherThrows()
    {
        var sink = new FileLogSink("/dev/full");

        sink.Write(new string('x', 10_000));
        sink.Dispose();
        sink.Write("after the end");
    }

    [Fact]
    public void ConsoleSink_OutputOnAFullDisk_DoesNotThrow()
    {
        var full = new StreamWriter("/dev/full") { AutoFlush = true };
        var sink = new ConsoleLogSink(full);

        sink.Write("a line the console cannot take");
        sink.Write(new string('x', 10_000));

        Assert.Throws<IOException>(full.Dispose);
    }

    [Fact]
    public void ConsoleSink_OutputClosed_DoesNotThrow()
    {
        // As with >&-: .NET reports each write to the closed console stream as access denied.
        var sink = new ConsoleLogSink(new ClosedWriter());

        sink.Write("a line nobody can read");
    }

    private sealed class ClosedWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) =>
            throw new UnauthorizedAccessException("Access to the path is denied.", new IOException("Bad file descriptor"));
    }
}
