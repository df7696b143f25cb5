namespace Engine.Storage;

/// <summary>
/// A typed key–value store that persists between runs. Ints, floats and strings are kept apart: a key holds one
/// kind, setting it as another kind replaces it, and asking for it as another kind gives the default.
/// Used from the main thread.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>The kind the key is stored as, or null when it is absent.</summary>
    PreferenceKind? KindOf(string key);

    void DeleteKey(string key);

    void DeleteAll();
}
