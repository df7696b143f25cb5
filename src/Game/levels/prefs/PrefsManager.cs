using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Qorvanel.Managers;

/// <summary>
/// A typed registry of saved preferences: authored string, float and int entries with defaults, loaded from the
/// store by <see cref="Initialize"/> and read and written by id. An id names the first entry whose <c>PrefName</c>
/// equals the id's name (case-sensitive). Every set writes through to the store at once.
/// </summary>
public class PrefsManager : DataAsset
{
    public List<PrefStringData> StringPrefs = [];
    public List<PrefFloatData> FloatPrefs = [];
    public List<PrefIntData> IntPrefs = [];

    /// <summary>The registry in use in the current app: the first one initialised there, or null.</summary>
    public static PrefsManager? Instance => App.CurrentOrNull?.GetService<Claim>()?.Registry;

    /// <summary>
    /// Claims <see cref="Instance"/> when it is free, then loads every entry in list order: a stored value is read and
    /// saved again, a missing one is saved as its default, and a key stored as another kind is left alone (logged).
    /// </summary>
    public void Initialize()
    {
        var app = App.Current;
        if (app.GetService<Claim>() is null) app.SetService(new Claim(this));
        foreach (var entry in StringPrefs) entry.Load();
        foreach (var entry in FloatPrefs) entry.Load();
        foreach (var entry in IntPrefs) entry.Load();
    }

    public void SetString(PrefStringID prefID, string val) => Find(StringPrefs, prefID.ToString(), static e => e.PrefName)?.SetString(val);

    public void SetFloat(PrefFloatID prefID, float val) => Find(FloatPrefs, prefID.ToString(), static e => e.PrefName)?.SetFloat(val);

    public void SetInt(PrefIntID prefID, int val) => Find(IntPrefs, prefID.ToString(), static e => e.PrefName)?.SetInt(val);

    /// <summary>The entry's value in memory; "" (logged) when no entry carries the id's name.</summary>
    public string GetString(PrefStringID prefID) => Find(StringPrefs, prefID.ToString(), static e => e.PrefName)?.GetStringValue() ?? "";

    public float GetFloat(PrefFloatID prefID) => Find(FloatPrefs, prefID.ToString(), static e => e.PrefName)?.GetFloatValue() ?? 0f;

    public int GetInt(PrefIntID prefID) => Find(IntPrefs, prefID.ToString(), static e => e.PrefName)?.GetIntValue() ?? 0;

    private T? Find<T>(List<T> entries, string name, Func<T, string> nameOf) where T : class
    {
        foreach (var entry in entries)
            if (string.Equals(nameOf(entry), name, StringComparison.Ordinal)) return entry;
        Log.Line($"Preference registry '{Name}': no {typeof(T).Name} entry is named \"{name}\"; the default is used and nothing is saved.");
        return null;
    }

    private sealed class Claim(PrefsManager registry)
    {
        public PrefsManager Registry { get; } = registry;
    }
}
