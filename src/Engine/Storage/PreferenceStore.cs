using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The in-memory half of every preference store: typed lookups over <see cref="PreferenceData"/>.
/// <see cref="OnChanged"/> runs after each call that changed something, so a persistent store can save. Changes
/// are made under <see cref="Sync"/>, so a saver on another thread can take a consistent copy; reads need no lock,
/// as only the main thread changes the values.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    // Keys already reported as read under another kind than they are stored as; made on the first such read.
    private HashSet<string>? kindMismatches;

    /// <summary>
    /// A derived class may fill this directly, as when loading a file, and OnChanged then does not
    /// run.
    /// </summary>
    private protected PreferenceData Data { get; } = new();

    private protected object Sync { get; } = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Data.Ints.TryGetValue(key, out var value)) return value;
        CheckKind(key, PreferenceKind.Int, defaultValue);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Data.Floats.TryGetValue(key, out var value)) return value;
        CheckKind(key, PreferenceKind.Float, defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Data.Strings.TryGetValue(key, out var value)) return value;
        CheckKind(key, PreferenceKind.String, defaultValue);
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
        {
            var changed = Data.RemoveOtherKinds(key, PreferenceKind.Int);
            if (!Data.Ints.TryGetValue(key, out var old) || old != value)
            {
                Data.Ints[key] = value;
                changed = true;
            }
            if (changed) OnChanged();
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
        {
            var changed = Data.RemoveOtherKinds(key, PreferenceKind.Float);
            // Bitwise, so -0 over 0 (or one NaN over another) still counts as a change.
            if (!Data.Floats.TryGetValue(key, out var old) || BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value))
            {
                Data.Floats[key] = value;
                changed = true;
            }
            if (changed) OnChanged();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (Sync)
        {
            var changed = Data.RemoveOtherKinds(key, PreferenceKind.String);
            if (!Data.Strings.TryGetValue(key, out var old) || !string.Equals(old, value, StringComparison.Ordinal))
            {
                Data.Strings[key] = value;
                changed = true;
            }
            if (changed) OnChanged();
        }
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
        lock (Sync)
        {
            if (Data.Remove(key)) OnChanged();
        }
    }

    public void DeleteAll()
    {
        lock (Sync)
        {
            if (Data.Count == 0) return;
            Data.Clear();
            OnChanged();
        }
    }

    /// <summary>Called, under <see cref="Sync"/>, after every call that changed the stored values.</summary>
    protected abstract void OnChanged();

    // A value saved as another kind reads as the default and is lost at the next set: say so while it still exists.
    private void CheckKind<T>(string key, PreferenceKind wanted, T defaultValue)
    {
        if (Data.KindOf(key) is not { } stored) return;
        kindMismatches ??= new HashSet<string>(StringComparer.Ordinal);
        if (!kindMismatches.Add(key)) return;
        var text = stored switch
        {
            PreferenceKind.Int => Data.Ints[key].ToString(System.Globalization.CultureInfo.InvariantCulture),
            PreferenceKind.Float => Data.Floats[key].ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => "\"" + Data.Strings[key] + "\"",
        };
        text = PreferenceFileFormat.Excerpt(text);
        var fallback = defaultValue is string s ? "\"" + s + "\"" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{defaultValue}");
        Log.Warning($"preferences: \"{key}\" is stored as {Name(stored)} ({text}) but read as {Name(wanted)}; it reads as the default {fallback}, and setting it replaces the stored value");
    }

    private static string Name(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "a string",
    };
}
