using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Tells a path that names a device, pipe or socket (after following links) from a regular file. A save there is
/// none: reading a pipe blocks, and moving one aside or renaming a new file over it (<c>--prefs /dev/null</c> run as
/// root) would replace a system file. .NET tells folders, links and missing paths apart but not a file's type, so
/// that last question goes to Linux's <c>statx</c>, whose layout is the same on every architecture; on other
/// systems, and where the call is missing or does not report the type, every existing non-folder counts as a file.
/// </summary>
internal static class SpecialFile
{
    internal const int CurrentFolder = -100;
    internal const uint InodeMask = 0x100;
    internal const uint TypeMask = 0x1;
    internal const int FileTypeBits = 0xF000;
    internal const int RegularFile = 0x8000;
    internal const int Folder = 0x4000;

    /// <summary>True when <paramref name="path"/> exists and is neither a regular file nor a folder.</summary>
    public static bool Is(string path)
    {
        // A folder, or nothing at all (a dangling link included), is never special; .NET follows links for both.
        if (!File.Exists(path) || Directory.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return false;
        var status = default(Statx);
        try
        {
            if (LibC.Statx(CurrentFolder, path, 0, TypeMask, ref status) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx (glibc 2.28).
            return false;
        }
        // The kernel says which fields it filled; without the type the mode means nothing.
        if ((status.Mask & TypeMask) == 0) return false;
        var type = status.Mode & FileTypeBits;
        return type != RegularFile && type != Folder;
    }

    /// <summary>The type bits of an open file (<see cref="RegularFile"/>, <see cref="Folder"/>, ...); null where the system cannot say.</summary>
    internal static int? TypeOf(int descriptor)
    {
        var status = default(Statx);
        if (!Describe(descriptor, TypeMask, ref status)) return null;
        return (status.Mask & TypeMask) == 0 ? null : status.Mode & FileTypeBits;
    }

    /// <summary>The device and number of an open file; null where the system cannot say.</summary>
    internal static (uint Major, uint Minor, ulong Inode)? NumberOf(int descriptor)
    {
        var status = default(Statx);
        if (!Describe(descriptor, InodeMask, ref status) || (status.Mask & InodeMask) == 0) return null;
        return (status.DeviceMajor, status.DeviceMinor, status.Inode);
    }

    private const int EmptyPath = 0x1000;

    // statx of the descriptor itself, never of a path that may since name another file.
    private static bool Describe(int descriptor, uint mask, ref Statx status)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return LibC.Statx(descriptor, "", EmptyPath, mask, ref status) == 0; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The head of Linux's <c>struct statx</c> (linux/stat.h), in the 256 bytes the kernel fills.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    internal struct Statx
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Inode;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }
}
