/*
 * Implements the typed gets, sets and deletes over one PreferenceData and leaves the reaction to a
 * change to the derived class. A setter first removes the key from the other two maps, then stores
 * the value if it differs, and calls OnChanged at most once, after the data is up to date. Calls
 * that change nothing do not reach OnChanged, which spares a write-through store needless writes.
 */
namespace Engine.Storage;

/// <summary>
/// The in-memory half of every preference store: typed lookups over <see cref="PreferenceData"/>.
/// <see cref="OnChanged"/> runs after each call that changed something, so a persistent store can write through.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    /// <summary>
    /// A derived class may fill this directly, as when loading a file, and OnChanged then does not
    /// run.
    /// </summary>
    private protected PreferenceData Data { get; } = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Only the int map is consulted, so a key stored as a float gives the default; nothing is
        // converted.
        return Data.Ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Data.Floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return Data.Strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // If "a" holds the float 2 and is set to the int 2, the removal alone already makes this a
        // change.
        var changed = Data.RemoveOtherKinds(key, PreferenceKind.Int);
        if (!Data.Ints.TryGetValue(key, out var old) || old != value)
        {
            Data.Ints[key] = value;
            changed = true;
        }
        if (changed) OnChanged();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var changed = Data.RemoveOtherKinds(key, PreferenceKind.Float);
        // Bitwise, so -0 over 0 (or one NaN over another) still counts as a change.
        if (!Data.Floats.TryGetValue(key, out var old) || BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value))
        {
            Data.Floats[key] = value;
            changed = true;
        }
        if (changed) OnChanged();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is refused so that a stored string is never null; DeleteKey is the way to remove a
        // value.
        ArgumentNullException.ThrowIfNull(value);
        var changed = Data.RemoveOtherKinds(key, PreferenceKind.String);
        if (!Data.Strings.TryGetValue(key, out var old) || !string.Equals(old, value, StringComparison.Ordinal))
        {
            Data.Strings[key] = value;
            changed = true;
        }
        if (changed) OnChanged();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Data.KindOf(key) is not null;
    }

    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Data.KindOf(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Data.Remove(key)) OnChanged();
    }

    public void DeleteAll()
    {
        // Clearing an empty store is no change, so OnChanged is not called.
        if (Data.Count == 0) return;
        Data.Clear();
        OnChanged();
    }

    /// <summary>Called after every call that changed the stored values.</summary>
    protected abstract void OnChanged();
}
