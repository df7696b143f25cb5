using Engine;
using Engine.Diagnostics;
using Engine.Objects;

namespace Qorvanel.Managers.Game;

/// <summary>
/// Base of scene components that prepare themselves after each level load, once every object of the level exists.
/// The game manager calls <see cref="Initialize"/>, which runs every <see cref="OnSceneLoadComplete"/> in the loaded
/// scenes (inactive objects included) in ascending <see cref="priorityLevel"/>; equal values run in no fixed order.
/// </summary>
public abstract class WzBehaviour : Component
{
    /// <summary>Smaller runs first; negative values come before 0. Set in the scene file.</summary>
    public int priorityLevel;

    // Per thread, like the app that steps them, so games run side by side in tests do not share them.
    [ThreadStatic] private static WzBehaviour[]? SceneMonos;
    [ThreadStatic] private static bool LoggingOn;

    protected WzBehaviour()
    {
    }

    /// <summary>Called by <see cref="Initialize"/> only, never by the engine; also on inactive objects.</summary>
    public abstract void OnSceneLoadComplete();

    /// <summary>
    /// Finds every <see cref="WzBehaviour"/> of the loaded scenes and calls their hooks by ascending priority. A hook
    /// that throws ends the walk: the rest get no hook for this load, and the exception reaches the caller.
    /// </summary>
    public static void Initialize()
    {
        SceneMonos = App.Current.Objects.FindObjectsOfType<WzBehaviour>(includeInactive: true);
        Array.Sort(SceneMonos, new WzBehaviourComparetor());
        // The field is read again at each step: a hook that starts a new walk replaces the array being walked.
        for (var i = 0; i < SceneMonos.Length; i++)
        {
            var mono = SceneMonos[i];
            if (LoggingOn) Log.Line("Initializing :... " + mono + "-Priority:" + mono.priorityLevel);
            mono.OnSceneLoadComplete();
        }
    }

    /// <summary>Switches the trace line written before each hook (off at start).</summary>
    public static void setLog(bool logOn) => LoggingOn = logOn;
}
