using Engine.Diagnostics;
using Engine.Storage;
using Qorvanel.Managers;

/// <summary>What the registry's entries share: how a key stands in the store, and whether it may be written.</summary>
internal static class PrefRecord
{
    public enum Found
    {
        Absent,
        Same,
        OtherKind,
    }

    public static Found Stored(string key, PreferenceKind kind)
    {
        var stored = GameServices.Prefs.KindOf(key);
        if (stored is null) return Found.Absent;
        if (stored == kind) return Found.Same;
        Log.Line($"Preference registry: \"{key}\" is stored as {stored}, not {kind}; it is not read, and the default is used.");
        return Found.OtherKind;
    }

    /// <summary>False (logged) when the key holds another kind, which the registry must not overwrite.</summary>
    public static bool MayWrite(string key, PreferenceKind kind)
    {
        var stored = GameServices.Prefs.KindOf(key);
        if (stored is null || stored == kind) return true;
        Log.Line($"Preference registry: \"{key}\" is stored as {stored}, not {kind}; it is not overwritten, and the value stays in memory only.");
        return false;
    }
}
