using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A preference store kept in one JSON file and written through on every change, so a crash loses at most the
/// write in flight. Each write goes to a temporary file that is flushed to disk and then renamed over the old
/// one; the previous good content is kept beside it as <c>&lt;file&gt;.bak</c>. A corrupt or unreadable file is
/// renamed aside (never overwritten), and the store falls back to the backup, or to defaults. Used from the main
/// thread; a failed write is logged and the values stay in memory for the next one.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    private readonly TimeProvider time;
    private readonly string folder;
    private readonly string tempPath;
    private readonly string backupTempPath;

    // What the file on disk holds as far as this store knows: the content the next write keeps as the backup.
    private byte[]? lastGoodBytes;

    // Set when a bad file could not be moved aside: writing would destroy it, so this run saves nothing.
    private bool writesDisabled;

    public FilePreferenceStore(string path, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + ".bak";
        tempPath = Path + ".tmp";
        backupTempPath = BackupPath + ".tmp";
        folder = System.IO.Path.GetDirectoryName(Path)!;
        this.time = time ?? TimeProvider.System;
        Load();
    }

    /// <summary>The constructor's path made absolute; the file need not exist until the first change is written.</summary>
    public string Path { get; }

    /// <summary>Where the previous good content is kept.</summary>
    public string BackupPath { get; }

    /// <summary>Lets tests stop a write after the temporary file is on disk and before it replaces the old file.</summary>
    internal Action? AfterTempWritten { get; set; }

    protected override void OnChanged() => Save();

    private void Load()
    {
        var main = TryRead(Path, out var data, out var bytes, out var problem);
        if (main == ReadResult.Good)
        {
            Adopt(data!, bytes!);
            return;
        }
        if (main == ReadResult.Bad)
        {
            var aside = SetAside(Path, problem!);
            writesDisabled = aside is null;
        }

        var backup = TryRead(BackupPath, out data, out bytes, out problem);
        switch (backup)
        {
            case ReadResult.Good:
                Adopt(data!, bytes!);
                Log.Warning(main == ReadResult.Missing
                    ? $"preferences: '{Path}' is missing; loaded the backup '{BackupPath}'"
                    : $"preferences: loaded the backup '{BackupPath}'");
                break;
            case ReadResult.Bad:
                if (SetAside(BackupPath, problem!) is null) writesDisabled = true;
                Log.Warning("preferences: starting from defaults");
                break;
            case ReadResult.Missing when main == ReadResult.Bad:
                Log.Warning($"preferences: no backup '{BackupPath}'; starting from defaults");
                break;
        }
        if (writesDisabled) Log.Error($"preferences: changes will not be saved this run, to keep the unreadable file in '{folder}' intact");
    }

    private void Adopt(PreferenceData loaded, byte[] bytes)
    {
        foreach (var (key, value) in loaded.Ints) Data.Ints[key] = value;
        foreach (var (key, value) in loaded.Floats) Data.Floats[key] = value;
        foreach (var (key, value) in loaded.Strings) Data.Strings[key] = value;
        lastGoodBytes = bytes;
    }

    private enum ReadResult
    {
        Missing,
        Good,
        Bad,
    }

    private static ReadResult TryRead(string file, out PreferenceData? data, out byte[]? bytes, out string? problem)
    {
        data = null;
        bytes = null;
        problem = null;
        try
        {
            bytes = File.ReadAllBytes(file);
            data = PreferenceFileFormat.Read(bytes);
            return ReadResult.Good;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Bad;
        }
    }

    /// <summary>Renames a bad file to a name not yet taken; returns it, or null when the file could not be moved.</summary>
    private string? SetAside(string file, string problem)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{file}.corrupt-{stamp}";
        for (var attempt = 1; attempt <= 100; attempt++)
        {
            var aside = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(file, aside, overwrite: false);
                Log.Error($"preferences: '{file}' is unreadable ({problem}); moved it aside to '{aside}'");
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"preferences: '{file}' is unreadable ({problem}) and could not be moved aside: {e.Message}");
                return null;
            }
        }
        Log.Error($"preferences: '{file}' is unreadable ({problem}) and every name for moving it aside is taken");
        return null;
    }

    private void Save()
    {
        if (writesDisabled) return;
        var bytes = PreferenceFileFormat.Write(Data);
        try
        {
            Directory.CreateDirectory(folder);
            WriteDurably(tempPath, bytes);
            AfterTempWritten?.Invoke();
            if (lastGoodBytes is not null && File.Exists(Path))
            {
                WriteDurably(backupTempPath, lastGoodBytes);
                File.Move(backupTempPath, BackupPath, overwrite: true);
            }
            // The one step that changes what the file holds; a rename is all-or-nothing.
            File.Move(tempPath, Path, overwrite: true);
            DirectorySync.Flush(folder);
            lastGoodBytes = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: could not save to '{Path}' ({e.Message}); the values stay in memory and the next change tries again");
            TryDelete(tempPath);
            TryDelete(backupTempPath);
        }
    }

    private static void WriteDurably(string file, byte[] bytes)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
