using System.Collections;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Time;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Scene;

/// <summary>
/// The one component of "LevelLoaderScene": when created it hands over to the level configuration, which loads the
/// level through <see cref="LoadLevel"/>; 1 s of game time after that request it removes its own scene and raises
/// <see cref="EventTypes.LoadSceneFinish"/>.
/// </summary>
/// <remarks>
/// The level load is waited for on the hub in "ManagerScene", not on this loader: the loader's scene goes after 1 s,
/// and a load still under way then must still reach its completion (and with it <see cref="EventTypes.LevelLoaded"/>).
/// </remarks>
public class LevelLoader : Component
{
    /// <summary>The level configuration; set in the scene file.</summary>
    public LevelManager? levelManager;

    protected override void OnCreated()
    {
        // Two loaders in the scene each loaded the level: two boards, one over the other, every level.
        foreach (var other in App.Objects.FindObjectsOfType<LevelLoader>(includeInactive: true))
            if (!ReferenceEquals(other, this) && ReferenceEquals(other.GameObject.Scene, GameObject.Scene))
                throw SceneFileFault.Bad(this, "", $"'{Name}' and '{other.Name}' are two LevelLoaders in one scene; it has one, which loads the level.");
        // A configuration picked at boot (--levels) plays instead of the scene file's.
        var levels = LevelChoice.Of(App)?.Levels ?? levelManager;
        if (levels is null)
            throw SceneFileFault.Missing(this, nameof(levelManager),
                $"The LevelLoader on '{Name}' has no levelManager: set it in the scene file, e.g. \"levelManager\": {{\"$asset\": \"game\"}}.");
        levels.Initialize();
    }

    /// <summary>
    /// Loads the scene at <paramref name="levelScene"/> in <paramref name="mode"/> and then calls
    /// <paramref name="callback"/>; the wait runs on the hub, so it outlives this loader.
    /// </summary>
    public void LoadLevel(string levelScene, LoadSceneMode mode, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(levelScene);
        MonoSingleton<MainManager>.Instance.StartRoutine(LoadLevelRoutine(levelScene, mode, callback));
    }

    /// <summary>Starts <see cref="UnloadLevelRoutine"/> on this loader.</summary>
    public void UnloadLevel() => StartRoutine(UnloadLevelRoutine());

    /// <summary>
    /// Asks for the load, then checks once at once and once per frame: when it is done, calls
    /// <paramref name="callback"/>. A load that failed (the engine logs why) skips the callback.
    /// </summary>
    public IEnumerator LoadLevelRoutine(string prefabLevelScene, LoadSceneMode mode, Action? callback)
    {
        var load = App.Scenes.LoadSceneAsync(prefabLevelScene, mode);
        while (!load.IsDone) yield return null;
        if (load.Error is not null)
        {
            Log.Line($"The level scene \"{prefabLevelScene}\" did not load ({load.Error}); no level is announced.");
            yield break;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// Waits 1 s of game time (standing still at time scale 0), asks to unload "LevelLoaderScene" and raises
    /// <see cref="EventTypes.LoadSceneFinish"/> at once, without waiting for the unload or the level load. A level
    /// left during that second (the first level's start page has no wipe over it, so its settings can restart it
    /// before its load is done, whether or not it was started) makes this load stale: it announces nothing, since
    /// opening the wipe would show the level being left, or call off the close still under way and with it the
    /// replay. The load that level end asks for opens the wipe once it is done.
    /// </summary>
    public IEnumerator UnloadLevelRoutine()
    {
        var gate = MonoSingleton<MainManager>.Instance.LevelEnds;
        var closes = gate.Closes;
        yield return new WaitForSeconds(1f);
        App.Scenes.UnloadSceneAsync(MainManager.LevelLoaderSceneName);
        if (gate.Closes != closes)
        {
            Log.Line("LevelLoader: the level was left before its load finished; the load asked for since announces the finish.");
            yield break;
        }
        EventRunner.LoadSceneFinish();
    }
}
