using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// Claims a preference file for this process, held until disposed: an exclusive <c>flock</c> on <c>&lt;file&gt;.lock</c>
/// beside the file's real path (links and linked folders resolved, so two names for one save meet at one lock), and
/// a shared one on the file itself, so a hard link, whose own name has a lock file of its own, still meets the first
/// copy there. A lock file that cannot be made (a folder in its way, a read-only folder) is opened as it is, or else
/// the folder is locked instead: a lock that cannot be had must not let a second copy write the same save. A copy on
/// the backup of a held save (or on the save of a held backup) is refused as well. The kernel
/// drops every lock when the process dies, however it dies, so a crash never leaves the file claimed. Linux only;
/// elsewhere it claims nothing.
/// </summary>
public sealed class PreferenceFileLock : IDisposable
{
    private readonly List<SafeFileHandle> held;
    private readonly Lock gate = new();
    private SafeFileHandle? lockFile;

    private PreferenceFileLock(string lockPath, List<SafeFileHandle> held, string? note, SafeFileHandle? lockFile = null)
    {
        LockPath = lockPath;
        this.held = held;
        Note = note;
        this.lockFile = lockFile;
    }

    /// <summary>The lock file beside the preference file's real path.</summary>
    public string LockPath { get; }

    /// <summary>How the claim differs from the usual lock file (the folder locked instead, and why), or null.</summary>
    public string? Note { get; }

    /// <summary>
    /// Takes the lock (making the folder if needed). Throws <see cref="PreferenceFileInUseException"/> when another
    /// holder has it, and <see cref="IOException"/> when neither the lock file nor the folder can be locked at all.
    /// </summary>
    public static PreferenceFileLock Acquire(string preferenceFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(preferenceFile);
        var file = Path.GetFullPath(preferenceFile);
        var target = SaveTarget.Of(file);
        // Nothing is saved to a device or pipe (the store refuses it), so there is nothing to claim, and no lock file
        // goes beside it (into /dev).
        if (!OperatingSystem.IsLinux() || SpecialFile.Is(file)) return new PreferenceFileLock(target + LockSuffix, [], null);
        var folder = Path.GetDirectoryName(target)!;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the opens below say why */ }
        var real = FileIdentity.RealPath(target);
        folder = Path.GetDirectoryName(real)!;
        var lockPath = real + LockSuffix;

        var held = new List<SafeFileHandle>();
        try
        {
            string? note = null;
            SafeFileHandle? lockFile = Open(lockPath, LibC.ReadWrite | LibC.Create);
            var why = lockFile is null ? Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) : null;
            // One that is there but cannot be written (another user's, or a folder of that name) locks all the same.
            lockFile ??= Open(lockPath, LibC.ReadOnly);
            // A lock file that is the save itself (a link to it) would be replaced by the first save: no lock at all.
            if (lockFile is not null && FileIdentity.Same(lockPath, real))
            {
                lockFile.Dispose();
                lockFile = null;
                why = "it leads to the save file itself";
            }
            if (lockFile is not null)
            {
                held.Add(lockFile);
                if (!TakeExclusive(lockFile, out var errno))
                {
                    if (errno == LibC.WouldBlock) throw new PreferenceFileInUseException(file, lockPath);
                    throw new IOException($"cannot lock '{lockPath}': {Marshal.GetPInvokeErrorMessage(errno)}");
                }
                // Shared, to meet a copy that could only lock the folder (below) while the lock file could not be made.
                if (Open(folder, LibC.ReadOnly | LibC.DirectoryOnly) is { } shared)
                {
                    held.Add(shared);
                    if (!Take(shared, LibC.LockShared, out errno) && errno == LibC.WouldBlock) throw new PreferenceFileInUseException(file, folder) { WholeFolder = true };
                }
            }
            else
            {
                var whole = Open(folder, LibC.ReadOnly | LibC.DirectoryOnly)
                    ?? throw new IOException($"cannot open the lock file '{lockPath}' ({why}) nor its folder: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                held.Add(whole);
                if (!TakeExclusive(whole, out var errno))
                {
                    if (errno == LibC.WouldBlock) throw new PreferenceFileInUseException(file, folder) { WholeFolder = true };
                    throw new IOException($"cannot open the lock file '{lockPath}' ({why}) nor lock its folder: {Marshal.GetPInvokeErrorMessage(errno)}");
                }
                note = $"the lock file '{lockPath}' cannot be used ({why}); the folder '{folder}' is locked instead, so no other copy of the game can use a save file in it meanwhile";
            }
            ClaimFileItself(real, file, held);
            // A copy on this save's backup, or on the save this file is the backup of, writes one file as this one:
            // each copy's backup write would undo the other's save.
            // A backup that is a link to this very save (or the save a link to its backup) leads back to this lock,
            // which is this copy's own, not another's.
            if (file.EndsWith(BackupSuffix, StringComparison.Ordinal)) RefuseIfHeld(FileIdentity.RealPath(file[..^BackupSuffix.Length]) + LockSuffix, lockPath, file);
            RefuseIfHeld(FileIdentity.RealPath(file + BackupSuffix) + LockSuffix, lockPath, file);
            return new PreferenceFileLock(lockPath, held, note, note is null ? lockFile : null);
        }
        catch
        {
            foreach (var handle in held) handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes sure the lock file a second copy would look at is still the one held: when it is gone (its folder
    /// deleted while the game runs) or replaced, it is made and locked again. False when another copy has taken it
    /// meanwhile, so this one must no longer write the save. A claim on the folder instead, or none, stays as it is.
    /// </summary>
    public bool Renew()
    {
        lock (gate)
        {
            if (lockFile is null || lockFile.IsClosed) return true;
            var mine = SpecialFile.NumberOf((int)lockFile.DangerousGetHandle());
            if (mine is null || FileIdentity.Number(LockPath) == mine) return true;
            try { Directory.CreateDirectory(Path.GetDirectoryName(LockPath)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the open says why */ }
            // One that cannot be made stops no one, this copy included: the save beside it fails the same way.
            if (Open(LockPath, LibC.ReadWrite | LibC.Create) is not { } fresh) return true;
            // Through a probe's instant too: refused by one, this copy would stop saving for the rest of the run.
            if (!TakeExclusive(fresh, out var errno))
            {
                fresh.Dispose();
                return errno != LibC.WouldBlock;
            }
            held.Add(fresh);
            lockFile = fresh;
            Diagnostics.Log.Warning($"preferences: the lock file '{LockPath}' was removed while the game ran; it is made and held again");
            return true;
        }
    }

    /// <summary>
    /// True when a running copy holds <paramref name="file"/> (by any name that leads to it) as its save, or as the
    /// backup of its save: a file another process must not write into. Only a claim is seen: a viewer that merely has
    /// the file open (tail, less) takes no lock.
    /// </summary>
    public static bool IsHeld(string file)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(file);
        if (!OperatingSystem.IsLinux()) return false;
        var real = FileIdentity.RealPath(file);
        if (Claimed(real + LockSuffix)) return true;
        return real.EndsWith(BackupSuffix, StringComparison.Ordinal) && Claimed(FileIdentity.RealPath(real[..^BackupSuffix.Length]) + LockSuffix);
    }

    // A shared probe fails only against the holder's exclusive lock, never against another copy probing at once.
    private static bool Claimed(string lockPath)
    {
        using var other = Open(lockPath, LibC.ReadOnly);
        return other is not null && !Take(other, LibC.LockShared, out var errno) && errno == LibC.WouldBlock;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var handle in held) handle.Dispose();
            held.Clear();
            lockFile = null;
        }
    }

    // Exclusive first, so a copy holding it under another name is seen, then shared, so the store's own reads of the
    // file (which .NET locks shared) still open it. Saving renames a new file in, so this holds the file as it was at
    // the start: enough to meet a copy started on another name of it.
    private static void ClaimFileItself(string real, string file, List<SafeFileHandle> held)
    {
        if (Open(real, LibC.ReadOnly) is not { } save) return;
        held.Add(save);
        if (!TakeExclusive(save, out var errno) || !Take(save, LibC.LockShared, out errno))
            if (errno == LibC.WouldBlock) throw new PreferenceFileInUseException(file, real);
    }

    /// <summary>What the save's backup adds to its name.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>What the lock file adds to the save's real path.</summary>
    public const string LockSuffix = ".lock";

    // Tests another save's lock without making it: held means a copy runs on that save.
    private static void RefuseIfHeld(string lockPath, string ownLock, string file)
    {
        if (lockPath == ownLock) return;
        if (Claimed(lockPath)) throw new PreferenceFileInUseException(file, lockPath);
    }

    // Never blocks: a pipe in the lock file's place opens at once.
    private static SafeFileHandle? Open(string path, int flags)
    {
        var descriptor = LibC.Open(path, flags | LibC.NonBlocking | LibC.CloseOnExec, LibC.OwnerWritable);
        return descriptor < 0 ? null : new SafeFileHandle(descriptor, ownsHandle: true);
    }

    // Another copy's probe (IsHeld) holds a shared lock for an instant: an exclusive one refused meanwhile is tried
    // again for a little while before the file is taken to be in use.
    private static bool TakeExclusive(SafeFileHandle handle, out int errno)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (Take(handle, LibC.LockExclusive, out errno) || errno != LibC.WouldBlock || attempt == ProbeRetries) return errno == 0;
            Thread.Sleep(ProbeRetryMilliseconds);
        }
    }

    private const int ProbeRetries = 20, ProbeRetryMilliseconds = 5;

    private static bool Take(SafeFileHandle handle, int operation, out int errno)
    {
        var ok = LibC.FileLock((int)handle.DangerousGetHandle(), operation | LibC.LockNonBlocking) == 0;
        errno = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }
}
