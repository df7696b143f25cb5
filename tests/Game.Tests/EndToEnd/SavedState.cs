using System.Text.Json;

namespace Game.Tests.EndToEnd;

/// <summary>
/// What a run of the game left in its data folder: the preference file (ints, floats and strings by key) and the
/// publisher-SDK stand-in's level reports from analytics.jsonl, read without their wall-clock times.
/// </summary>
internal sealed class SavedState
{
    private SavedState(string prefsText, Dictionary<string, int> ints, Dictionary<string, string> strings, IReadOnlyList<string> reports)
    {
        PrefsText = prefsText;
        Ints = ints;
        Strings = strings;
        Reports = reports;
    }

    /// <summary>The preference file as written, byte for byte (as text).</summary>
    public string PrefsText { get; }

    public IReadOnlyDictionary<string, int> Ints { get; }

    public IReadOnlyDictionary<string, string> Strings { get; }

    /// <summary>Each report as "event level", e.g. "started 0", "completed 0", in the order written.</summary>
    public IReadOnlyList<string> Reports { get; }

    public int Level => Ints.TryGetValue("Level", out var level) ? level : 0;

    public int Currency0 => Ints.TryGetValue("Currency0", out var amount) ? amount : 0;

    /// <summary>The saved level order: the "levels" array of the "LevelList" JSON text.</summary>
    public IReadOnlyList<int> LevelList
    {
        get
        {
            Assert.True(Strings.TryGetValue("LevelList", out var text), $"No LevelList in the preference file:\n{PrefsText}");
            using var order = JsonDocument.Parse(text);
            return [.. order.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.GetInt32())];
        }
    }

    /// <summary>Reads <paramref name="prefsFile"/> and the analytics.jsonl beside it (none: no reports).</summary>
    public static SavedState Read(string prefsFile)
    {
        Assert.True(File.Exists(prefsFile), $"The game saved no preference file at {prefsFile}.");
        var text = File.ReadAllText(prefsFile);
        using var prefs = JsonDocument.Parse(text);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (prefs.RootElement.TryGetProperty("int", out var intTable))
            foreach (var p in intTable.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
        if (prefs.RootElement.TryGetProperty("string", out var stringTable))
            foreach (var p in stringTable.EnumerateObject()) strings[p.Name] = p.Value.GetString()!;

        var analytics = Path.Combine(Path.GetDirectoryName(prefsFile)!, "analytics.jsonl");
        var reports = new List<string>();
        if (File.Exists(analytics))
        {
            foreach (var line in File.ReadAllLines(analytics).Where(l => l.Length > 0))
            {
                using var report = JsonDocument.Parse(line);
                Assert.True(report.RootElement.TryGetProperty("time", out _), $"An analytics line without its time: {line}");
                reports.Add($"{report.RootElement.GetProperty("event").GetString()} {report.RootElement.GetProperty("level").GetInt64()}");
            }
        }
        return new SavedState(text, ints, strings, reports);
    }
}
