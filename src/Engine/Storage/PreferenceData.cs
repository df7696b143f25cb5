namespace Engine.Storage;

/// <summary>The three maps of a preference store. A key lives in at most one of them.</summary>
internal sealed class PreferenceData
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public int Count => Ints.Count + Floats.Count + Strings.Count;

    public PreferenceKind? KindOf(string key)
    {
        if (Ints.ContainsKey(key)) return PreferenceKind.Int;
        if (Floats.ContainsKey(key)) return PreferenceKind.Float;
        if (Strings.ContainsKey(key)) return PreferenceKind.String;
        return null;
    }

    /// <summary>Removes the key from every map but <paramref name="keep"/>; true when something was removed.</summary>
    public bool RemoveOtherKinds(string key, PreferenceKind keep)
    {
        var removed = false;
        if (keep != PreferenceKind.Int) removed |= Ints.Remove(key);
        if (keep != PreferenceKind.Float) removed |= Floats.Remove(key);
        if (keep != PreferenceKind.String) removed |= Strings.Remove(key);
        return removed;
    }

    public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    public void Clear()
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
    }
}
