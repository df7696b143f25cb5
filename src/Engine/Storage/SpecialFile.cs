using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Tells a path that names a device, pipe or socket (after following links) from a regular file. A save there is
/// none: reading a pipe blocks, and moving one aside or renaming a new file over it (<c>--prefs /dev/null</c> run as
/// root) would replace a system file. Linux only; elsewhere nothing is special.
/// </summary>
internal static class SpecialFile
{
    private const int CurrentFolder = -100;
    private const uint TypeMask = 0x1;
    private const int ModeOffset = 28;
    private const int FileTypeBits = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;

    /// <summary>True when <paramref name="path"/> exists and is neither a regular file nor a folder.</summary>
    public static bool Is(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> status = stackalloc byte[256];
        try
        {
            if (LibC.Statx(CurrentFolder, path, 0, TypeMask, ref MemoryMarshal.GetReference(status)) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx (glibc 2.28): treat every path as an ordinary one, as before.
            return false;
        }
        var type = BitConverter.ToUInt16(status[ModeOffset..]) & FileTypeBits;
        return type != RegularFile && type != Folder;
    }

}
