using Engine.Platform;
using Engine.Storage;

namespace Game.Shell;

/// <summary>
/// The files one run writes (the save with its backup, lock and level reports, the log, each screenshot) and the one
/// it reads as it plays (the input script). Two of them on one path would have the game write over its own save or
/// script: a log named like the save made it unreadable at the next start, and one named like the script overwrote it
/// while it was being played.
/// </summary>
internal static class RunFiles
{
    /// <summary>Why two of the run's files are one, naming both options; null when every file is its own.</summary>
    public static string? Clash(ShellOptions options, string preferenceFile, string logFile)
    {
        ArgumentNullException.ThrowIfNull(options);
        var save = options.PrefsFile is null ? "the save file" : "--prefs";
        var files = new List<(string What, string Path)>();
        void Add(string what, string path) => files.Add((what, Path.GetFullPath(path)));

        // The backup lies beside the name given, the lock beside the file's real path: both are checked.
        var given = Path.GetFullPath(preferenceFile);
        foreach (var prefs in new[] { given, FileIdentity.RealPath(given) }.Distinct())
        {
            Add(save, prefs);
            Add($"the backup of {save}", prefs + PreferenceFileLock.BackupSuffix);
            Add($"the lock of {save}", prefs + PreferenceFileLock.LockSuffix);
            Add($"the level reports beside {save}", Path.Combine(Path.GetDirectoryName(prefs)!, LocalPublisherSdk.FileName));
        }
        var log = options.LogFile is null ? "the log file" : "--log";
        Add(log, logFile);
        // A large log is moved aside to this name at the start, over whatever is there.
        Add($"the previous log of {log}", PreviousLog(logFile));
        foreach (var shot in options.Screenshots) Add("--screenshot", shot.File);
        if (options.InputFile is { } input) Add("--input", input);

        for (var i = 0; i < files.Count; i++)
            for (var j = i + 1; j < files.Count; j++)
                // A link, a linked folder or a hard link reaches one file under two names.
                if (!SameOption(files[i].What, files[j].What, save) && FileIdentity.Same(files[i].Path, files[j].Path))
                    return $"{files[j].What} and {files[i].What} are the same file '{files[i].Path}': give each its own file.";
        return null;
    }

    /// <summary>
    /// Why a file this run would write into (the log and its previous file, a screenshot, the level reports beside the
    /// save) is the save, or the save's backup, of another copy of the game that is running now; null when none is.
    /// That copy holds a lock on its save: lines appended to it, or a picture written over it, would cost it its
    /// progress. <paramref name="byOption"/> tells whether a command-line option named the file (a bad command line)
    /// or a default did.
    /// </summary>
    public static string? HeldByAnotherCopy(ShellOptions options, string preferenceFile, string logFile, out bool byOption)
    {
        ArgumentNullException.ThrowIfNull(options);
        var log = options.LogFile is null ? "the log file" : "--log";
        var logFix = options.LogFile is null ? "give the log its own file with --log FILE" : "give --log a file of its own";
        var reports = options.PrefsFile is null ? "the level reports beside the save file" : "the level reports beside --prefs";
        var reportsFix = options.PrefsFile is null ? "pass --prefs FILE in another folder" : "give --prefs a folder of its own";
        var written = new List<(string What, string Path, string Fix, bool ByOption)>
        {
            (log, logFile, logFix, options.LogFile is not null),
            ($"the previous log of {log}", PreviousLog(logFile), logFix, options.LogFile is not null),
            (reports, Path.Combine(Path.GetDirectoryName(FileIdentity.RealPath(preferenceFile))!, LocalPublisherSdk.FileName), reportsFix, options.PrefsFile is not null),
        };
        foreach (var shot in options.Screenshots) written.Add(("--screenshot", shot.File, "give --screenshot a file of its own", true));
        foreach (var (what, path, fix, named) in written)
        {
            var isLock = IsLockOfAHeldSave(path);
            if (!isLock && !PreferenceFileLock.IsHeld(path)) continue;
            byOption = named;
            return $"{what} '{Path.GetFullPath(path)}' is the {(isLock ? "lock of the save file" : "save file")} of another copy of the game that is running: {fix}.";
        }
        byOption = false;
        return null;
    }

    // Lines appended to another copy's lock file, or a log grown large enough to be moved aside from it, leave a third
    // copy free to make a new lock there and play on the same save.
    private static bool IsLockOfAHeldSave(string path)
    {
        var real = FileIdentity.RealPath(Path.GetFullPath(path));
        return real.EndsWith(PreferenceFileLock.LockSuffix, StringComparison.Ordinal) && real.Length > PreferenceFileLock.LockSuffix.Length
            && PreferenceFileLock.IsHeld(real[..^PreferenceFileLock.LockSuffix.Length]);
    }

    private static string PreviousLog(string logFile) => FileIdentity.RealPath(logFile) + Engine.Diagnostics.FileLogSink.PreviousSuffix;

    // The save and its companions are the store's own business; a name met twice through a link is one.
    private static bool SameOption(string a, string b, string save) =>
        a == b || (a.EndsWith(save, StringComparison.Ordinal) && b.EndsWith(save, StringComparison.Ordinal));
}
