using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// Claims a preference file for this process: an exclusive <c>flock</c> on <c>&lt;file&gt;.lock</c> beside it (beside
/// its target when the file is a symbolic link), held until disposed. The kernel drops it when the process dies,
/// however it dies, so a crash never leaves the file claimed. Two processes on one save file would each overwrite
/// the other's progress; the second one is refused. Linux only; elsewhere it claims nothing.
/// </summary>
public sealed class PreferenceFileLock : IDisposable
{
    private readonly SafeFileHandle? handle;

    private PreferenceFileLock(string lockPath, SafeFileHandle? handle)
    {
        LockPath = lockPath;
        this.handle = handle;
    }

    /// <summary>The lock file beside the preference file, or beside the file a symbolic link leads to.</summary>
    public string LockPath { get; }

    /// <summary>
    /// Takes the lock (making the folder if needed). Throws <see cref="PreferenceFileInUseException"/> when another
    /// holder has it, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock
    /// file cannot be made at all (a read-only folder).
    /// </summary>
    public static PreferenceFileLock Acquire(string preferenceFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(preferenceFile);
        var file = Path.GetFullPath(preferenceFile);
        // Saves through a symbolic link land in its target, so the claim goes there too.
        var lockPath = SaveTarget.Of(file) + ".lock";
        // Nothing is saved to a device or pipe (the store refuses it), so there is nothing to claim, and no lock file
        // goes beside it (into /dev).
        if (!OperatingSystem.IsLinux() || SpecialFile.Is(file)) return new PreferenceFileLock(lockPath, null);
        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);

        var descriptor = LibC.Open(lockPath, LibC.ReadWrite | LibC.Create | LibC.CloseOnExec, LibC.OwnerWritable);
        if (descriptor < 0) throw new IOException($"cannot open the lock file '{lockPath}': {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (LibC.FileLock(descriptor, LibC.LockExclusive | LibC.LockNonBlocking) == 0) return new PreferenceFileLock(lockPath, handle);

        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == LibC.WouldBlock) throw new PreferenceFileInUseException(file, lockPath);
        throw new IOException($"cannot lock '{lockPath}': {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    public void Dispose() => handle?.Dispose();

}
