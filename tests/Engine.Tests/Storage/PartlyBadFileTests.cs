/*
 * Tests how FilePreferenceStore loads a damaged or unusual JSON save and what Flush then puts back
 * on disk. A test writes the text to prefs.json in its own temporary folder and opens a store on
 * it, with a CaptureLogSink taking the log lines of this thread. It then reads values through the
 * store, and the tests that save parse the file again with JsonDocument, so memory and disk are
 * checked separately. The order matters: loading happens in the constructor, so the place of the
 * capture block decides which messages a test sees.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A save with a few bad entries loses only those: the rest is kept, the original set aside, the rest saved back.</summary>
public sealed class PartlyBadFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    public PartlyBadFileTests() => path = folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Load_BadValueOutOfRangeAndDuplicatedKey_KeepsEverythingElseAndSavesItBack()
    {
        // Three entries are bad, each in its own way: "Currency0" is text among the ints, "Big" is
        // 3000000000 where an int ends at 2147483647, and the string "Sound" repeats a key that
        // "int" already holds. The first "Sound" wins, so GetInt gives 1.
        const string text = """
            {"version":7,
             "int":{"Level":4,"Currency0":"lots","Big":3000000000,"Sound":1},
             "float":{"Price":2.5},
             "string":{"LevelList":"{\"levels\":[1,3,2]}","Sound":"on"}}
            """;
        File.WriteAllText(path, text);
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);

        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Equal(2.5f, store.GetFloat("Price"));
        Assert.Equal("{\"levels\":[1,3,2]}", store.GetString("LevelList"));
        Assert.False(store.HasKey("Currency0"));
        Assert.False(store.HasKey("Big"));
        foreach (var key in new[] { "\"int\".\"Currency0\"", "\"int\".\"Big\"", "\"string\".\"Sound\"" })
            Assert.Single(capture.Lines, l => l.StartsWith("Error: preferences:", StringComparison.Ordinal) && l.Contains(key, StringComparison.Ordinal));
        // Assert.Single returns the one match, so this also proves that the load set aside exactly
        // one copy. The copy must equal the text as written, bad entries included.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));

        Assert.True(store.Flush());
        // A fresh sink keeps the errors of the first load out of the count. No lines on reopening
        // shows that the flushed file no longer holds the bad entries.
        capture = new CaptureLogSink();
        FilePreferenceStore reopened;
        using (Log.CaptureThread(capture)) reopened = new FilePreferenceStore(path);
        Assert.Empty(capture.Lines);
        Assert.Equal(4, reopened.GetInt("Level"));
        Assert.Equal(1, reopened.GetInt("Sound"));
        using var saved = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(7, saved.RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void Set_FileWithUnknownMembers_WritesThemBackUnchangedWithoutRecovery()
    {
        // The space in "[1, 2.50]" and the trailing zero are deliberate: writing the member back
        // from parsed values could give "[1,2.5]", which the raw text comparison below would
        // catch.
        File.WriteAllText(path, """{"int":{"Level":2},"float":{},"string":{},"version":2,"cloud":{"id":"ab","at":[1, 2.50]}}""");
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);
        store.SetInt("Level", 3);
        Assert.True(store.Flush());

        Assert.Empty(capture.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        using var saved = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(3, saved.RootElement.GetProperty("int").GetProperty("Level").GetInt32());
        Assert.Equal("2", saved.RootElement.GetProperty("version").GetRawText());
        Assert.Equal("""{"id":"ab","at":[1, 2.50]}""", saved.RootElement.GetProperty("cloud").GetRawText());
    }

    // Past the parser's usual depth of 64 the whole file was set aside, the level and coins with it.
    [Theory]
    [InlineData(62, true)]
    [InlineData(64, false)]
    [InlineData(5_000, false)]
    public void Load_DeeplyNestedUnknownMember_KeepsTheEntriesAndOnlyAShallowMember(int depth, bool kept)
    {
        // The root object adds one level to the brackets: 62 gives 63 levels, within the limit of
        // 64, while 64 gives 65 and the member is dropped.
        var deep = new string('[', depth) + new string(']', depth);
        File.WriteAllText(path, $$"""{"int":{"Level":4,"Currency0":500},"float":{},"string":{},"deep":{{deep}}}""");
        var capture = new CaptureLogSink();

        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);
        store.SetInt("Level", 5);
        Assert.True(store.Flush());

        Assert.Equal(500, store.GetInt("Currency0"));
        // The raised limit lets this parse succeed even if a member 5,000 deep had been written
        // back, so the check of "kept" reports it rather than a parser error.
        using var saved = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { MaxDepth = 10_000 });
        Assert.Equal(5, saved.RootElement.GetProperty("int").GetProperty("Level").GetInt32());
        Assert.Equal(kept, saved.RootElement.TryGetProperty("deep", out var member));
        if (kept) Assert.Equal(deep, member.GetRawText());
        else Assert.Single(capture.Lines, l => l.Contains("\"deep\" is nested more than 64 levels deep", StringComparison.Ordinal));
    }

    [Fact]
    public void Get_ValueStoredAsAnotherKind_LoggedOnceWithTheValueBeforeItIsReplaced()
    {
        File.WriteAllText(path, """{"int":{},"float":{"Currency0":12.5},"string":{"Level":"3"}}""");
        // Opened outside the capture, so the lines compared at the end come from the reads and the
        // set alone.
        var store = new FilePreferenceStore(path);
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture))
        {
            Assert.Equal(1, store.GetInt("Level", 1));
            // The repeated read must add no line: three mismatched reads give two warnings, one
            // for each key.
            Assert.Equal(1, store.GetInt("Level", 1));
            Assert.Equal(0, store.GetInt("Currency0"));
            store.SetInt("Level", 1);
            Assert.Equal(1, store.GetInt("Level"));
        }

        Assert.Equal(
            [
                "Warning: preferences: \"Level\" is stored as a string (\"3\") but read as an int; it reads as the default 1, and setting it replaces the stored value",
                "Warning: preferences: \"Currency0\" is stored as a float (12.5) but read as an int; it reads as the default 0, and setting it replaces the stored value",
            ],
            capture.Lines);
    }
}
