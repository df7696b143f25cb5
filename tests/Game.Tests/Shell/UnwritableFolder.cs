using System.Diagnostics;

namespace Game.Tests.Shell;

/// <summary>
/// A folder the game cannot save in: a tiny tmpfs filled to the last byte where the machine lets this process mount
/// one (root with the right to mount), else the folder made read-only (which stops any user but root).
/// </summary>
internal sealed class UnwritableFolder : IDisposable
{
    private static readonly Lazy<bool> CanMountLazy = new(() =>
    {
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return false;
            Command("umount", probe);
            return true;
        }
        finally { Directory.Delete(probe); }
    });

    private readonly bool mounted;

    private UnwritableFolder(string path, bool mounted)
    {
        Path = path;
        this.mounted = mounted;
    }

    public string Path { get; }

    /// <summary>True when the tmpfs is used: a full disk rather than a read-only folder.</summary>
    public bool IsFullDisk => mounted;

    /// <summary>Why no unwritable folder can be had here, or null when one can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "needs Linux (a tmpfs or a read-only folder)"
        : !IsRoot ? null
        : CanMountLazy.Value ? null
        : "running as root, which writes into read-only folders, without the right to mount a tmpfs to fill";

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Makes <paramref name="path"/> (an empty folder) ready; <paramref name="fill"/> puts the files in it first.</summary>
    public static UnwritableFolder Make(string path, Action<string> fill)
    {
        Directory.CreateDirectory(path);
        if (!IsRoot && OperatingSystem.IsLinux())
        {
            fill(path);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new UnwritableFolder(path, mounted: false);
        }
        Assert.Equal(0, Command("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path));
        fill(path);
        // Every block taken, so the next write of the game fails with "no space left".
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(path, "filler"), FileMode.CreateNew);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        return new UnwritableFolder(path, mounted: true);
    }

    public void Dispose()
    {
        if (mounted) Command("umount", Path);
        else if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static int Command(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
