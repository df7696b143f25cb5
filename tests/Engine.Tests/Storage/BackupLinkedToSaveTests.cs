/*
 * Makes a save and its backup share one file, by a symbolic link in either direction or by a hard
 * link, then opens a store on it while the lock is held and flushes twice. The checks after that
 * depend on `backupLevel`: a number means the backup has become a separate file with that level,
 * null means the save is still a link and the log says no backup is kept.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A save and its backup that are one file by way of a link: the copy starts, and the backup never undoes the save.</summary>
public sealed class BackupLinkedToSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Doubled braces stand for literal ones in an interpolated string, so `Level(1)` yields
    /// `{"int":{"Level":1},"float":{},"string":{}}`.
    /// </summary>
    private static string Level(int level) => $"{{\"int\":{{\"Level\":{level}}},\"float\":{{}},\"string\":{{}}}}";

    [Theory]
    [InlineData("backup links to the save", 2)]
    [InlineData("save links to the backup", null)]
    [InlineData("backup is a hard link to the save", 2)]
    public void Open_BackupAndSaveOneFile_StartsSavesAndKeepsTheSave(string kind, int? backupLevel)
    {
        var path = folder.File("prefs.json");
        var backup = path + ".bak";
        switch (kind)
        {
            case "backup links to the save":
                File.WriteAllText(path, Level(1));
                // The target is relative, so it resolves against the folder the link is in.
                File.CreateSymbolicLink(backup, "prefs.json");
                break;
            case "save links to the backup":
                File.WriteAllText(backup, Level(1));
                File.CreateSymbolicLink(path, "prefs.json.bak");
                break;
            default:
                File.WriteAllText(path, Level(1));
                // `link` returns 0 on success, so the case stops here if the hard link could not
                // be made.
                Assert.Equal(0, Link(path, backup));
                break;
        }
        var capture = new CaptureLogSink();

        using (var claim = PreferenceFileLock.Acquire(path))
        using (Log.CaptureThread(capture))
        {
            // Another copy is still refused, by either name.
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path));
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(backup));
            var store = new FilePreferenceStore(path);
            Assert.Equal(1, store.GetInt("Level"));
            store.SetInt("Level", 2);
            Assert.True(store.Flush());
            // Level 1 is on disk at the start, and the two flushes write 2 and then 3, so a backup
            // one save behind holds 2.
            store.SetInt("Level", 3);
            Assert.True(store.Flush());
        }

        Assert.Equal(3, new FilePreferenceStore(path).GetInt("Level"));
        Assert.DoesNotContain(capture.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        if (backupLevel is { } level)
        {
            // The backup is a file of its own now, one save behind.
            Assert.Null(new FileInfo(backup).LinkTarget);
            Assert.Equal(level, new FilePreferenceStore(backup).GetInt("Level"));
        }
        else
        {
            Assert.Equal("prefs.json.bak", new FileInfo(path).LinkTarget);
            Assert.Contains(capture.Lines, l => l.Contains("no backup is kept", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".tmp-", StringComparison.Ordinal));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string name);
}
