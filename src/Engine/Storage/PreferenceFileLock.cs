namespace Engine.Storage;

/// <summary>
/// Claims a preference file for this process: an exclusive lock on <c>&lt;file&gt;.lock</c> beside it, held until
/// disposed. The kernel drops it when the process dies, however it dies, so a crash never leaves the file claimed.
/// Two processes on one save file would each overwrite the other's progress; the second one is refused instead.
/// </summary>
public sealed class PreferenceFileLock : IDisposable
{
    private readonly FileStream stream;

    private PreferenceFileLock(string lockPath, FileStream stream)
    {
        LockPath = lockPath;
        this.stream = stream;
    }

    /// <summary>The lock file beside the preference file.</summary>
    public string LockPath { get; }

    /// <summary>
    /// Takes the lock (making the folder if needed). Throws <see cref="PreferenceFileInUseException"/> when another
    /// process holds it, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock
    /// file cannot be made at all (a read-only folder).
    /// </summary>
    public static PreferenceFileLock Acquire(string preferenceFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(preferenceFile);
        var file = Path.GetFullPath(preferenceFile);
        var lockPath = file + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            // FileShare.None is an exclusive, non-blocking flock on Linux: held for the life of the handle.
            return new PreferenceFileLock(lockPath, new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new PreferenceFileInUseException(file, lockPath, e);
        }
    }

    public void Dispose() => stream.Dispose();

    // What a refused lock looks like: a sharing violation (the Windows code .NET gives it on every system).
    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && (e.HResult & 0xFFFF) == 32;
}
