using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceFileLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Acquire_HeldAlready_RefusedNamingTheFileUntilReleased()
    {
        var path = Path.Combine(folder.Path, "saves", "prefs.json");
        var first = PreferenceFileLock.Acquire(path);

        var refused = Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path));
        using (PreferenceFileLock.Acquire(Path.Combine(folder.Path, "saves", "other.json"))) { }

        Assert.Equal(path, refused.PreferenceFile);
        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        Assert.Equal(path + ".lock", first.LockPath);
        first.Dispose();
        Reacquire(path).Dispose();
    }

    [Fact]
    public void Acquire_LinkAndItsTarget_MeetAtOneLock()
    {
        var target = Path.Combine(folder.Path, "data", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var link = Path.Combine(folder.Path, "save.json");
        File.CreateSymbolicLink(link, target);

        using var first = PreferenceFileLock.Acquire(link);

        Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(target));
        Assert.Equal(target + ".lock", first.LockPath);
    }

    [Fact]
    public void Acquire_HardLinkOrLinkedFolder_MeetsTheCopyOnTheOtherName()
    {
        var save = Path.Combine(folder.Path, "data", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "{}");
        var hardLink = Path.Combine(folder.Path, "twin.json");
        Assert.Equal(0, Link(save, hardLink));
        var linkedFolder = Path.Combine(folder.Path, "alias");
        Directory.CreateSymbolicLink(linkedFolder, Path.Combine(folder.Path, "data"));

        using (PreferenceFileLock.Acquire(save))
        {
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(hardLink));
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(Path.Combine(linkedFolder, "prefs.json")));
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(Path.Combine(linkedFolder, "..", "data", "prefs.json")));
            // The store still reads the file it holds.
            Assert.Equal("{}", File.ReadAllText(save));
        }
        Reacquire(hardLink).Dispose();
    }

    [Fact]
    public void Acquire_LockFileCannotBeMade_LocksTheFolderSoASecondCopyIsStillRefused()
    {
        var path = Path.Combine(folder.Path, "prefs.json");
        var lockPath = path + ".lock";
        // A link into nowhere: the lock file can be neither made nor opened; the folder can.
        File.CreateSymbolicLink(lockPath, Path.Combine(folder.Path, "missing", "x.lock"));

        var first = PreferenceFileLock.Acquire(path);

        Assert.Contains("locked instead", first.Note, StringComparison.Ordinal);
        Assert.True(Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path)).WholeFolder);
        // The folder is taken for every save in it, and the refusal says so.
        Assert.True(Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(Path.Combine(folder.Path, "other.json"))).WholeFolder);
        // Once the lock file can be made, a copy taking it still meets the one holding the folder.
        File.Delete(lockPath);
        Assert.True(Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path)).WholeFolder);
        first.Dispose();
        using var later = Reacquire(path);
        Assert.Null(later.Note);
        Assert.False(Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path)).WholeFolder);
    }

    [Fact]
    public void Acquire_LockFileLinkedToTheSaveItself_LocksTheFolderInsteadOfMeetingItself()
    {
        var path = Path.Combine(folder.Path, "prefs.json");
        File.WriteAllText(path, "{}");
        File.CreateSymbolicLink(path + ".lock", path);

        using var first = PreferenceFileLock.Acquire(path);

        Assert.Contains("leads to the save file itself", first.Note, StringComparison.Ordinal);
        Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path));
        Assert.Equal("{}", File.ReadAllText(path));
    }

    [Fact]
    public void Acquire_FolderInTheLockFilesPlace_LocksThatFolder()
    {
        var path = Path.Combine(folder.Path, "prefs.json");
        Directory.CreateDirectory(path + ".lock");

        using var first = PreferenceFileLock.Acquire(path);

        Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path));
    }

    [Fact]
    public void Acquire_OnTheBackupOfAHeldSaveOrTheOtherWay_IsRefused()
    {
        var path = Path.Combine(folder.Path, "prefs.json");

        using (PreferenceFileLock.Acquire(path))
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path + ".bak"));
        using (Reacquire(path + ".bak"))
            Assert.Throws<PreferenceFileInUseException>(() => PreferenceFileLock.Acquire(path));
        // Neither held: both start.
        using (Reacquire(path)) { }
    }

    // Another copy checking whether this save is held (before writing its log or screenshot there) takes a shared
    // lock on the lock file for an instant; a copy starting on the save just then must not give up.
    [Theory]
    [InlineData("prefs.json.lock")]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak.lock")]
    public void Acquire_WhileAnotherCopyProbesBriefly_WaitsAndTakesTheLock(string probed)
    {
        var path = Path.Combine(folder.Path, "prefs.json");
        File.WriteAllText(path, "{}");
        var probe = LibC.Open(Path.Combine(folder.Path, probed), LibC.ReadOnly | LibC.Create | LibC.CloseOnExec, LibC.OwnerWritable);
        Assert.True(probe >= 0);
        Assert.Equal(0, LibC.FileLock(probe, LibC.LockShared | LibC.LockNonBlocking));
        var release = new Thread(() => { Thread.Sleep(10); LibC.Close(probe); });
        release.Start();
        try { PreferenceFileLock.Acquire(path).Dispose(); }
        finally { release.Join(); }
    }

    // A child process that another test forks in this host holds a copy of every open descriptor until its exec
    // closes it: a released lock can look held for that instant.
    private static PreferenceFileLock Reacquire(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try { return PreferenceFileLock.Acquire(path); }
            catch (PreferenceFileInUseException) when (attempt < 100) { Thread.Sleep(20); }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string name);
}
