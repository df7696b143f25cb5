/*
 * Puts `FilePreferenceStore` up against its size limit from both sides: files on disk that are one
 * byte too large, and values in memory that would make the next save too large. Each test keeps
 * the bytes that must survive and compares them with the file after the store has tried to save.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A save file far larger than any real one: refused unread, and neither it nor its backup is ever replaced.</summary>
public sealed class OversizeFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    public OversizeFileTests() => path = folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    // Valid JSON padded past the limit: it is refused for its size alone.
    private static byte[] Oversize(int level)
    {
        var head = System.Text.Encoding.UTF8.GetBytes($"{{\"int\":{{\"Level\":{level}}},\"float\":{{}},\"string\":{{}}}}");
        var bytes = new byte[FilePreferenceStore.MaxFileBytes + 1];
        // Spaces go in first, as the copy after this overwrites the start. JSON allows trailing
        // spaces but not the zero bytes of a new array.
        Array.Fill(bytes, (byte)' ');
        head.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// Holds level 3, which is what the store must report when the main file is refused; without a
    /// backup it reports the default 0.
    /// </summary>
    private static readonly byte[] GoodBackup = "{\"int\":{\"Level\":3},\"float\":{},\"string\":{}}"u8.ToArray();

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Open_MainFileOverTheLimit_ReadsOnlyTheBackupAndReplacesNeither(bool withBackup, int expectedLevel)
    {
        // Level 9 appears in the oversized file alone, so reading it back would show that the file
        // had been loaded.
        var big = Oversize(9);
        File.WriteAllBytes(path, big);
        if (withBackup) File.WriteAllBytes(path + ".bak", GoodBackup);
        var capture = new CaptureLogSink();
        bool saved;

        using (Log.CaptureThread(capture))
        {
            var store = new FilePreferenceStore(path);
            Assert.Equal(expectedLevel, store.GetInt("Level"));
            store.SetInt("Level", 4);
            saved = store.Flush(TimeSpan.FromSeconds(10));
            // Disposed inside the capture, since closing can also save and must leave the files
            // alone too.
            store.Dispose();
        }

        Assert.False(saved);
        Assert.Equal(big, File.ReadAllBytes(path));
        Assert.Equal(withBackup ? ["prefs.json", "prefs.json.bak"] : ["prefs.json"], folder.Names());
        if (withBackup) Assert.Equal(GoodBackup, File.ReadAllBytes(path + ".bak"));
        Assert.Contains(capture.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains($"'{path}' is {big.Length} bytes", StringComparison.Ordinal));
        Assert.True(capture.Contains("changes will not be saved this run"));
    }

    [Fact]
    public void Open_BackupOverTheLimitAndNoMainFile_StartsFromDefaultsAndKeepsTheBackup()
    {
        var big = Oversize(9);
        File.WriteAllBytes(path + ".bak", big);

        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 1);
        store.Flush(TimeSpan.FromSeconds(10));
        // The second round matters: by then an earlier save may exist, and keeping it as the
        // backup would overwrite the large file.
        store.SetInt("Level", 2);
        store.Flush(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("Missing"));
        Assert.Equal(big, File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void Set_ValuesOverTheLimit_KeepsTheLastFileThatCanBeRead()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Level", 2);
        Assert.True(store.Flush());
        var good = File.ReadAllBytes(path);
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            // The value alone is as long as the limit, so the JSON around it takes the file past
            // it.
            store.SetString("Huge", new string('x', (int)FilePreferenceStore.MaxFileBytes));
            Assert.False(store.Flush(TimeSpan.FromSeconds(10)));
        }

        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.True(capture.Contains("more than a save file holds"));
        // Dropping the large value lets the same store save again, with level 2 still in place.
        store.DeleteKey("Huge");
        Assert.True(store.Flush());
        Assert.Equal(2, new FilePreferenceStore(path).GetInt("Level"));
    }
}
