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
}
