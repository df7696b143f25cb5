using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A preference store kept in one JSON file. A change is seen by reads at once and saved off the caller's thread,
/// within moments and in order (<see cref="BackgroundSaver"/>), by an atomic replace that keeps the previous good
/// content as <c>&lt;file&gt;.bak</c> (<see cref="DurableFileWriter"/>); <see cref="Flush"/> waits for it, and
/// disposing flushes. A kill loses at most the write in flight. Loading keeps every entry it can read: a file with
/// bad entries loses only those (each logged) and is copied aside first; top-level members of another build are
/// written back unchanged. Only a file that cannot be read at all is moved aside for the backup, or defaults.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore, IDisposable
{
    /// <summary>
    /// The largest file read as a save. Real saves hold a few kilobytes; reading one of tens of megabytes takes
    /// many times its size in memory (its bytes, the parsed document, the values, the copy kept for the backup),
    /// so a bigger file is refused and left as it is.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>How long disposing waits for the last write before giving up on it (a hung disk).</summary>
    public static readonly TimeSpan DisposeFlushTimeout = TimeSpan.FromSeconds(10);

    private readonly TimeProvider time;
    private readonly string folder;
    private readonly DurableFileWriter writer;
    private readonly BackgroundSaver saver;
    private readonly PreferenceData snapshot = new();
    private KeyValuePair<string, string>[] unknownMembers = [];

    // Kept for every save (only the saver's thread uses them, one save at a time).
    private readonly System.Buffers.ArrayBufferWriter<byte> saveBuffer = new(1024);
    private readonly System.Text.Json.Utf8JsonWriter saveWriter;
    private readonly List<string> saveKeys = [];

    // Set when a bad file could not be moved aside: writing would destroy it, so this run saves nothing.
    private bool writesDisabled;

    private readonly PreferenceFileLock? claim;

    /// <param name="claim">This process's lock on the file, renewed before each save; a save that finds another copy
    /// holding the file now (its lock file was removed while this one ran) is not written.</param>
    public FilePreferenceStore(string path, TimeProvider? time = null, PreferenceFileLock? claim = null)
    {
        this.claim = claim;
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + PreferenceFileLock.BackupSuffix;
        folder = System.IO.Path.GetDirectoryName(Path)!;
        this.time = time ?? TimeProvider.System;
        writer = new DurableFileWriter(Path, BackupPath);
        saveWriter = PreferenceFileFormat.NewWriter(saveBuffer);
        saver = new BackgroundSaver(Sync, TakeSnapshot, WriteSnapshot);
        writer.DeleteStaleTemps();
        Load();
        // Saving would rename a new file over it: a device or pipe named as the save file means nothing is saved.
        if (SpecialFile.Is(Path))
        {
            Log.Error($"preferences: '{Path}' is a device or pipe, not a save file; changes will not be saved this run");
            writesDisabled = true;
        }
    }

    /// <summary>The constructor's path made absolute; the file need not exist until the first change is written.</summary>
    public string Path { get; }

    /// <summary>Where the previous good content is kept.</summary>
    public string BackupPath { get; }

    /// <summary>Lets tests stop a write after the temporary file is on disk and before it replaces the old file.</summary>
    internal Action? AfterTempWritten
    {
        get => writer.AfterTempWritten;
        set => writer.AfterTempWritten = value;
    }

    /// <summary>
    /// Waits until every change so far is on disk (trying once more if the last write failed). True when it is;
    /// false when the write failed, saving is off for this run, or <paramref name="timeout"/> (default: no limit)
    /// passed first.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null) => !writesDisabled && saver.Flush(timeout ?? Timeout.InfiniteTimeSpan);

    /// <summary>Flushes, so quitting keeps the last change; the store stays usable.</summary>
    public void Dispose()
    {
        if (!writesDisabled && !saver.Flush(DisposeFlushTimeout))
            Log.Error($"preferences: the last changes could not be saved to '{Path}' before quitting");
    }

    protected override void OnChanged()
    {
        if (!writesDisabled) saver.Request();
    }

    private void TakeSnapshot()
    {
        snapshot.Clear();
        foreach (var (key, value) in Data.Ints) snapshot.Ints[key] = value;
        foreach (var (key, value) in Data.Floats) snapshot.Floats[key] = value;
        foreach (var (key, value) in Data.Strings) snapshot.Strings[key] = value;
    }

    private bool oversizeLogged;

    private bool claimLost;

    private bool WriteSnapshot()
    {
        if (claimLost || (claim is not null && !claim.Renew()))
        {
            if (!claimLost)
                Log.Error($"preferences: another copy of the game has taken '{Path}' (its lock file was removed while this copy ran); this copy saves nothing more, so that copy's progress stays");
            claimLost = true;
            return false;
        }
        var bytes = PreferenceFileFormat.Write(saveBuffer, saveWriter, saveKeys, snapshot, unknownMembers);
        // A file the next start would refuse to read is not written: the last one that can be read stays.
        if (bytes.Length > MaxFileBytes)
        {
            if (!oversizeLogged) Log.Error($"preferences: the values to save take {bytes.Length} bytes, more than a save file holds (at most {MaxFileBytes}); '{Path}' keeps what it had");
            oversizeLogged = true;
            return false;
        }
        oversizeLogged = false;
        return writer.Write(bytes);
    }

    private void Load()
    {
        var main = TryRead(Path, out var content, out var bytes, out var problem);
        if (main == ReadResult.Good)
        {
            Adopt(content!, bytes!);
            if (content!.Dropped.Count == 0) return;
            LogDropped(Path, content);
            writer.LastGoodBytes = null;
            if (SetAside(Path, bytes!, Dropped(Path, content)) is null)
                DisableWrites();
            else
                RequestSave();
            return;
        }
        if (main == ReadResult.Bad && SetAside(Path, bytes, Unreadable(Path, problem!)) is null) DisableWrites();
        // Nothing may replace a file that was not read: not this run's saves, nor the backup a save would keep.
        if (main == ReadResult.TooLarge) DisableWrites();

        var backup = TryRead(BackupPath, out content, out bytes, out problem);
        switch (backup)
        {
            case ReadResult.Good:
                Adopt(content!, bytes!);
                LogDropped(BackupPath, content!);
                if (content!.Dropped.Count > 0 && SetAside(BackupPath, bytes, Dropped(BackupPath, content)) is null) DisableWrites();
                Log.Warning(main == ReadResult.Missing
                    ? $"preferences: '{Path}' is missing; loaded the backup '{BackupPath}'"
                    : $"preferences: loaded the backup '{BackupPath}'");
                // The main file is gone or set aside: nothing there for the next write to keep as a backup.
                writer.LastGoodBytes = null;
                RequestSave();
                break;
            case ReadResult.Bad:
                if (SetAside(BackupPath, bytes, Unreadable(BackupPath, problem!)) is null) DisableWrites();
                Log.Warning("preferences: starting from defaults");
                break;
            case ReadResult.TooLarge:
                DisableWrites();
                Log.Warning("preferences: starting from defaults");
                break;
            case ReadResult.Missing when main is ReadResult.Bad or ReadResult.TooLarge:
                Log.Warning($"preferences: no backup '{BackupPath}'; starting from defaults");
                break;
        }
    }

    private static string Unreadable(string file, string problem) => $"'{file}' is unreadable ({problem})";

    // Enough lines to see what went wrong; a file of many thousand bad entries must not flood the log.
    private const int DroppedLinesLogged = 20;

    private static void LogDropped(string file, PreferenceFileContent content)
    {
        var dropped = content.Dropped;
        for (var i = 0; i < dropped.Count && i < DroppedLinesLogged; i++) Log.Error($"preferences: '{file}': {dropped[i]}");
        if (dropped.Count > DroppedLinesLogged) Log.Error($"preferences: '{file}': and {dropped.Count - DroppedLinesLogged} more dropped entries");
    }

    private static string Dropped(string file, PreferenceFileContent content) =>
        $"'{file}' had {content.Dropped.Count} entr{(content.Dropped.Count == 1 ? "y" : "ies")} that could not be read (dropped, the rest kept)";

    private void DisableWrites()
    {
        if (!writesDisabled) Log.Error($"preferences: changes will not be saved this run, to keep the file in '{folder}' that could not be read intact");
        writesDisabled = true;
    }

    private void RequestSave()
    {
        if (writesDisabled) return;
        lock (Sync) saver.Request();
    }

    private void Adopt(PreferenceFileContent loaded, byte[] bytes)
    {
        foreach (var (key, value) in loaded.Data.Ints) Data.Ints[key] = value;
        foreach (var (key, value) in loaded.Data.Floats) Data.Floats[key] = value;
        foreach (var (key, value) in loaded.Data.Strings) Data.Strings[key] = value;
        unknownMembers = [.. loaded.UnknownMembers];
        writer.LastGoodBytes = bytes;
    }

    private enum ReadResult
    {
        Missing,
        Good,
        Bad,
        TooLarge,
    }

    private static ReadResult TryRead(string file, out PreferenceFileContent? content, out byte[]? bytes, out string? problem)
    {
        content = null;
        bytes = null;
        problem = null;
        // A folder holds no saved values to keep intact: read it as no file, so it neither stops saving nor is moved.
        if (Directory.Exists(file))
        {
            Log.Warning($"preferences: '{file}' is a folder, not a save file; it is left alone and read as missing");
            return ReadResult.Missing;
        }
        try
        {
            using (var opened = OutsideFile.Open(file))
            {
                var length = opened.Length;
                if (length > MaxFileBytes)
                {
                    Log.Error($"preferences: '{file}' is {length} bytes, more than a save file holds (at most {MaxFileBytes}); it is not read, and is left as it is: move it away to start afresh");
                    return ReadResult.TooLarge;
                }
                bytes = opened.ReadAll();
            }
            content = PreferenceFileFormat.Read(bytes);
            return ReadResult.Good;
        }
        catch (NotAFileException)
        {
            // A device or pipe holds no save; the store and the writer refuse to save over it as well.
            return ReadResult.Missing;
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

    /// <summary>
    /// Puts a bad file aside under a name not yet taken and returns it, or null when that failed; logs it, starting
    /// with <paramref name="why"/>. A plain file is renamed; a symbolic link stays in place (the next save writes
    /// through it) and its content is copied aside.
    /// </summary>
    private string? SetAside(string file, byte[]? bytes, string why)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{file}.corrupt-{stamp}";
        var isLink = IsLink(file);
        for (var attempt = 1; attempt <= 100; attempt++)
        {
            var aside = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (isLink && bytes is not null) CopyAside(aside, bytes);
                else File.Move(file, aside, overwrite: false);
                Log.Error($"preferences: {why}; {(isLink ? "copied" : "moved")} it aside to '{aside}'");
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && !isLink)
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"preferences: {why} and could not be moved aside: {e.Message}");
                return null;
            }
        }
        Log.Error($"preferences: {why} and every name for moving it aside is taken");
        return null;
    }

    private static bool IsLink(string file)
    {
        try { return new FileInfo(file).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void CopyAside(string aside, byte[] bytes)
    {
        using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
