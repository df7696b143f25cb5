using System.Net.Sockets;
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
            case "dangling link": File.CreateSymbolicLink(path, folder.File("nowhere")); break;
            case "pipe": Assert.Equal(0, Mkfifo(path, 0x1A4)); break;
            case "socket": socket.Bind(new UnixDomainSocketEndPoint(path)); break;
            case "device": path = "/dev/null"; break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }

        Assert.Equal(special, SpecialFile.Is(path));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);
}
