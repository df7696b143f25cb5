using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qorvanel.Managers.Scene;

/// <summary>
/// The saved level order: each entry is a level number (an index into the configured scenes or templates, taken
/// modulo their count), and its position is the play order. Saved as the compact JSON text
/// <c>{"levels":[0,1,2]}</c> under "LevelList".
/// </summary>
public class LevelList
{
    public List<int> levels;

    public LevelList() => levels = [];

    /// <summary>The compact JSON text: no white space, one member "levels" holding the entries in order.</summary>
    public string ToJson()
    {
        var text = new StringBuilder("{\"levels\":[");
        for (var i = 0; i < levels.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(levels[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// Reads the saved text back. It reads only a JSON object whose member "levels" is an array of integers from 0
    /// to <see cref="int.MaxValue"/>; anything else (empty or malformed text, null, a missing or null member, a
    /// fraction, a negative or too large entry) gives false and says why in <paramref name="problem"/>. Other
    /// members are ignored.
    /// </summary>
    public static bool TryParse(string? text, out LevelList list, out string problem)
    {
        list = new LevelList();
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the text is a JSON {Describe(root.ValueKind)}, not an object";
                return false;
            }
            if (!root.TryGetProperty("levels", out var entries) || entries.ValueKind == JsonValueKind.Null)
            {
                problem = "the member \"levels\" is missing or null";
                return false;
            }
            if (entries.ValueKind != JsonValueKind.Array)
            {
                problem = $"the member \"levels\" is a JSON {Describe(entries.ValueKind)}, not an array";
                return false;
            }
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Number || !entry.TryGetInt32(out var level) || level < 0)
                {
                    problem = $"entry {index} ({entry.GetRawText()}) is not a level number from 0 up";
                    return false;
                }
                list.levels.Add(level);
                index++;
            }
        }
        catch (JsonException e)
        {
            list = new LevelList();
            problem = "the text is not JSON: " + e.Message;
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// True when no level comes twice, as in every order play writes. An entry past the last of the configured
    /// levels is fine: an order saved for a larger set of levels is played with its entries taken modulo the count.
    /// False says why in <paramref name="problem"/>.
    /// </summary>
    public bool RepeatsNoLevel(out string problem)
    {
        // Where each level first came: one pass, as a damaged save may hold a very long list.
        var seen = new Dictionary<int, int>(levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            if (seen.TryAdd(levels[i], i)) continue;
            problem = $"entries {seen[levels[i]]} and {i} are both level {levels[i]}";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>The order of every level in turn, 0 to <paramref name="count"/> − 1.</summary>
    public static LevelList InTurn(int count)
    {
        var list = new LevelList();
        for (var i = 0; i < count; i++) list.levels.Add(i);
        return list;
    }

    /// <summary>
    /// Makes this the order of a cycle after the first: leaves out the leading <paramref name="tutorials"/> entries
    /// (keeping at least one) and shuffles the rest from the shared random source when <paramref name="shuffle"/> is set.
    /// </summary>
    public LevelList LeaveOutTutorials(int tutorials, bool shuffle)
    {
        levels.RemoveRange(0, Math.Clamp(tutorials, 0, Math.Max(0, levels.Count - 1)));
        if (shuffle) Qorvanel.Extensions.ListExtension.Shuffle(levels);
        return this;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
