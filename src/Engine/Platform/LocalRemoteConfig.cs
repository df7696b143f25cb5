namespace Engine.Platform;

/// <summary>Remote configuration with no remote: values set in memory (by the game or a test); nothing is fetched.</summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    public bool GetBool(string key, bool defaultValue = false) => Get(bools, key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(floats, key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(ints, key, defaultValue);

    /// <summary>Sets a value; a key holds one kind, so this replaces a value of another kind.</summary>
    public void Set(string key, bool value) => Put(bools, key, value);

    public void Set(string key, float value) => Put(floats, key, value);

    public void Set(string key, int value) => Put(ints, key, value);

    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bools.Remove(key);
        floats.Remove(key);
        ints.Remove(key);
    }

    private static T Get<T>(Dictionary<string, T> map, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return map.TryGetValue(key, out var value) ? value : defaultValue;
    }

    private void Put<T>(Dictionary<string, T> map, string key, T value)
    {
        Remove(key);
        map[key] = value;
    }
}
