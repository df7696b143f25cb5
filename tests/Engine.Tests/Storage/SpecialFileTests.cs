/*
 * Checks that device files, pipes and sockets are told apart from ordinary files, and that code
 * opening files by path refuses them instead of hanging. SpecialFile.Is is tested directly on each
 * kind of path, then through the readers of data files, pictures, sounds and fonts, and finally
 * through FileLogSink, which accepts a pipe only when something reads it. Calls that might block
 * run on a pool thread with a ten-second limit. The tests need a Unix system, as they use mkfifo,
 * /dev/null and /dev/zero.
 */
using System.Net.Sockets;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SpecialFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("regular file", false)]
    [InlineData("folder", false)]
    [InlineData("missing", false)]
    [InlineData("link to a regular file", false)]
    [InlineData("dangling link", false)]
    [InlineData("pipe", true)]
    [InlineData("socket", true)]
    [InlineData("device", true)]
    [InlineData("link to a device", true)]
    public void Is_EachKindOfPath_TellsDevicesPipesAndSocketsFromFiles(string kind, bool special)
    {
        var path = folder.File("entry");
        // Created for each case but bound only in the "socket" case; Bind is what makes the entry
        // appear at the path.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (kind)
        {
            case "regular file": File.WriteAllText(path, "{}"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "missing": break;
            case "link to a regular file":
                File.WriteAllText(folder.File("target"), "{}");
                File.CreateSymbolicLink(path, folder.File("target"));
                break;
            // A link that leads nowhere counts as not special, the same answer as for a missing
            // path.
            case "dangling link": File.CreateSymbolicLink(path, folder.File("nowhere")); break;
            case "pipe": Assert.Equal(0, Mkfifo(path, 0x1A4)); break;
            case "socket": socket.Bind(new UnixDomainSocketEndPoint(path)); break;
            case "device": path = "/dev/null"; break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }

        Assert.Equal(special, SpecialFile.Is(path));
    }

    // Each reader of a shipped file once blocked for good on a pipe with no writer, and read /dev/zero until memory ran out.
    [Theory]
    [InlineData("data file", "pipe")]
    [InlineData("data file", "endless device")]
    [InlineData("picture", "pipe")]
    [InlineData("sound", "endless device")]
    [InlineData("font", "pipe")]
    public async Task Readers_PipeOrEndlessDevice_RefusedAtOnceNamingTheFile(string reader, string kind)
    {
        var path = folder.File("entry");
        if (kind == "pipe") Assert.Equal(0, Mkfifo(path, 0x1A4));
        else File.CreateSymbolicLink(path, "/dev/zero");
        // Each reader is wrapped in an Action so that nothing is opened until Task.Run calls it on
        // another thread.
        Action read = reader switch
        {
            "data file" => () => JsonFiles.Parse(path),
            "picture" => () => Texture.LoadPng(path),
            "sound" => () => AudioClip.FromWav(path),
            _ => () => FontFile.Check(path),
        };

        // A reader that blocks fails the test with a time-out instead of hanging it.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => Task.Run(read).WaitAsync(TimeSpan.FromSeconds(10)));
        // This check also rejects a time-out: ThrowsAnyAsync would accept the TimeoutException,
        // but its message does not name the path.
        Assert.Contains($"'{path}' is a device or pipe", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task LogSink_PipeNothingReads_RefusedAtOnceAndOneThatIsReadGetsTheLines()
    {
        var path = folder.File("log");
        Assert.Equal(0, Mkfifo(path, 0x1A4));

        var error = await Assert.ThrowsAsync<IOException>(() => Task.Run(() => new FileLogSink(path)).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("a pipe that nothing reads", error.Message, StringComparison.Ordinal);

        // A reader opened without waiting for a writer.
        var descriptor = LibC.Open(path, LibC.ReadOnly | LibC.NonBlocking | LibC.CloseOnExec);
        // The read end has to be open before the next sink is made, since a pipe without a reader
        // was refused just above.
        Assert.True(descriptor >= 0);
        using var text = new StreamReader(new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, true), FileAccess.Read, 1));
        // The sink is disposed before the read so that the line is already in the pipe. The
        // descriptor is non-blocking, so reading from an empty pipe would fail rather than wait.
        using (var sink = new FileLogSink(path)) sink.Write("a line");
        Assert.Equal("a line", text.ReadLine());
    }

    /// <summary>
    /// Returns 0 on success, which is why callers assert on the result before they use the pipe.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);
}
