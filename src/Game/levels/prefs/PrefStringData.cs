using Engine.Storage;
using Qorvanel.Managers;

/// <summary>
/// One string preference of the registry: its store key, its default and its value in memory. A change is written to
/// the store at once, unless the key is stored there as another kind, which is left alone (logged).
/// </summary>
public class PrefStringData
{
    public string PrefName = "";
    public string DefaultValue = "";

    private string _val = "";

    private string val
    {
        get => _val;
        set
        {
            _val = value;
            if (PrefRecord.MayWrite(PrefName, PreferenceKind.String)) GameServices.Prefs.SetString(PrefName, value);
        }
    }

    public void SetString(string _val) => val = _val;

    /// <summary>The value in memory; the store is not read.</summary>
    public string GetStringValue() => _val;

    /// <summary>Loads the stored string, or saves the default when the key is absent; another kind keeps the default in memory.</summary>
    internal void Load()
    {
        switch (PrefRecord.Stored(PrefName, PreferenceKind.String))
        {
            case PrefRecord.Found.Same: SetString(GameServices.Prefs.GetString(PrefName, DefaultValue)); break;
            case PrefRecord.Found.Absent: SetString(DefaultValue); break;
            default: _val = DefaultValue; break;
        }
    }
}
