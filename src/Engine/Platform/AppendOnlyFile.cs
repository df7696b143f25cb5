using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// Appends whole lines to a file that other processes may append to as well. Each line goes out in one
/// <c>write</c> on a descriptor opened with <c>O_APPEND</c>, so the kernel puts it at the end, never over another
/// process's line (.NET's append mode only seeks to the end once, at open). A line torn by a full disk or a kill
/// leaves the file without its final newline: a writer that checks the end first (at its first line, and after a
/// failure) then starts with one, so its line is never glued on. The check is not made on every line: another
/// process's write in progress can look torn to it, and the price would be a blank line.
/// </summary>
internal static class AppendOnlyFile
{
    /// <summary>
    /// Appends <paramref name="line"/>, which ends in a newline, first a newline of its own when
    /// <paramref name="checkEnd"/> and the file does not end in one; throws <see cref="IOException"/> on failure.
    /// </summary>
    public static void AppendLine(string path, ReadOnlySpan<byte> line, bool checkEnd)
    {
        if (!OperatingSystem.IsLinux())
        {
            AppendPortably(path, line, checkEnd);
            return;
        }
        // Never waits: a pipe in the file's place opens as its own reader, and once full, a write that waited would
        // hold the frame for good; it fails instead, like a full disk. A regular file ignores the flag.
        var descriptor = LibC.Open(path, LibC.ReadWrite | LibC.Create | LibC.Append | LibC.NonBlocking | LibC.CloseOnExec, LibC.OwnerWritable);
        if (descriptor < 0) throw Failure("open", path);
        try
        {
            var bytes = checkEnd && NeedsNewline(descriptor) ? [(byte)'\n', .. line] : line.ToArray();
            var done = 0;
            while (done < bytes.Length)
            {
                var wrote = LibC.Write(descriptor, ref bytes[done], bytes.Length - done);
                if (wrote < 0) throw Failure("write", path);
                if (wrote == 0) throw new IOException($"could not append to '{path}': the write stopped short");
                done += (int)wrote;
            }
        }
        finally
        {
            _ = LibC.Close(descriptor);
        }
    }

    private static bool NeedsNewline(int descriptor)
    {
        var end = LibC.Seek(descriptor, 0, LibC.SeekEnd);
        if (end <= 0) return false;
        byte last = 0;
        return LibC.ReadAt(descriptor, ref last, 1, end - 1) == 1 && last != (byte)'\n';
    }

    private static void AppendPortably(string path, ReadOnlySpan<byte> line, bool checkEnd)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        var needsNewline = false;
        if (checkEnd && stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            needsNewline = stream.ReadByte() != '\n';
        }
        stream.Seek(0, SeekOrigin.End);
        stream.Write(needsNewline ? [(byte)'\n', .. line] : line);
    }

    private static IOException Failure(string call, string path)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"could not append to '{path}': {call} failed: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

}
