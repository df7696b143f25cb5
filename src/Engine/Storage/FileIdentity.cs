using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Tells whether two paths name one file: after every link is followed (in the folders on the way too), or, for
/// files that exist, by the device and file number the system gives them, which also sees a hard link. A file one
/// run writes under two names would be written over by itself (a log appended to the save made it unreadable).
/// </summary>
public static class FileIdentity
{
    /// <summary>
    /// <paramref name="path"/> as an absolute path with links resolved: the final link chain, and every existing
    /// folder on the way (on Linux). The part that does not exist yet is kept as given.
    /// </summary>
    public static string RealPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var target = SaveTarget.Of(Path.GetFullPath(path));
        if (!OperatingSystem.IsLinux()) return target;
        var folder = Path.GetDirectoryName(target);
        var rest = Path.GetFileName(target);
        while (folder is not null && !Directory.Exists(folder))
        {
            rest = Path.Combine(Path.GetFileName(folder), rest);
            folder = Path.GetDirectoryName(folder);
        }
        if (folder is null) return target;
        var resolved = LibC.RealPath(folder, 0);
        if (resolved == 0) return target;
        try { return Path.Combine(Marshal.PtrToStringUTF8(resolved) ?? folder, rest); }
        finally { LibC.Free(resolved); }
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> reach one file (or one place for a file).</summary>
    public static bool Same(string a, string b)
    {
        if (RealPath(a) == RealPath(b)) return true;
        return Number(a) is { } x && Number(b) is { } y && x == y;
    }

    // The device and the file's number on it; null when the file does not exist or the system cannot say.
    internal static (uint Major, uint Minor, ulong Inode)? Number(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var status = default(SpecialFile.Statx);
        try
        {
            if (LibC.Statx(SpecialFile.CurrentFolder, path, 0, SpecialFile.InodeMask, ref status) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return (status.Mask & SpecialFile.InodeMask) == 0 ? null : (status.DeviceMajor, status.DeviceMinor, status.Inode);
    }
}
