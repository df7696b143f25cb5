using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// One JSON value of a data file, parsed once and never changed: property names and strings are read out of the
/// document a single time, so every later load of the file walks it without making a string. Numbers stay in the
/// document (kept alive by the node) and are read from it on demand. A converted value of an immutable kind is kept
/// on the node, so each load of a file does not box the same numbers again.
/// </summary>
internal sealed class DataNode
{
    private static readonly DataProperty[] NoProperties = [];
    private static readonly DataNode[] NoItems = [];

    private readonly JsonElement element;
    private readonly string? text;
    private readonly DataProperty[] properties;
    private readonly DataNode[] items;
    private Converted? converted;

    private DataNode(JsonElement element)
    {
        this.element = element;
        ValueKind = element.ValueKind;
        properties = NoProperties;
        items = NoItems;
        switch (ValueKind)
        {
            case JsonValueKind.String:
                text = element.GetString();
                break;
            case JsonValueKind.Object:
                var count = element.GetPropertyCount();
                if (count == 0) break;
                properties = new DataProperty[count];
                var at = 0;
                foreach (var p in element.EnumerateObject()) properties[at++] = new DataProperty(p.Name, new DataNode(p.Value));
                DuplicateKey = FirstRepeat(properties);
                break;
            case JsonValueKind.Array:
                var array = new DataNode[element.GetArrayLength()];
                var i = 0;
                foreach (var item in element.EnumerateArray()) array[i++] = new DataNode(item);
                items = array;
                break;
        }
    }

    /// <summary>The first name, in file order, that an earlier property already has.</summary>
    private static string? FirstRepeat(DataProperty[] properties)
    {
        // Objects in data files are small: a scan of the names before is cheaper than a set.
        if (properties.Length <= 16)
        {
            for (var i = 1; i < properties.Length; i++)
                for (var j = 0; j < i; j++)
                    if (properties[i].Name == properties[j].Name) return properties[i].Name;
            return null;
        }
        var seen = new HashSet<string>(properties.Length, StringComparer.Ordinal);
        foreach (var p in properties)
            if (!seen.Add(p.Name)) return p.Name;
        return null;
    }

    /// <summary>The root of a parsed document; the document must stay undisposed while the node is in use.</summary>
    public static DataNode Of(JsonDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return new DataNode(document.RootElement);
    }

    public JsonValueKind ValueKind { get; }

    /// <summary>The first key an object gives a second time (in file order), or null.</summary>
    public string? DuplicateKey { get; }

    /// <summary>An object's properties in file order; any other kind throws as the reader does.</summary>
    public ReadOnlySpan<DataProperty> EnumerateObject()
    {
        if (ValueKind != JsonValueKind.Object) element.EnumerateObject();
        return properties;
    }

    /// <summary>An array's items in order; any other kind throws as the reader does.</summary>
    public ReadOnlySpan<DataNode> EnumerateArray()
    {
        if (ValueKind != JsonValueKind.Array) element.EnumerateArray();
        return items;
    }

    public int GetArrayLength() => ValueKind == JsonValueKind.Array ? items.Length : element.GetArrayLength();

    public DataNode this[int index] => items[index];

    /// <summary>Like the reader's own lookup: with a key given twice, the last one is found.</summary>
    public bool TryGetProperty(string name, out DataNode value)
    {
        if (ValueKind != JsonValueKind.Object) element.TryGetProperty(name, out _); // throws as the reader does
        for (var i = properties.Length - 1; i >= 0; i--)
        {
            if (properties[i].Name != name) continue;
            value = properties[i].Value;
            return true;
        }
        value = null!;
        return false;
    }

    public bool HasProperty(string name) => TryGetProperty(name, out _);

    public string? GetString() => ValueKind switch
    {
        JsonValueKind.String => text,
        JsonValueKind.Null => null,
        _ => element.GetString(), // throws the reader's own error
    };

    public bool GetBoolean() => element.GetBoolean();

    public float GetSingle() => element.GetSingle();

    public double GetDouble() => element.GetDouble();

    public decimal GetDecimal() => element.GetDecimal();

    public bool TryGetDecimal(out decimal value) => element.TryGetDecimal(out value);

    public long GetInt64() => element.GetInt64();

    public string GetRawText() => element.GetRawText();

    /// <summary>The value this node was last converted to as <paramref name="type"/>, when it was kept.</summary>
    public bool TryGetConverted(Type type, out object? value)
    {
        var c = converted;
        if (c is not null && c.Type == type)
        {
            value = c.Value;
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>Keeps a converted value; only for values no one can change (strings, numbers, boxed structs).</summary>
    public void KeepConverted(Type type, object? value) => converted = new Converted(type, value);

    private sealed record Converted(Type Type, object? Value);
}

/// <summary>One property of a <see cref="DataNode"/> object.</summary>
internal readonly record struct DataProperty(string Name, DataNode Value);
