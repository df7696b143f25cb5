namespace Engine.Scenes;

/// <summary>
/// The joined names a load builds again and again (object paths, field names for errors and nested fields): each is
/// made once and then found, so reloading a file makes no new strings. Grows only with the names the data files hold.
/// </summary>
internal sealed class NameCache
{
    private readonly Dictionary<(string, string), string> concats = [];
    private readonly Dictionary<(string, string), string> paths = [];
    private readonly Dictionary<(string, int), string> indexed = [];
    private readonly Dictionary<(string, int), string> tails = [];

    /// <summary><paramref name="a"/> followed by <paramref name="b"/>.</summary>
    public string Concat(string a, string b)
    {
        if (a.Length == 0) return b;
        if (b.Length == 0) return a;
        if (concats.TryGetValue((a, b), out var joined)) return joined;
        return concats[(a, b)] = a + b;
    }

    /// <summary>An object path: <paramref name="name"/> under <paramref name="parent"/> ("" for a root).</summary>
    public string Path(string parent, string name)
    {
        if (parent.Length == 0) return name;
        if (paths.TryGetValue((parent, name), out var joined)) return joined;
        return paths[(parent, name)] = parent + "/" + name;
    }

    /// <summary>The field name of element <paramref name="index"/> of <paramref name="field"/>.</summary>
    public string Indexed(string field, int index)
    {
        if (indexed.TryGetValue((field, index), out var joined)) return joined;
        return indexed[(field, index)] = $"{field}[{index}]";
    }

    /// <summary><paramref name="text"/> from <paramref name="start"/> on (a path below a template's root).</summary>
    public string Tail(string text, int start)
    {
        if (start == 0) return text;
        if (tails.TryGetValue((text, start), out var tail)) return tail;
        return tails[(text, start)] = text[start..];
    }
}
