using Engine.Diagnostics;
using Engine.Storage;
using Qorvanel.Managers.Scene;

namespace Qorvanel.Managers;

/// <summary>
/// The two saved keys of the level road and their one reader. "Level" is the number of levels won, counted from 0,
/// and also the position in the saved order of the level to play; "LevelList" holds the order as JSON. Every part
/// of the game that reads "Level" reads it here, so they all agree on what a bad value means.
/// </summary>
public static class LevelProgress
{
    public const string LevelKey = "Level";
    public const string LevelListKey = "LevelList";

    /// <summary>
    /// The saved "Level", read from the store now: 0 when absent (or stored as another kind); a value below 0
    /// reads as 0, since no position in the order is negative: logged once, and 0 is stored in its place so later
    /// reads (every start, win and fail reads it) neither log it again nor disagree.
    /// </summary>
    public static int SavedLevel
    {
        get
        {
            var level = GameServices.Prefs.GetInt(LevelKey, 0);
            if (level >= 0) return level;
            Log.Line($"The saved \"{LevelKey}\" in {GameServices.PrefsName} is {level}; it reads as 0, since a level position is never negative.");
            GameServices.Prefs.SetInt(LevelKey, 0);
            return 0;
        }
    }

    /// <summary>True when the store holds "Level" (of any kind).</summary>
    public static bool HasSavedLevel => GameServices.Prefs.HasKey(LevelKey);

    /// <summary>
    /// Reads the saved order. False when "LevelList" is absent (<paramref name="problem"/> empty) or cannot be read
    /// (<paramref name="problem"/> says why); the caller decides whether to rebuild it.
    /// </summary>
    public static bool TryReadLevelList(out LevelList list, out string problem)
    {
        var prefs = GameServices.Prefs;
        if (!prefs.HasKey(LevelListKey))
        {
            list = new LevelList();
            problem = "";
            return false;
        }
        if (prefs.KindOf(LevelListKey) != PreferenceKind.String)
        {
            list = new LevelList();
            problem = $"it is stored as {prefs.KindOf(LevelListKey)}, not as text";
            return false;
        }
        return LevelList.TryParse(prefs.GetString(LevelListKey, ""), out list, out problem);
    }

    /// <summary>Saves <paramref name="list"/> as "LevelList" in its compact JSON text.</summary>
    public static void SaveLevelList(LevelList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        GameServices.Prefs.SetString(LevelListKey, list.ToJson());
    }
}
