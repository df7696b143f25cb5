/*
 * Checks how `OutsideFile` opens, reads and writes paths that may turn out to be folders, links,
 * sockets, pipes or devices, and how `JsonFiles.Parse` copes when such a path changes under it.
 * Ordinary failures are compared with what .NET throws for the same path, while special files must
 * give `NotAFileException`. Calls that could wait on a pipe run in a task with a time limit, so
 * that a hang becomes a failed test.
 */
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class OutsideFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // The open that never waits must fail as .NET's own open does, so every reader's messages stay what they were.
    [Theory]
    [InlineData("missing")]
    [InlineData("missing folder")]
    [InlineData("folder")]
    [InlineData("file as a folder")]
    [InlineData("name too long")]
    [InlineData("link loop")]
    public void Open_PathThatCannotBeRead_ThrowsWhatDotNetThrows(string kind)
    {
        // The "missing" case has no branch below: nothing is created, so this path does not exist.
        var path = folder.File("entry");
        switch (kind)
        {
            case "missing folder": path = folder.File("no/entry"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "file as a folder":
                File.WriteAllText(path, "{}");
                path = Path.Combine(path, "inside");
                break;
            // 300 characters exceed the 255 bytes that common Linux file systems allow for one
            // name.
            case "name too long": path = folder.File(new string('n', 300)); break;
            // The link names itself, so resolving it never reaches a file.
            case "link loop": File.CreateSymbolicLink(path, "entry"); break;
        }
        // The expected error is produced by .NET during the run, so the test does not depend on
        // the wording of its messages.
        var expected = Record.Exception(() => File.OpenHandle(path).Dispose());

        var actual = Record.Exception(() => OutsideFile.Open(path).Dispose());

        Assert.NotNull(expected);
        Assert.IsType(expected.GetType(), actual);
        Assert.Equal(expected.Message, actual.Message);
    }

    // A socket cannot be opened at all (the open fails rather than the type check): it is still "not a file", so a
    // save on one is left alone rather than moved aside as corrupt.
    [Fact]
    public void Open_UnixSocket_IsNotAFile()
    {
        var path = folder.File("prefs.json");
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding creates the socket's entry at `path`, so there is something to open.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));

        Assert.Throws<NotAFileException>(() => OutsideFile.Open(path).Dispose());
    }

    [Fact]
    public void ReadAll_RegularFileAndOneOverTheCap_ReadsTheBytesOrSaysHowLarge()
    {
        var path = folder.File("entry");
        File.WriteAllText(path, "{\"a\":1}");

        // The text is 7 bytes long, so a cap of 7 still reads it and a cap of 6 refuses it. The
        // callback receives the real length and supplies the message.
        Assert.Equal(File.ReadAllBytes(path), OutsideFile.ReadAll(path, 7, _ => "unused"));
        var error = Assert.Throws<IOException>(() => OutsideFile.ReadAll(path, 6, length => $"{length} bytes"));
        Assert.Equal("7 bytes", error.Message);
    }

    [Theory]
    [InlineData("new file")]
    [InlineData("longer file")]
    [InlineData("pipe nothing reads")]
    [InlineData("pipe that is read")]
    [InlineData("link to a device")]
    public async Task WriteAll_EachKindOfPath_WritesFilesAndRefusesTheRestAtOnce(string kind)
    {
        var path = folder.File("shot.png");
        var reader = -1;
        switch (kind)
        {
            case "longer file": File.WriteAllText(path, "a much longer old content"); break;
            case "pipe nothing reads": Assert.Equal(0, Mkfifo(path, 0x1A4)); break;
            case "pipe that is read":
                Assert.Equal(0, Mkfifo(path, 0x1A4));
                // Without `NonBlocking` this open would wait for a writer. With a reader present,
                // a write to the pipe could go through, so the refusal has to come from the kind
                // of file and not from a missing reader.
                reader = LibC.Open(path, LibC.ReadOnly | LibC.NonBlocking | LibC.CloseOnExec);
                break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        // The handle owns the descriptor, keeping the reading end open during the write and
        // closing it when the test ends.
        using var held = reader >= 0 ? new Microsoft.Win32.SafeHandles.SafeFileHandle(reader, ownsHandle: true) : null;

        // A write that blocks shows up after ten seconds as a `TimeoutException`, which fails the
        // type check below.
        var error = await Record.ExceptionAsync(() => Task.Run(() => OutsideFile.WriteAll(path, "new"u8)).WaitAsync(TimeSpan.FromSeconds(10)));

        // Only "new file" and "longer file" end this way. The longer one checks truncation:
        // without it the result would be "newuch longer old content".
        if (kind.EndsWith("file", StringComparison.Ordinal))
        {
            Assert.Null(error);
            Assert.Equal("new", File.ReadAllText(path));
            return;
        }
        Assert.IsType<NotAFileException>(error);
        Assert.Contains($"'{path}' is a device or pipe", error.Message, StringComparison.Ordinal);
    }

    // A path that changes between a pipe and a file while it is read: each read takes what the handle it opened is,
    // never a pipe it would wait on for good.
    [Fact]
    public async Task Parse_PathSwappedBetweenFileAndPipe_NeverWaitsOnThePipe()
    {
        var file = folder.File("file.json");
        var pipe = folder.File("pipe");
        var path = folder.File("data.json");
        File.WriteAllText(file, "{}");
        Assert.Equal(0, Mkfifo(pipe, 0x1A4));
        File.CreateSymbolicLink(path, file);
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            var next = folder.File("next");
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                // The new link is made under another name and renamed over `path`, so the reader
                // never finds the path missing. Even rounds point to the pipe, odd ones to the
                // file.
                File.CreateSymbolicLink(next, i % 2 == 0 ? pipe : file);
                File.Move(next, path, overwrite: true);
            }
        });
        var reader = Task.Run(() =>
        {
            for (var i = 0; i < 3000; i++)
            {
                // Only the refusal of a pipe is expected; another exception ends the task and
                // surfaces where it is awaited.
                try { JsonFiles.Parse(path); }
                catch (DataFileException e) when (e.Message.Contains("is a device or pipe", StringComparison.Ordinal)) { }
            }
        });

        try { await reader.WaitAsync(TimeSpan.FromSeconds(30)); }
        finally
        {
            // The swapping must stop before the folder is disposed, and awaiting the task also
            // brings out its errors.
            stop.Cancel();
            await swapper;
            // Lets a reader stuck on the pipe go, so the test run can end.
            if (!reader.IsCompleted) using (File.OpenWrite(pipe)) { }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);
}
