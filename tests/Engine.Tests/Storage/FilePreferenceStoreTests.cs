/*
 * Exercises `FilePreferenceStore` on real files in a temporary folder: setters change values in
 * memory, `Flush` or `Dispose` brings them to disk, and a second store opened on the same path
 * shows what was written. Around that round trip the tests damage, remove or replace the save and
 * its `.bak`, using folders, links and pipes, and check which values survive. Log lines count as
 * behaviour too, so a `CaptureLogSink` is attached around the calls whose messages matter. xUnit
 * builds a new instance for each test case, so `folder` and `path` are not shared between tests.
 */
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Backups, temp files and copies set aside as corrupt are named by adding a suffix to this
    /// path, which is how the tests find them.
    /// </summary>
    private readonly string path;

    public FilePreferenceStoreTests() => path = folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void NewStore_SameFile_SeesEveryValue()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 2);
        store.SetInt("Currency0", int.MinValue);
        store.SetFloat("ItemPrice", 0.1f);
        // JSON inside a string value has to come back as plain text, and the next value adds
        // quotes, a line break and non-ASCII characters that must survive escaping.
        store.SetString("LevelList", "{\"levels\":[1,3,2]}");
        store.SetString("Name", "héllo \"ünïcode\" \n ✓");
        store.SetInt("Gone", 1);
        // The key is set and deleted before the first flush, so the reopened store must not know
        // it.
        store.DeleteKey("Gone");
        Assert.True(store.Flush());

        var reopened = new FilePreferenceStore(path);

        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Equal(int.MinValue, reopened.GetInt("Currency0"));
        Assert.Equal(0.1f, reopened.GetFloat("ItemPrice"));
        Assert.Equal("{\"levels\":[1,3,2]}", reopened.GetString("LevelList"));
        Assert.Equal("héllo \"ünïcode\" \n ✓", reopened.GetString("Name"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(PreferenceKind.Float, reopened.KindOf("ItemPrice"));
    }

    [Fact]
    public void Set_AnyChange_WritesOneObjectWithThreeMaps()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 2);
        store.SetString("LevelList", "x");
        Assert.True(store.Flush());

        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;

        // The sequence comparison also fixes the order of the maps, and a map without values is
        // still written, as `float` is here.
        Assert.Equal(["int", "float", "string"], root.EnumerateObject().Select(m => m.Name));
        Assert.Equal(2, root.GetProperty("int").GetProperty("Level").GetInt32());
        Assert.Empty(root.GetProperty("float").EnumerateObject());
        Assert.Equal("x", root.GetProperty("string").GetProperty("LevelList").GetString());
    }

    [Fact]
    public void SetFloat_AwkwardValues_RoundTripBitForBit()
    {
        // Edge cases for text formatting: `16777217f` rounds to 16777216 because a float has 24
        // significant bits, `1e-38f` is subnormal, and NaN and the infinities have no JSON number
        // form.
        float[] values =
        [
            0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-38f, 123456.789f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        var store = new FilePreferenceStore(path);
        for (var i = 0; i < values.Length; i++) store.SetFloat("f" + i, values[i]);
        Assert.True(store.Flush());

        var reopened = new FilePreferenceStore(path);

        // Bits are compared because equality of values would accept 0 for `-0f`, losing the sign.
        for (var i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i)));
    }

    [Fact]
    public void Set_SecondChange_KeepsPreviousFileAsBackup()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        // These bytes hold level 1, and the second save must leave exactly them as the backup.
        var first = File.ReadAllBytes(path);

        store.SetInt("Level", 2);
        Assert.True(store.Flush());

        Assert.Equal(first, File.ReadAllBytes(store.BackupPath));
        // The full listing also shows that no temp file is left behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.Names());
    }

    /// <summary>
    /// The inputs are an empty file, JSON cut short, NUL characters, and valid JSON whose top level
    /// is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"Level\":")]
    [InlineData("\0\0\0\0")]
    [InlineData("[{\"int\":{\"Level\":5}}]")]
    public void Load_CorruptFileWithGoodBackup_SetsItAsideAndLoadsBackup(string corrupt)
    {
        var store = new FilePreferenceStore(path);
        // Two flushes leave 5 in the save and 4 in the backup, so reading 4 later proves that the
        // value came from the backup.
        store.SetInt("Level", 4);
        Assert.True(store.Flush());
        store.SetInt("Level", 5);
        Assert.True(store.Flush());
        File.WriteAllText(path, corrupt);
        var capture = new CaptureLogSink();

        FilePreferenceStore reopened;
        using (Log.CaptureThread(capture)) reopened = new FilePreferenceStore(path);

        Assert.Equal(4, reopened.GetInt("Level"));
        // `Assert.Single` returns the one match, so its content and its mention in the log can be
        // checked next.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(corrupt, File.ReadAllText(aside));
        Assert.Contains(capture.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        Assert.True(capture.Contains("loaded the backup"));
        // The recovered values are saved back, so the next start needs no recovery.
        Assert.True(reopened.Flush());
        Assert.Equal(4, new FilePreferenceStore(path).GetInt("Level"));
    }

    [Fact]
    public void Load_CorruptFileWithoutBackup_StartsFromDefaultsAndSaysSo()
    {
        // This parses as JSON, so the refusal has to come from the shape of the data, and the log
        // must name the array.
        File.WriteAllText(path, "[1,2,3]");
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        Assert.False(store.HasKey("Level"));
        Assert.True(capture.Contains("the top level is an array"));
        Assert.True(capture.Contains("starting from defaults"));
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("Level"));
        // Still one copy after a save and another open: the new file was accepted and nothing more
        // was set aside.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Load_FileAndBackupBothCorrupt_SetsBothAsideAndStartsFromDefaults()
    {
        File.WriteAllText(path, "{");
        File.WriteAllText(path + ".bak", "}");
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        Assert.False(store.HasKey("Level"));
        // This pattern does not match the backup's copy, which has `.bak` before `.corrupt-`, so
        // each of the two assertions counts its own file.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bak.corrupt-*"));
        Assert.True(capture.Contains("starting from defaults"));
    }

    [Fact]
    public void Load_CorruptAgainWithinTheSameSecond_NeverOverwritesEarlierCopy()
    {
        // With the clock standing still both copies ask for the name ending in `20250304T050607Z`,
        // and the second has to take the suffix `-2`.
        var time = new FixedTime(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        using var capture = Log.CaptureThread(new CaptureLogSink());
        File.WriteAllText(path, "first");
        _ = new FilePreferenceStore(path, time);
        File.WriteAllText(path, "second");
        _ = new FilePreferenceStore(path, time);

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20250304T050607Z"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20250304T050607Z-2"));
    }

    [Fact]
    public void Load_FileMissingButBackupGood_LoadsBackup()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 3);
        Assert.True(store.Flush());
        store.SetInt("Level", 4);
        Assert.True(store.Flush());
        File.Delete(path);
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        // The deleted save held 4 and the backup is one save behind, so 3 is the newest value left
        // on disk.
        Assert.Equal(3, store.GetInt("Level"));
        Assert.True(capture.Contains("loaded the backup"));
    }

    [Fact]
    public void Set_InterruptedBetweenTempWriteAndRename_LeavesOldFileIntact()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        var before = File.ReadAllBytes(path);
        // The hook runs once the temp file is written and before it replaces the save, so throwing
        // here stops the save halfway. The exception does not reach the caller: `Flush` returns
        // false and the log names the exception's type.
        store.AfterTempWritten = () => throw new SimulatedCrashException();
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            store.SetInt("Level", 2);
            Assert.False(store.Flush());
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(capture.Contains(nameof(SimulatedCrashException)));
        // A new sink makes the later `Assert.Empty` cover the reopening alone, where an
        // interrupted save must not be reported as a recovery.
        capture = new CaptureLogSink();
        FilePreferenceStore reopened;
        using (Log.CaptureThread(capture)) reopened = new FilePreferenceStore(path);
        Assert.Equal(1, reopened.GetInt("Level"));
        Assert.Empty(capture.Lines);
        reopened.SetInt("Level", 3);
        Assert.True(reopened.Flush());
        Assert.Equal(3, new FilePreferenceStore(path).GetInt("Level"));
    }

    [Fact]
    public void Set_WriteFails_LogsOnceKeepsValuesAndSavesAtTheNextChangeThatWorks()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        // A folder where the file should be: every rename over it fails.
        File.Delete(path);
        // The store is already open, so it goes on from its values in memory and only its writes
        // meet the folder.
        Directory.CreateDirectory(path);
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            store.SetInt("Level", 2);
            Assert.False(store.Flush());
            store.SetInt("Level", 3);
            Assert.False(store.Flush());
        }

        Assert.Equal(3, store.GetInt("Level"));
        // Two flushes failed but one line was logged: a repeated failure stays quiet until a save
        // works again.
        var failure = Assert.Single(capture.Lines);
        Assert.StartsWith("Error: preferences: could not save to '" + path + "'", failure, StringComparison.Ordinal);
        // Failed saves must remove the temp files they wrote.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp-*"));

        Directory.Delete(path);
        using (Log.CaptureThread(capture))
        {
            // Another key is changed on purpose. Level 3 must reach the disk with it, which shows
            // that values from failed saves are not dropped.
            store.SetString("Other", "x");
            Assert.True(store.Flush());
        }
        // The sink still holds the earlier error, so the message about recovery is looked for in
        // the last line.
        Assert.Equal("preferences: saving to '" + path + "' works again", capture.Lines[^1]);
        var reopened = new FilePreferenceStore(path);
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal("x", reopened.GetString("Other"));
    }

    [Fact]
    public void Set_BackupPathIsAFolder_StillSavesTheFileAndLeavesTheFolder()
    {
        // A folder where the backup goes: read as no backup at load, and each save keeps no backup but still lands.
        Directory.CreateDirectory(path + ".bak");
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            var store = new FilePreferenceStore(path);
            store.SetInt("Level", 1);
            Assert.True(store.Flush());
            store.SetInt("Level", 2);
            Assert.True(store.Flush());
            store.SetInt("Level", 3);
            Assert.True(store.Flush());
        }

        Assert.Equal(3, new FilePreferenceStore(path).GetInt("Level"));
        Assert.True(Directory.Exists(path + ".bak"));
        // Three saves ran, yet the trouble with the backup is reported once.
        Assert.Single(capture.Lines, l => l.StartsWith("Error: preferences: could not keep the backup", StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Lines, l => l.Contains("will not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Flush_AfterAFailedWriteWithNoNewChange_TriesAgain()
    {
        var store = new FilePreferenceStore(path);
        // Created after the store has loaded, so opening succeeds and the first flush is what
        // fails.
        Directory.CreateDirectory(path);
        using (Log.CaptureThread(new CaptureLogSink()))
        {
            store.SetInt("Level", 2);
            Assert.False(store.Flush());
            Directory.Delete(path);
            // No setter runs between the two flushes, so the store must remember that its values
            // are still unsaved.
            Assert.True(store.Flush());
        }

        Assert.Equal(2, new FilePreferenceStore(path).GetInt("Level"));
    }

    [Fact]
    public void Set_ManyChangesWithoutFlush_LastOneReachesTheDisk()
    {
        var store = new FilePreferenceStore(path);
        for (var i = 1; i <= 2000; i++) store.SetInt("Counter", i);

        Assert.Equal(2000, store.GetInt("Counter"));
        // Nothing asked for a flush, so `Dispose` has to see that the latest value is on disk
        // before it returns.
        store.Dispose();

        Assert.Equal(2000, new FilePreferenceStore(path).GetInt("Counter"));
    }

    [Fact]
    public void Set_FileIsSymbolicLink_WritesTheTargetAndStaysALink()
    {
        var elsewhere = Path.Combine(folder.Path, "real");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "saved.json");
        File.WriteAllText(target, "{\"int\":{\"Level\":1},\"float\":{},\"string\":{}}");
        // A relative target, resolved from the link's folder, lets the check below compare the
        // link's text exactly.
        File.CreateSymbolicLink(path, Path.Combine("real", "saved.json"));
        var store = new FilePreferenceStore(path);

        store.SetInt("Level", 2);
        Assert.True(store.Flush());
        store.SetInt("Level", 3);
        Assert.True(store.Flush());

        // A rename over the link itself would have turned it into a regular file and left the
        // target at level 1.
        Assert.Equal(Path.Combine("real", "saved.json"), new FileInfo(path).LinkTarget);
        Assert.Equal(3, new FilePreferenceStore(target).GetInt("Level"));
        // The backup lies beside the link, not beside the target, and is one save behind: 2 when
        // the save holds 3.
        Assert.Equal(2, new FilePreferenceStore(store.BackupPath).GetInt("Level"));
        Assert.Equal(["prefs.json", "prefs.json.bak", "real"], folder.Names());
        Assert.Equal(["saved.json"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
    }

    [Fact]
    public void Open_TempFilesOfDeadWriters_AreDeletedAndLiveOnesKept()
    {
        // Temp names carry the writer's process id and then a number. 999999999 is above the
        // highest id Linux gives out, while the second name uses the id of this running process,
        // so its file must be kept.
        var dead = path + ".tmp-999999999-1";
        var mine = path + $".tmp-{Environment.ProcessId}-999";
        File.WriteAllText(dead, "half");
        File.WriteAllText(mine, "mine");

        _ = new FilePreferenceStore(path);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(mine));
    }

    [Fact]
    public void Open_TempFileOfADeadWriterBesideALinksTarget_IsDeleted()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(folder.Path, "real")).FullName;
        var target = Path.Combine(elsewhere, "saved.json");
        File.WriteAllText(target, "{}");
        File.CreateSymbolicLink(path, target);
        // The leftover lies in the target's folder, so a cleanup that searched only around the
        // link would miss it.
        var dead = target + ".tmp-999999999-1";
        File.WriteAllText(dead, "half");

        _ = new FilePreferenceStore(path);

        Assert.False(File.Exists(dead));
    }

    [Fact]
    public void Set_FolderDoesNotExistYet_CreatesIt()
    {
        var nested = Path.Combine(folder.Path, "a", "b", "prefs.json");

        // Leaving the `using` disposes the store, and that alone must create both folders and
        // write the file.
        using (var store = new FilePreferenceStore(nested)) store.SetInt("Level", 1);

        Assert.Equal(1, new FilePreferenceStore(nested).GetInt("Level"));
    }

    [Fact]
    public void Load_HandWrittenFile_ReadsAllKinds()
    {
        // `Encoding.UTF8` makes `WriteAllText` start the file with a byte order mark, so loading
        // must accept one. NaN is given as a string inside the `float` map.
        File.WriteAllText(path, "{\"int\":{\"Level\":2},\"float\":{\"p\":2.5,\"n\":\"NaN\"},\"string\":{\"LevelList\":\"{\\\"levels\\\":[1,3,2]}\"}}", Encoding.UTF8);

        var store = new FilePreferenceStore(path);

        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(2.5f, store.GetFloat("p"));
        Assert.True(float.IsNaN(store.GetFloat("n")));
        Assert.Equal("{\"levels\":[1,3,2]}", store.GetString("LevelList"));
    }

    [Fact]
    public void Open_SaveFileIsAPipe_NeitherReadsNorReplacesItAndSavesNothing()
    {
        MakeFifo(path);
        var capture = new CaptureLogSink();
        bool saved;

        using (Log.CaptureThread(capture))
        {
            var store = OpenWithoutBlocking(path, path, capture);
            store.SetInt("Level", 1);
            saved = store.Flush();
            // The value stays usable in memory although it cannot be saved.
            Assert.Equal(1, store.GetInt("Level"));
        }

        Assert.False(saved);
        Assert.True(IsFifo(path));
        Assert.Equal(["prefs.json"], folder.Names());
        Assert.Contains(capture.Lines, l => l.Contains("is a device or pipe", StringComparison.Ordinal));
        // The lock can be claimed on a pipe's path, and doing so leaves no `.lock` file next to
        // it.
        using var claim = PreferenceFileLock.Acquire(path);
        Assert.False(File.Exists(path + ".lock"));
    }

    [Fact]
    public void Set_BackupPathIsAPipe_SavesTheFileAndLeavesThePipe()
    {
        MakeFifo(path + ".bak");
        var capture = new CaptureLogSink();
        using (Log.CaptureThread(capture))
        {
            var store = OpenWithoutBlocking(path, path + ".bak", capture);
            store.SetInt("Level", 1);
            Assert.True(store.Flush());
            // The second save is the one with an earlier file to keep, so it is here that the pipe
            // could be replaced by a backup.
            store.SetInt("Level", 2);
            Assert.True(store.Flush());
        }

        Assert.True(IsFifo(path + ".bak"));
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("int").GetProperty("Level").GetInt32());
    }

    // Reading a pipe with no writer blocks for good: a store that tries fails the test instead of hanging it.
    private static FilePreferenceStore OpenWithoutBlocking(string file, string pipe, CaptureLogSink log)
    {
        // Opening runs on a pool thread so that this one can time out. The log capture is attached
        // inside the task because it belongs to the thread that opens the store.
        var opening = Task.Run(() =>
        {
            using (Log.CaptureThread(log)) return new FilePreferenceStore(file);
        });
        if (opening.Wait(TimeSpan.FromSeconds(10))) return opening.Result;
        // Opening the pipe for writing gives the blocked reader its writer, and closing it at once
        // ends the stream, so the task can finish before the test fails.
        using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
        opening.Wait();
        Assert.Fail($"opening the store read the pipe '{pipe}'");
        return null!;
    }

    /// <summary>
    /// 0x1A4 is octal 644, read and write for the owner and read for others, since C# has no octal
    /// literals. `mkfifo` returns 0 on success.
    /// </summary>
    private static void MakeFifo(string file) => Assert.Equal(0, Mkfifo(file, 0x1A4));

    // "test -p" asks the file's type of the system, as .NET does not tell a pipe from a file.
    private static bool IsFifo(string file)
    {
        using var test = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("test", ["-p", file]))!;
        // `ExitCode` can be read only after the process has ended, and `test` exits with 0 when
        // the condition holds.
        test.WaitForExit();
        return test.ExitCode == 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    /// <summary>
    /// A type of its own gives the log check a name that no ordinary I/O failure would produce.
    /// </summary>
    private sealed class SimulatedCrashException : Exception;
}
