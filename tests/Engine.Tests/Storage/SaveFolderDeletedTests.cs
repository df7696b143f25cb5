/*
 * Plays two copies of the game in one process: each holds a PreferenceFileLock claim on the same
 * path and passes it to its own FilePreferenceStore. Deleting the folder leaves the first claim
 * object alive but its lock file gone, and the next Flush has to deal with that. If nobody else
 * has taken the save, Flush locks it again and writes; if a second claim exists, Flush returns
 * false and leaves the file alone.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// The save's folder deleted while the game runs takes the lock file with it: a second copy could then start on the
/// same save, and the two wrote over each other's progress.
/// </summary>
public sealed class SaveFolderDeletedTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    /// <summary>
    /// The save lives in a subfolder so that a test can delete it while the temporary folder stays.
    /// The tests do not create it themselves; Acquire comes first and has to cope with that.
    /// </summary>
    public SaveFolderDeletedTests() => path = Path.Combine(folder.Path, "saves", "prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Save_AfterTheFolderWasDeleted_LocksAgainSoASecondCopyIsRefused()
    {
        using var claim = PreferenceFileLock.Acquire(path);
        var store = new FilePreferenceStore(path, claim: claim);
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            store.SetInt("Level", 2);
            Assert.True(store.Flush());
        }

        // The claim was made before the deletion, so a refusal here means that the second Flush
        // took a new lock in the folder it made again.
        Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path));
        Assert.Equal(2, new FilePreferenceStore(path).GetInt("Level"));
    }

    [Fact]
    public void Save_AfterASecondCopyTookTheSave_IsNotWrittenOverThatCopysProgress()
    {
        using var claim = PreferenceFileLock.Acquire(path);
        var store = new FilePreferenceStore(path, claim: claim);
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        // This succeeds although the first claim is not disposed, because the lock file that would
        // have refused it went with the folder.
        using var second = PreferenceFileLock.Acquire(path);
        var other = new FilePreferenceStore(path, claim: second);
        other.SetInt("Level", 7);
        Assert.True(other.Flush());
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            store.SetInt("Level", 2);
            Assert.False(store.Flush());
            store.SetInt("Level", 3);
            Assert.False(store.Flush());
        }

        Assert.Equal(7, new FilePreferenceStore(path).GetInt("Level"));
        // Two flushes failed, yet the message may appear only once, so that a long session does
        // not repeat it at each save.
        Assert.Single(capture.Lines, l => l.Contains("another copy of the game has taken", StringComparison.Ordinal));
    }
}
