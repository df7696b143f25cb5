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

    // The lines a full disk refused went missing from the file without a word anywhere.
    [Fact]
    public void FileSink_FullDisk_SaysSoOnceForTheLinesItLoses()
    {
        var told = new List<string>();
        var sink = new FileLogSink("/dev/full");
        sink.WriteFailed = told.Add;

        for (var i = 0; i < 5; i++) sink.Write($"line {i}");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        sink.Dispose();

        var warning = Assert.Single(told);
        Assert.Contains("cannot write the log file '/dev/full'", warning, StringComparison.Ordinal);
        Assert.Contains("console only", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void ConsoleSink_OutputOnAFullDisk_DoesNotThrow()
    {
        var full = new StreamWriter("/dev/full") { AutoFlush = true };
        var sink = new ConsoleLogSink(full);

        sink.Write("a line the console cannot take");
        sink.Write(new string('x', 10_000));
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));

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
    public void Line_ControlCharacters_AreShownAsTextButLineBreaksStayInTheConsoleAndTheFile(string line, string shown)
    {
        var output = new StringWriter();
        using var folder = new Storage.TempFolder();
        var file = folder.File("game.log");

        var console = new ConsoleLogSink(output);
        using (Log.CaptureThread(console)) Log.Line(line);
        Assert.True(console.Flush(TimeSpan.FromSeconds(10)));
        using (var sink = new FileLogSink(file))
        using (Log.CaptureThread(sink))
            Log.Line(line);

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
                // Each sink writes on its own thread: waiting for each line keeps the order the test reads back.
                foreach (var (sink, line) in new[] { (first, "first 1"), (second, "second 1"), (first, "first 2"), (second, "second 2") })
                {
                    sink.Write(line);
                    Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
                }
            }

            Assert.Equal(["first 1", "second 1", "first 2", "second 2"], File.ReadAllLines(path));
        }
        finally { File.Delete(path); }
    }

    // Standard output piped into a pager that is not scrolled: the console's write waited, and with it the frame, for
    // good. Lines past the queue's room are dropped and counted where they went missing, and the rest keep their order.
    [Fact]
    public void ConsoleSink_OutputThatStopsTakingLines_NeverHoldsTheWriterAndSaysHowManyWereDropped()
    {
        var output = new StalledWriter();
        var sink = new ConsoleLogSink(output);
        var lines = Enumerable.Range(0, BackgroundLineWriter.Capacity + 100).Select(i => $"line {i}").ToArray();
        sink.Write("first");
        Assert.True(output.Stalled.Wait(TimeSpan.FromSeconds(10)));

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var line in lines) sink.Write(line);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A game quitting now waits the bound it is given, not for the reader.
        Assert.False(sink.Flush(TimeSpan.FromMilliseconds(50)));

        output.Resume();
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        sink.Write("after");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));

        Assert.Equal(["first", .. lines[..BackgroundLineWriter.Capacity], BackgroundLineWriter.DroppedNotice(100), "after"], output.Lines);
    }

    // The log file a pipe whose reader stopped (`--log fifo` with a paused `cat`): the frame waited on the write. The
    // reader that comes back gets every kept line in order, and how many went missing at each gap.
    [Fact]
    public async Task FileSink_PipeWhoseReaderStopped_TakesLinesWithoutWaitingAndTheReaderGetsThemInOrder()
    {
        using var folder = new Storage.TempFolder();
        using var reader = FifoWithIdleReader(folder, out var path);
        var lines = Enumerable.Range(0, 3 * BackgroundLineWriter.Capacity).Select(i => $"line {i} " + new string('x', 60)).ToArray();
        var sink = new FileLogSink(path);

        await Task.Run(() => { foreach (var line in lines) sink.Write(line); }).WaitAsync(TimeSpan.FromSeconds(30));
        var read = Task.Run(reader.ReadToEnd);
        sink.Dispose();
        var got = (await read.WaitAsync(TimeSpan.FromSeconds(30))).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // Each gap is said where it is, with its size: following the notices accounts for every line, in order.
        var next = 0;
        var notices = 0;
        foreach (var line in got)
        {
            var gap = line.StartsWith("Warning: the log's reader fell behind; ", StringComparison.Ordinal)
                ? int.Parse(line.Split(' ')[6], System.Globalization.CultureInfo.InvariantCulture)
                : 0;
            if (gap > 0)
            {
                Assert.Equal(BackgroundLineWriter.DroppedNotice(gap), line);
                notices++;
            }
            else Assert.Equal(lines[next], line);
            next += gap > 0 ? gap : 1;
        }
        Assert.Equal(lines.Length, next);
        Assert.InRange(notices, 1, got.Length - BackgroundLineWriter.Capacity);
    }

    // Quitting with the log's reader stopped: closing the file waited for it.
    [Fact]
    public async Task FileSink_DisposeWithThePipesReaderStopped_EndsWithinItsBound()
    {
        using var folder = new Storage.TempFolder();
        using var reader = FifoWithIdleReader(folder, out var path);
        var sink = new FileLogSink(path);
        var line = new string('x', 1000);
        for (var i = 0; i < 200; i++) sink.Write(line);

        await Task.Run(sink.Dispose).WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>A pipe in the folder, with a reader that takes nothing until it is read from.</summary>
    private static StreamReader FifoWithIdleReader(Storage.TempFolder folder, out string fifo)
    {
        fifo = folder.File("log");
        Assert.Equal(0, Mkfifo(fifo, 0x1A4));
        // Opened without waiting for a writer, then made to wait for lines as `cat` does.
        var descriptor = Engine.Storage.LibC.Open(fifo, Engine.Storage.LibC.ReadOnly | Engine.Storage.LibC.NonBlocking | Engine.Storage.LibC.CloseOnExec);
        Assert.True(descriptor >= 0);
        var flags = Engine.Storage.LibC.Control(descriptor, Engine.Storage.LibC.GetFlags, 0);
        Assert.Equal(0, Engine.Storage.LibC.Control(descriptor, Engine.Storage.LibC.SetFlags, flags & ~Engine.Storage.LibC.NonBlocking));
        return new StreamReader(new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, true), FileAccess.Read, 1));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    /// <summary>An output whose reader has stopped until <see cref="Resume"/>.</summary>
    private sealed class StalledWriter : TextWriter
    {
        private readonly ManualResetEventSlim resume = new();
        private readonly Lock gate = new();
        private readonly List<string> lines = [];

        public ManualResetEventSlim Stalled { get; } = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public IReadOnlyList<string> Lines
        {
            get { lock (gate) return [.. lines]; }
        }

        public void Resume() => resume.Set();

        public override void WriteLine(string? value)
        {
            Stalled.Set();
            resume.Wait();
            lock (gate) lines.Add(value ?? "");
        }
    }
}
