/*
 * Exercises FilePreferenceStore against real files in a temporary folder that is removed after
 * each test. Most tests change values through one store and then open a second one on the same
 * path, which can know only what reached the disk. Others damage, delete or block the files first
 * and check which values survive, what is set aside and what is logged. Log output is captured
 * only around the call under test, so the asserted lines come from that call.
 */
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    /// <summary>
    /// Assigned here because a field initializer can't read another instance field such as folder.
    /// </summary>
    public FilePreferenceStoreTests() => path = folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void NewStore_SameFile_SeesEveryValue()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 2);
        store.SetInt("Currency0", int.MinValue);
        store.SetFloat("ItemPrice", 0.1f);
        store.SetString("LevelList", "{\"levels\":[1,3,2]}");
        store.SetString("Name", "héllo \"ünïcode\" \n ✓");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        // This store shares nothing with the first but the path, so the asserts below prove that
        // values, kinds and the deletion were all saved without an explicit save call.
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

        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;

        // The order of the three members is part of the check, and "float" must be there although
        // no float was set: an empty map is written, not left out.
        Assert.Equal(["int", "float", "string"], root.EnumerateObject().Select(m => m.Name));
        Assert.Equal(2, root.GetProperty("int").GetProperty("Level").GetInt32());
        Assert.Empty(root.GetProperty("float").EnumerateObject());
        Assert.Equal("x", root.GetProperty("string").GetProperty("LevelList").GetString());
    }

    [Fact]
    public void SetFloat_AwkwardValues_RoundTripBitForBit()
    {
        // These are values that a decimal round trip easily spoils: the sign of zero, the smallest
        // and largest magnitudes, and fractions with no exact form. NaN and the infinities have no
        // JSON number form at all. The literal 16777217 is 2^24 + 1, which a float can't hold, so
        // the value stored is 16777216.
        float[] values =
        [
            0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-38f, 123456.789f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        var store = new FilePreferenceStore(path);
        for (var i = 0; i < values.Length; i++) store.SetFloat("f" + i, values[i]);

        var reopened = new FilePreferenceStore(path);

        // Bits are compared because -0f and 0f count as equal as floats, which would hide a lost
        // sign.
        for (var i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i)));
    }

    [Fact]
    public void Set_SecondChange_KeepsPreviousFileAsBackup()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        var first = File.ReadAllBytes(path);

        store.SetInt("Level", 2);

        // The second save turns the file of the first into the backup, byte for byte. The list of
        // names also shows that no temporary file stays behind after a successful save.
        Assert.Equal(first, File.ReadAllBytes(store.BackupPath));
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.Names());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"Level\":")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"int\":{\"Level\":\"two\"}}")]
    public void Load_CorruptFileWithGoodBackup_SetsItAsideAndLoadsBackup(string corrupt)
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 4);
        // Two saves are needed to get a backup: the first puts 4 in the main file, the second
        // moves 4 to the backup and 5 to the main file. Once the main file is damaged, 4 is
        // therefore the expected value, not 5.
        store.SetInt("Level", 5);
        File.WriteAllText(path, corrupt);
        var capture = new CaptureLogSink();

        FilePreferenceStore reopened;
        using (Log.CaptureThread(capture)) reopened = new FilePreferenceStore(path);

        Assert.Equal(4, reopened.GetInt("Level"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(corrupt, File.ReadAllText(aside));
        // The damaged file was moved rather than copied, and loading the backup doesn't write a
        // new main file. That happens only with the next change.
        Assert.False(File.Exists(path));
        Assert.Contains(capture.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        Assert.True(capture.Contains("loaded the backup"));
    }

    [Fact]
    public void Load_CorruptFileWithoutBackup_StartsFromDefaultsAndSaysSo()
    {
        // This is valid JSON, yet it is handled as corrupt because the top level must be an
        // object.
        File.WriteAllText(path, "[1,2,3]");
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        Assert.False(store.HasKey("Level"));
        Assert.True(capture.Contains("the top level is an array"));
        Assert.True(capture.Contains("starting from defaults"));
        // After falling back to defaults the store still saves. Reopening finds a good file, so
        // the number of files set aside stays at one.
        store.SetInt("Level", 1);
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("Level"));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Load_FileAndBackupBothCorrupt_SetsBothAsideAndStartsFromDefaults()
    {
        // Each file is damaged on its own, so the load must fail on the main file, go on to the
        // backup, fail there too, and keep a copy of both.
        File.WriteAllText(path, "{");
        File.WriteAllText(path + ".bak", "}");
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        Assert.False(store.HasKey("Level"));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bak.corrupt-*"));
        Assert.True(capture.Contains("starting from defaults"));
    }

    [Fact]
    public void Load_CorruptAgainWithinTheSameSecond_NeverOverwritesEarlierCopy()
    {
        // The name of a file set aside carries the time only to the second. With the clock fixed,
        // both loads want the same name, and the second must take the suffix "-2" instead of
        // replacing the first copy.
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
        store.SetInt("Level", 4);
        // At this point the backup holds 3 and the main file 4. Deleting the main file must lead
        // to the backup, not to an empty store as on a first run.
        File.Delete(path);
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        Assert.Equal(3, store.GetInt("Level"));
        Assert.True(capture.Contains("loaded the backup"));
    }

    [Fact]
    public void Set_InterruptedBetweenTempWriteAndRename_LeavesOldFileIntact()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        var before = File.ReadAllBytes(path);
        // The hook runs once the temporary file is complete but before it replaces the real one.
        // Its exception leaves SetInt, which stands in for the process dying at that point.
        store.AfterTempWritten = () => throw new SimulatedCrashException();

        Assert.Throws<SimulatedCrashException>(() => store.SetInt("Level", 2));

        Assert.Equal(before, File.ReadAllBytes(path));
        var capture = new CaptureLogSink();
        FilePreferenceStore reopened;
        using (Log.CaptureThread(capture)) reopened = new FilePreferenceStore(path);
        Assert.Equal(1, reopened.GetInt("Level"));
        // A leftover temporary file is no sign of damage: the main file is whole, so the load must
        // log nothing.
        Assert.Empty(capture.Lines);

        // The stale temporary file from the crash must not get in the way of the next write.
        reopened.SetInt("Level", 3);
        Assert.Equal(3, new FilePreferenceStore(path).GetInt("Level"));
    }

    [Fact]
    public void Set_WriteFails_LogsKeepsValueAndRetriesOnNextChange()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        // A folder that already has the temporary file's name makes the write fail, without
        // depending on file permissions.
        Directory.CreateDirectory(path + ".tmp");
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture)) store.SetInt("Level", 2);

        Assert.Equal(2, store.GetInt("Level"));
        Assert.Contains(capture.Lines, l => l.StartsWith("Error: preferences: could not save", StringComparison.Ordinal));
        // Memory and disk now differ: the store answers 2, while the file still holds the last
        // successful save, 1.
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("Level"));

        Directory.Delete(path + ".tmp");
        // Changing an unrelated key is enough to save Level as well, since each save writes the
        // whole set of values and not just the changed one.
        store.SetString("Other", "x");
        var reopened = new FilePreferenceStore(path);
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Equal("x", reopened.GetString("Other"));
    }

    [Fact]
    public void Set_FolderDoesNotExistYet_CreatesIt()
    {
        var nested = Path.Combine(folder.Path, "a", "b", "prefs.json");

        new FilePreferenceStore(nested).SetInt("Level", 1);

        Assert.Equal(1, new FilePreferenceStore(nested).GetInt("Level"));
    }

    [Fact]
    public void Load_HandWrittenFile_ReadsAllKinds()
    {
        // Encoding.UTF8 makes WriteAllText put a byte order mark in front, so the reader must
        // accept one. The "NaN" string shows how a float without a JSON number form is spelled.
        File.WriteAllText(path, "{\"int\":{\"Level\":2},\"float\":{\"p\":2.5,\"n\":\"NaN\"},\"string\":{\"LevelList\":\"{\\\"levels\\\":[1,3,2]}\"}}", Encoding.UTF8);

        var store = new FilePreferenceStore(path);

        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(2.5f, store.GetFloat("p"));
        Assert.True(float.IsNaN(store.GetFloat("n")));
        Assert.Equal("{\"levels\":[1,3,2]}", store.GetString("LevelList"));
    }

    private sealed class SimulatedCrashException : Exception;
}
