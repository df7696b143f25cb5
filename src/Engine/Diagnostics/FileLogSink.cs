using System.Runtime.InteropServices;
using Engine.Storage;
using Microsoft.Win32.SafeHandles;

namespace Engine.Diagnostics;

/// <summary>
/// Appends lines to a file from a background thread (see <see cref="BackgroundLineWriter"/>: a log file that is a
/// pipe whose reader stopped must not hold the frame), flushing each so a crash keeps everything written so far. At the start, a file
/// that has grown past <see cref="MaxBytesAtStart"/> is first moved aside to <c>&lt;file&gt;.1</c> (replacing the
/// one there), so the log of many runs never fills the disk and the run before this one is still at hand.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size past which a log file is moved aside when a run starts.</summary>
    public const long MaxBytesAtStart = 4L * 1024 * 1024;

    /// <summary>What the name of the moved-aside log ends with.</summary>
    public const string PreviousSuffix = ".1";

    private readonly SafeFileHandle file;
    private readonly StreamWriter writer;
    private readonly BackgroundLineWriter queue;
    private readonly string path;

    // Lines the file refused since the last one it took; touched by the writer's thread only.
    private long missed;
    private string missedReason = "";

    public FileLogSink(string path) : this(path, MaxBytesAtStart) { }

    internal FileLogSink(string path, long maxBytesAtStart)
    {
        this.path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var handle = Open(path);
        try
        {
            if (MoveAsideIfLarge(path, handle, maxBytesAtStart))
            {
                handle.Dispose();
                handle = Open(path);
            }
            file = handle;
            writer = new StreamWriter(new FileStream(handle, FileAccess.Write, bufferSize: 0)) { AutoFlush = true };
            queue = new BackgroundLineWriter(WriteNow, "log to " + Path.GetFileName(path));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // A pipe nobody reads would hold the open, and the game's start, for good: it is opened without waiting and
    // refused, then writes wait as they would on a console. The kernel appends each line at the end, also when
    // another process appends to the same file.
    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var descriptor = LibC.Open(path, LibC.WriteOnly | LibC.Create | LibC.Append | LibC.NonBlocking | LibC.CloseOnExec, LibC.OwnerWritable);
        if (descriptor < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == LibC.NoReader
                ? $"'{path}' is a pipe that nothing reads"
                : $"cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            // Opened without waiting for a reader; written blocking (on the writer's own thread), or a pipe's reader
            // falling a little behind would lose lines.
            var flags = LibC.Control(descriptor, LibC.GetFlags, 0);
            if (flags < 0 || LibC.Control(descriptor, LibC.SetFlags, flags & ~LibC.NonBlocking) < 0)
                throw new IOException($"cannot set up '{path}' for writing: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Moves the opened log aside when it is a regular file past the limit; true when the path names another file
    /// now (moved here, or by another copy of the game starting at the same moment), to be opened afresh.
    /// </summary>
    private static bool MoveAsideIfLarge(string path, SafeFileHandle handle, long limit)
    {
        if (!OperatingSystem.IsLinux()) return MoveAsideElsewhere(path, limit);
        var descriptor = (int)handle.DangerousGetHandle();
        // A pipe, a device or /dev/stdout is written as it is, never renamed.
        if (SpecialFile.TypeOf(descriptor) != SpecialFile.RegularFile || SpecialFile.NumberOf(descriptor) is not { } opened) return false;
        if (RandomAccess.GetLength(handle) <= limit || NamesADescriptor(path)) return false;
        // Links resolved: the file itself is moved, and a link to it leads to the new one.
        var real = FileIdentity.RealPath(path);
        // One copy moves it; another starting at the same moment waits for that, then finds the name moved on.
        if (!LockBriefly(descriptor)) return !Names(real, opened);
        try
        {
            if (!Names(real, opened)) return true;
            File.Move(real, real + PreviousSuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes appends but no renames: the log goes on growing rather than not being written.
            return false;
        }
        finally { _ = LibC.FileLock(descriptor, LibC.Unlock); }
    }

    // Another copy holds the lock only for one rename; a reader that locks the file for longer (.NET's own readers
    // do) leaves the log where it is for this run rather than hold the start up.
    private static bool LockBriefly(int descriptor)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            if (LibC.FileLock(descriptor, LibC.LockExclusive | LibC.LockNonBlocking) == 0) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    // `--log /dev/stdout` with the output sent to a file reaches that file through /proc: it is the caller's file,
    // which this run only writes to, never moves.
    private static bool NamesADescriptor(string path)
    {
        var hop = Path.GetFullPath(path);
        for (var i = 0; i < 40; i++)
        {
            if (hop.StartsWith("/dev/", StringComparison.Ordinal) || hop.StartsWith("/proc/", StringComparison.Ordinal)) return true;
            string? next;
            try { next = new FileInfo(hop).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            if (next is null) return false;
            hop = Path.GetFullPath(next, Path.GetDirectoryName(hop)!);
        }
        return false;
    }

    private static bool Names(string path, (uint, uint, ulong) file) => FileIdentity.Number(path) == file;

    private static bool MoveAsideElsewhere(string path, long limit)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= limit) return false;
            File.Move(path, path + PreviousSuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Told once, on the writer's thread, when the file first refuses a line (a full disk) after taking them: its
    /// lines go missing from the file, and the console is the place to say so. When the file takes lines again it
    /// first gets one saying how many it missed.
    /// </summary>
    public Action<string>? WriteFailed { get; set; }

    public void Write(string line) => queue.Enqueue(line);

    /// <summary>Waits up to <paramref name="within"/> for the lines so far to reach the file; true when they did.</summary>
    internal bool Flush(TimeSpan within) => queue.Flush(within);

    private void WriteNow(string line)
    {
        try
        {
            if (missed > 0)
            {
                writer.WriteLine($"Warning: {missed} log line{(missed == 1 ? "" : "s")} could not be written to this file before this one ({missedReason})");
                missed = 0;
            }
            writer.WriteLine(line);
        }
        // A full disk must not take the game down; the lines it costs the file are said, not lost in silence.
        catch (IOException e)
        {
            if (missed++ > 0) return;
            missedReason = e.Message;
            try { WriteFailed?.Invoke($"cannot write the log file '{path}' ({e.Message}); its lines go to the console only until it takes them again"); }
            catch (Exception) { /* the warning is a courtesy; the log goes on */ }
        }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Writes what is queued, waiting a short while at most, and closes the file. A writer stuck on a pipe nobody reads
    /// is left to its write: the file closes when that returns, and the game ends meanwhile.
    /// </summary>
    public void Dispose()
    {
        if (!queue.Close(BackgroundLineWriter.CloseBound))
        {
            // The handle counts the write in progress: the descriptor is closed when it returns, not under it.
            file.Dispose();
            return;
        }
        // The writer tries once more to write what a full disk refused; the game is ending, not failing.
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
