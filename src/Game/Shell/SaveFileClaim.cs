using Engine;
using Engine.Diagnostics;
using Engine.Storage;

namespace Game.Shell;

/// <summary>
/// The run's hold on its save file: taken before anything else touches the file or the log, so a second copy of the
/// game on the same save is refused (exit 1) instead of overwriting the first one's progress; at the end of the run
/// the preferences are flushed to disk before the hold goes.
/// </summary>
internal sealed class SaveFileClaim : IDisposable
{
    private readonly PreferenceFileLock? held;

    private SaveFileClaim(PreferenceFileLock? held, string? warning)
    {
        this.held = held;
        Warning = warning;
    }

    /// <summary>The lock held, or null when none could be had.</summary>
    public PreferenceFileLock? Lock => held;

    /// <summary>How the save was claimed when its lock file could not be made, or why it could not be claimed at all; or null.</summary>
    public string? Warning { get; }

    /// <summary>The claim, or null when another copy holds the save (the message is written to <paramref name="error"/>).</summary>
    public static SaveFileClaim? Take(string preferenceFile, TextWriter error)
    {
        try
        {
            var held = PreferenceFileLock.Acquire(preferenceFile);
            return new SaveFileClaim(held, held.Note);
        }
        catch (PreferenceFileInUseException e)
        {
            var save = Path.GetFullPath(preferenceFile);
            // The folder is locked when a lock file cannot be made there: the other copy may be on another save in it.
            GameShell.Tell(error, e.WholeFolder
                ? $"error: another copy of the game is running on a save file in the folder '{Path.GetDirectoryName(save)}', where a lock file could not be made, so the whole folder is taken; close it first, or pass --prefs FILE to play this copy with a save file in another folder.{Environment.NewLine}"
                : $"error: another copy of the game is running on the save file '{save}'; close it first, or pass --prefs FILE to play this copy with another save file.{Environment.NewLine}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Neither the lock file nor the folder can be opened: nothing can be saved there now either (the store
            // logs that), and no copy can lock here, so the game runs.
            return new SaveFileClaim(null, $"could not lock the save file '{preferenceFile}' ({e.Message}); another copy of the game on it would not be stopped");
        }
    }

    /// <summary>Puts the app's last preference changes on disk; for the end of the run.</summary>
    public static void Flush(App app)
    {
        try { (app.GetService<IPreferenceStore>() as IDisposable)?.Dispose(); }
        catch (Exception e) { Log.Exception(e, "saving the preferences at quit"); }
    }

    public void Dispose() => held?.Dispose();
}
