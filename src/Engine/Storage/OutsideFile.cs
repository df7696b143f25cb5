using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// A file from outside the program (a data file, picture, sound, font or save) opened for reading. The open never
/// waits (a pipe with no writer would hold it for good), and the file's type is read from the open handle itself,
/// so a path swapped for a pipe or device between a check and the open cannot slip through. Reads are bounded by
/// the caller's buffer, so a file that grows while it is read (or a device that never ends) costs no more than the
/// length it had.
/// </summary>
internal sealed class OutsideFile : IDisposable
{
    private const int NoSuchFile = 2;
    private const int AccessDenied = 13;
    private const int NotPermitted = 1;
    private const int NotAFolder = 20;
    private const int NameTooLong = 36;
    // With LibC.NoReader (ENXIO, also what opening a socket fails with): a device with no driver behind it, which is
    // not a file either.
    private const int NoDeviceDriver = 19;

    private OutsideFile(string path, SafeFileHandle handle)
    {
        Path = path;
        Handle = handle;
        Length = RandomAccess.GetLength(handle);
    }

    /// <summary>The path as given.</summary>
    public string Path { get; }

    public SafeFileHandle Handle { get; }

    /// <summary>The file's length when it was opened.</summary>
    public long Length { get; }

    /// <summary>
    /// Opens <paramref name="path"/> for reading. Throws <see cref="NotAFileException"/> for a device, pipe or socket,
    /// <see cref="UnauthorizedAccessException"/> for a folder or a file that may not be read,
    /// <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/> when it is not there, and
    /// <see cref="IOException"/> for anything else, each naming the path.
    /// </summary>
    public static OutsideFile Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux()) return new OutsideFile(path, File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read));
        var descriptor = LibC.Open(path, LibC.ReadOnly | LibC.NonBlocking | LibC.CloseOnExec);
        if (descriptor < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            switch (SpecialFile.TypeOf(descriptor))
            {
                case SpecialFile.Folder:
                    throw new UnauthorizedAccessException($"Access to the path '{System.IO.Path.GetFullPath(path)}' is denied.");
                case SpecialFile.RegularFile or null:
                    break;
                default:
                    throw new NotAFileException(path);
            }
            // Blocking again for the reads, as any file read is.
            var flags = LibC.Control(descriptor, LibC.GetFlags, 0);
            if (flags >= 0) LibC.Control(descriptor, LibC.SetFlags, flags & ~LibC.NonBlocking);
            return new OutsideFile(path, handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Replaces the content of <paramref name="path"/> (made when missing) with <paramref name="bytes"/>, by the same
    /// open that never waits and the type read from the open handle: a device, pipe or socket there is refused with
    /// <see cref="NotAFileException"/> and left as it was. Other failures throw as <see cref="Open"/>'s do.
    /// </summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            File.WriteAllBytes(path, bytes.ToArray());
            return;
        }
        // Not truncated on opening: a device in the file's place is refused before anything is done to it.
        var descriptor = LibC.Open(path, LibC.WriteOnly | LibC.Create | LibC.NonBlocking | LibC.CloseOnExec, LibC.OwnerWritable);
        if (descriptor < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // A pipe with no reader refuses a writer that will not wait.
            throw errno == LibC.NoReader ? new NotAFileException(path) : OpenError(path, errno);
        }
        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (SpecialFile.TypeOf(descriptor) is { } type && type != SpecialFile.RegularFile) throw new NotAFileException(path);
        if (LibC.Truncate(descriptor, 0) != 0)
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())} : '{System.IO.Path.GetFullPath(path)}'");
        RandomAccess.Write(handle, bytes, 0);
    }

    /// <summary>
    /// The whole file, when it holds at most <paramref name="maxBytes"/>; else an <see cref="IOException"/> whose
    /// message <paramref name="tooLarge"/> makes from the file's length.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes, Func<long, string> tooLarge)
    {
        ArgumentNullException.ThrowIfNull(tooLarge);
        using var file = Open(path);
        if (file.Length > maxBytes) throw new IOException(tooLarge(file.Length));
        return file.ReadAll();
    }

    /// <summary>The file's bytes, at most <see cref="Length"/> of them (fewer when it was cut short meanwhile).</summary>
    public byte[] ReadAll()
    {
        if (Length > Array.MaxLength) throw new IOException($"'{Path}' is {Length} bytes, too large to read whole");
        var bytes = new byte[Length];
        var read = Read(bytes, 0);
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/> on, stopping early only at the file's end; returns the bytes read.</summary>
    public int Read(Span<byte> into, long offset)
    {
        var read = 0;
        while (read < into.Length)
        {
            var n = RandomAccess.Read(Handle, into[read..], offset + read);
            if (n == 0) break;
            read += n;
        }
        return read;
    }

    public void Dispose() => Handle.Dispose();

    // The exceptions .NET's own open throws for the same failures, with the same messages.
    private static Exception OpenError(string path, int errno) => errno switch
    {
        NoSuchFile when Directory.Exists(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))) =>
            new FileNotFoundException($"Could not find file '{System.IO.Path.GetFullPath(path)}'.", path),
        NoSuchFile or NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{System.IO.Path.GetFullPath(path)}'."),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{System.IO.Path.GetFullPath(path)}' is denied."),
        LibC.NoReader or NoDeviceDriver => new NotAFileException(path),
        NameTooLong => new PathTooLongException($"The path '{System.IO.Path.GetFullPath(path)}' is too long, or a component of the specified path is too long."),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{System.IO.Path.GetFullPath(path)}'"),
    };
}
