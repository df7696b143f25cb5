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
}
