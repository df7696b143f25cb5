using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Diagnostics;

/// <summary>Appends lines to a file, flushing each so a crash keeps everything up to the last line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        writer = new StreamWriter(Open(path)) { AutoFlush = true };
    }

    // A pipe nobody reads would hold the open, and the game's start, for good: it is opened without waiting and
    // refused, then writes wait as they would on a console. The kernel appends each line at the end, also when
    // another process appends to the same file.
    private static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var descriptor = Storage.LibC.Open(path, Storage.LibC.WriteOnly | Storage.LibC.Create | Storage.LibC.Append |
            Storage.LibC.NonBlocking | Storage.LibC.CloseOnExec, Storage.LibC.OwnerWritable);
        if (descriptor < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == Storage.LibC.NoReader
                ? $"'{path}' is a pipe that nothing reads"
                : $"cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            // Opened without waiting for a reader; written blocking, or a pipe's reader falling behind would lose lines.
            var flags = Storage.LibC.Control(descriptor, Storage.LibC.GetFlags, 0);
            if (flags < 0 || Storage.LibC.Control(descriptor, Storage.LibC.SetFlags, flags & ~Storage.LibC.NonBlocking) < 0)
                throw new IOException($"cannot set up '{path}' for writing: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            try { writer.WriteLine(line); }
            catch (IOException) { /* a full disk must not take the game down */ }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            // The writer tries once more to write what a full disk refused; the game is ending, not failing.
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
