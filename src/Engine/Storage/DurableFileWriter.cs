using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Replaces a file's content so that a crash at any instant leaves either the old content or the new: write a
/// temporary file, flush it to disk, rename it over the file, sync the folder. The content it replaces is kept as a
/// backup the same way when it can be (one that cannot be written is logged, and the file is saved anyway). A file
/// that is a symbolic link keeps being one: the link's target is what gets replaced.
/// A failure keeps the old file, is logged the first time and again once writing works, and returns false.
/// </summary>
internal sealed class DurableFileWriter
{
    private const string TempMarker = ".tmp-";
    private static int instances;

    private readonly string path;
    private readonly string backupPath;
    private readonly string tempSuffix;
    private bool failureLogged;
    private bool failing;
    private bool backupFailureLogged;
    private bool backupFailing;

    public DurableFileWriter(string path, string backupPath)
    {
        this.path = path;
        this.backupPath = backupPath;
        // The process and the writer in it: no two writers ever share a temporary file.
        tempSuffix = TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" +
            Interlocked.Increment(ref instances).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the file holds as far as this writer knows: kept as the backup by the next write.</summary>
    public ReadOnlyMemory<byte>? LastGoodBytes
    {
        get => hasLastGood ? lastGood.AsMemory(0, lastGoodLength) : null;
        set
        {
            hasLastGood = value is not null;
            if (value is not { } bytes) return;
            // A copy in storage of its own, reused: the caller's buffer is rewritten by the next save.
            if (lastGood.Length < bytes.Length) lastGood = new byte[Math.Max(bytes.Length, lastGood.Length * 2)];
            bytes.Span.CopyTo(lastGood);
            lastGoodLength = bytes.Length;
        }
    }

    private byte[] lastGood = [];
    private int lastGoodLength;
    private bool hasLastGood;
    private string? lastTarget;
    private string? lastTemp;
    private bool backupIsSave;
    private bool backupIsSaveLogged;

    /// <summary>Lets tests stop a write after the temporary file is on disk and before it replaces the old file.</summary>
    public Action? AfterTempWritten { get; set; }

    public bool Write(ReadOnlyMemory<byte> bytes)
    {
        string? temp = null;
        try
        {
            var target = SaveTarget.Of(path);
            var folder = System.IO.Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            if (!ReferenceEquals(target, lastTarget))
            {
                (lastTarget, lastTemp) = (target, target + tempSuffix);
                backupIsSave = Entry(backupPath) == Entry(target);
            }
            temp = lastTemp!;
            WriteFlushed(temp, bytes);
            AfterTempWritten?.Invoke();
            var backupFolder = System.IO.Path.GetDirectoryName(backupPath)!;
            if (backupIsSave) LogBackupIsSave();
            else if (LastGoodBytes is { } previous && File.Exists(target)) KeepBackup(previous);
            // The one step that changes what the file holds; a rename is all-or-nothing.
            File.Move(temp, target, overwrite: true);
            temp = null;
            DirectorySync.Flush(folder);
            if (backupFolder != folder) DirectorySync.Flush(backupFolder);
            LastGoodBytes = bytes;
            if (failing) Log.Line($"preferences: saving to '{path}' works again");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureLogged)
                Log.Error($"preferences: could not save to '{path}' ({e.Message}); the last saved file is kept, the values stay in memory and each change tries again");
            failureLogged = true;
            failing = true;
            if (temp is not null) TryDelete(temp);
            return false;
        }
    }

    // The save reached through a link is the backup's own name (prefs.json -> prefs.json.bak): writing the backup
    // there would put the old content over the save. A backup name that is a link to the save is another matter:
    // the rename replaces the link, not the save, and leaves a backup of its own.
    private void LogBackupIsSave()
    {
        if (!backupIsSaveLogged)
            Log.Warning($"preferences: '{path}' is a link to its own backup '{backupPath}'; no backup is kept, the save itself still lands");
        backupIsSaveLogged = true;
    }

    // The folder entry a rename onto the path replaces: the folders on the way resolved, the name itself not.
    private static string Entry(string file) =>
        System.IO.Path.Combine(FileIdentity.RealPath(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!), System.IO.Path.GetFileName(file));

    // The backup only guards against a bad main file: one that cannot be written (a folder in its place, a full
    // disk) must not stop the save itself, which is atomic on its own. Logged once, and once when it works again.
    private void KeepBackup(ReadOnlyMemory<byte> previous)
    {
        var backupTemp = backupPath + tempSuffix;
        try
        {
            if (SpecialFile.Is(backupPath)) throw new IOException("it is a device or pipe, which a backup must not replace");
            WriteFlushed(backupTemp, previous);
            File.Move(backupTemp, backupPath, overwrite: true);
            if (backupFailing) Log.Line($"preferences: keeping the backup '{backupPath}' works again");
            backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(backupTemp);
            if (!backupFailureLogged)
                Log.Error($"preferences: could not keep the backup '{backupPath}' ({e.Message}); '{path}' is still saved, without a backup");
            backupFailureLogged = true;
            backupFailing = true;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writers of processes no longer running left where this one writes its own:
    /// beside the file a save lands in (a link's target), beside the name given (the file may have been a plain one
    /// then), and beside the backup.
    /// </summary>
    public void DeleteStaleTemps()
    {
        var target = SaveTarget.Of(path);
        DeleteStaleTemps(target);
        if (target != path) DeleteStaleTemps(path);
        DeleteStaleTemps(backupPath);
    }

    private static void DeleteStaleTemps(string file)
    {
        var folder = System.IO.Path.GetDirectoryName(file)!;
        var prefix = System.IO.Path.GetFileName(file) + TempMarker;
        string[] temps;
        try { temps = Directory.GetFiles(folder, prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var temp in temps)
        {
            var rest = System.IO.Path.GetFileName(temp).AsSpan(prefix.Length);
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            TryDelete(temp);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void WriteFlushed(string file, ReadOnlyMemory<byte> bytes)
    {
        // Unbuffered: the bytes are written in one call, and a buffer would be a new array per save.
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes.Span);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
