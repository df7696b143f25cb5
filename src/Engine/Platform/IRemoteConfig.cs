namespace Engine.Platform;

/// <summary>Remotely tunable values, looked up by name and kind; a value that is absent, or of another kind, gives the default.</summary>
public interface IRemoteConfig
{
    bool GetBool(string key, bool defaultValue = false);

    float GetFloat(string key, float defaultValue = 0f);

    int GetInt(string key, int defaultValue = 0);
}
