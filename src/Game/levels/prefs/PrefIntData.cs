using Engine.Storage;
using Qorvanel.Managers;

/// <summary>
/// One int preference of the registry: its store key, its default and its value in memory. A change is written to
/// the store at once, unless the key is stored there as another kind, which is left alone (logged).
/// </summary>
public class PrefIntData
{
    public string PrefName = "";
    public int DefaultValue;

    private int _val;

    private int val
    {
        get => _val;
        set
        {
            _val = value;
            if (PrefRecord.MayWrite(PrefName, PreferenceKind.Int)) GameServices.Prefs.SetInt(PrefName, value);
        }
    }

    public void SetInt(int _val) => val = _val;

    /// <summary>The value in memory; the store is not read.</summary>
    public int GetIntValue() => _val;

    /// <summary>Loads the stored int, or saves the default when the key is absent; another kind keeps the default in memory.</summary>
    internal void Load()
    {
        switch (PrefRecord.Stored(PrefName, PreferenceKind.Int))
        {
            case PrefRecord.Found.Same: SetInt(GameServices.Prefs.GetInt(PrefName, DefaultValue)); break;
            case PrefRecord.Found.Absent: SetInt(DefaultValue); break;
            default: _val = DefaultValue; break;
        }
    }
}
