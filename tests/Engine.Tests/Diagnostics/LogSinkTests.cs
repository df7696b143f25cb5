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

    // A closed standard output (a daemon's) throws access denied, not an I/O error: it crashed the game at its first line.
    [Fact]
    public void ConsoleSink_ClosedOutput_DoesNotThrow()
    {
        var sink = new ConsoleLogSink(new ClosedWriter());

        sink.Write("a line nobody reads");
    }

    [Theory]
    [InlineData("Error: preferences: '/tmp/\u001b[2J.json' is unreadable", "Error: preferences: '/tmp/?[2J.json' is unreadable")]
    [InlineData("bell \u0007 and return \r", "bell ? and return ?")]
    [InlineData("Exception: boom\n   at Frame()\tx", "Exception: boom\n   at Frame()\tx")]
    public void Sinks_ControlCharacters_AreShownAsTextButLineBreaksStay(string line, string shown)
    {
        var output = new StringWriter();
        using var folder = new Storage.TempFolder();
        var file = folder.File("game.log");

        new ConsoleLogSink(output).Write(line);
        using (var sink = new FileLogSink(file)) sink.Write(line);

        Assert.Equal(shown + output.NewLine, output.ToString());
        // `cat game.log` in a terminal obeyed what the console showed as text.
        Assert.Equal(shown + "\n", File.ReadAllText(file));
    }

    private sealed class ClosedWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new UnauthorizedAccessException("Access to the path is denied.");

        public override void WriteLine(string? value) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }

    // The log of every run was appended to one file that grew until the disk was full.
    [Theory]
    [InlineData("under the limit", false)]
    [InlineData("over the limit", true)]
    [InlineData("over the limit, through a link", true)]
    public void FileSink_LogAtStart_OverTheLimitIsMovedAsideReplacingTheOlderOne(string kind, bool movedAside)
    {
        using var folder = new Storage.TempFolder();
        var path = folder.File("game.log");
        var real = path;
        if (kind.EndsWith("link", StringComparison.Ordinal))
        {
            real = folder.File("real.log");
            File.CreateSymbolicLink(path, real);
        }
        var old = kind.StartsWith("under", StringComparison.Ordinal) ? "last run\n" : new string('x', 99) + "\n";
        File.WriteAllText(real, old);
        File.WriteAllText(real + ".1", "the run before\n");

        using (var sink = new FileLogSink(path, 64)) sink.Write("this run");

        Assert.Equal(movedAside ? "this run\n" : old + "this run\n", File.ReadAllText(path));
        Assert.Equal(movedAside ? old : "the run before\n", File.ReadAllText(real + ".1"));
        if (real != path) Assert.Equal(real, new FileInfo(path).LinkTarget);
    }

    // `--log /dev/stdout >> out.txt`: the output file reached through /proc is the shell's, and was moved away.
    [Fact]
    public void FileSink_LargeFileReachedThroughADescriptorsName_IsNotMovedAside()
    {
        using var folder = new Storage.TempFolder();
        var output = folder.File("out.txt");
        File.WriteAllText(output, new string('x', 99) + "\n");
        using var held = new FileStream(output, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var link = folder.File("log");
        File.CreateSymbolicLink(link, $"/proc/self/fd/{held.SafeFileHandle.DangerousGetHandle()}");

        using (var sink = new FileLogSink(link, 64)) sink.Write("this run");

        Assert.Equal(["log", "out.txt"], folder.Names());
        Assert.EndsWith("this run\n", File.ReadAllText(output), StringComparison.Ordinal);
    }

    // Copies of the game starting at one moment: one moves the old log aside, none moves a newer one over it, and
    // every copy writes to the new log.
    [Fact]
    public void FileSink_SinksStartingAtOnceOnALargeLog_MoveItAsideOnceAndAllWriteTheNewOne()
    {
        using var folder = new Storage.TempFolder();
        var path = folder.File("game.log");
        var old = new string('x', 99) + "\n";
        File.WriteAllText(path, old);
        using var start = new Barrier(8);

        var sinks = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(i =>
        {
            start.SignalAndWait();
            var sink = new FileLogSink(path, 64);
            sink.Write($"copy {i}");
            return sink;
        }).ToList();
        foreach (var sink in sinks) sink.Dispose();

        Assert.Equal(old, File.ReadAllText(path + ".1"));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"copy {i}").Order(), File.ReadAllLines(path).Order());
    }

    // Two copies of the game on one log: each wrote at its own idea of the end, over the other's lines.
    [Fact]
    public void FileSink_TwoSinksOnOneFile_KeepEveryLineOfBoth()
    {
        var path = Path.Combine(Path.GetTempPath(), "log-sinks-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            using (var first = new FileLogSink(path))
            using (var second = new FileLogSink(path))
            {
                first.Write("first 1");
                second.Write("second 1");
                first.Write("first 2");
                second.Write("second 2");
            }

            Assert.Equal(["first 1", "second 1", "first 2", "second 2"], File.ReadAllLines(path));
        }
        finally { File.Delete(path); }
    }
}
