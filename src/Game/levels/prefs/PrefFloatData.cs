using Engine.Storage;
using Qorvanel.Managers;

/// <summary>
/// One float preference of the registry: its store key, its default and its value in memory. A change is written to
/// the store at once, unless the key is stored there as another kind, which is left alone (logged).
/// </summary>
public class PrefFloatData
{
    public string PrefName = "";
    public float DefaultValue;

    private float _val;

    private float val
    {
        get => _val;
        set
        {
            _val = value;
            if (PrefRecord.MayWrite(PrefName, PreferenceKind.Float)) GameServices.Prefs.SetFloat(PrefName, value);
        }
    }

    public void SetFloat(float _val) => val = _val;

    /// <summary>The value in memory; the store is not read.</summary>
    public float GetFloatValue() => _val;

    /// <summary>Loads the stored float, or saves the default when the key is absent; another kind keeps the default in memory.</summary>
    internal void Load()
    {
        switch (PrefRecord.Stored(PrefName, PreferenceKind.Float))
        {
            case PrefRecord.Found.Same: SetFloat(GameServices.Prefs.GetFloat(PrefName, DefaultValue)); break;
            case PrefRecord.Found.Absent: SetFloat(DefaultValue); break;
            default: _val = DefaultValue; break;
        }
    }
}
