using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Scene;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// The level configuration and chooser. Each time "LevelLoaderScene" loads, its <see cref="LevelLoader"/> calls
/// <see cref="Initialize"/>: read the saved level and order, build the order when it is missing, unreadable or
/// stale, and load the level at the saved position; when it is in place, raise <see cref="EventTypes.LevelLoaded"/>.
/// </summary>
public class LevelManager : DataAsset
{
    public LevelTypes levelType;
    public Template[] levelPrefabs = [];

    /// <summary>The scene path (e.g. "scenes/LevelTemplate") that receives a template level.</summary>
    public string prefabLevelScene = "";

    /// <summary>Authored for reference; the game does not read it.</summary>
    public string managerScene = "";

    /// <summary>The scene paths of the scene levels, by level number.</summary>
    public string[] scenes = [];

    /// <summary>When set, the level scene is not made the active scene.</summary>
    public bool useManagerSceneLightingSettings;

    // Internal so tests can author configurations in code.
    [Serialized] internal bool isRandomAfterFinish;
    [Serialized] internal int loopStartIndex;

    private int levelId;
    private LevelList levelList;
    private LevelLoader? levelLoader;

    public LevelManager() => levelList = new LevelList();

    public int LevelId => levelId;

    // The later cycles leave out the first loopStartIndex levels: a negative count, or one that leaves out every
    // level, was quietly clamped, so the file played another order than the one it said.
    protected override void OnLoaded()
    {
        var count = ConfiguredCount;
        if (loopStartIndex < 0 || (count > 0 && loopStartIndex >= count))
            throw new ArgumentException(
                $"{loopStartIndex} is outside the valid range 0 to {Math.Max(0, count - 1)}: it counts the levels the later cycles leave out (the tutorials), and at least one level must stay",
                nameof(loopStartIndex));
    }

    public LevelTypes LevelType => levelType;

    /// <summary>The order in use since the last <see cref="Initialize"/>.</summary>
    internal IReadOnlyList<int> Order => levelList.levels;

    /// <summary>
    /// Reads "Level" and "LevelList", builds and saves the order when it is absent or unreadable (logged), or when its
    /// length differs from the configured count while the saved level is inside the first cycle; then <see cref="LoadLevel"/>.
    /// </summary>
    public void Initialize()
    {
        CheckScenes(App.Current);
        levelId = LevelProgress.SavedLevel;
        var key = $"\"{LevelProgress.LevelListKey}\" in {GameServices.PrefsName}";
        if (LevelProgress.TryReadLevelList(out var saved, out var problem))
        {
            levelList = saved;
            var count = ConfiguredCount;
            if (levelType is LevelTypes.Scene or LevelTypes.Prefab && levelList.levels.Count != count && levelId < count)
            {
                // Saved for another set of levels (the configuration has changed since, or the save was edited).
                Log.Line($"The saved {key} holds {levelList.levels.Count} levels and the configuration {count}; it is built anew.");
                CreateLevelList();
            }
            else if (levelList.levels.Count == 0 && count > 0)
            {
                // An empty order has no level to play, whatever the saved level: start it anew.
                Log.Line($"The saved {key} holds no level; it is built anew.");
                RebuildOrder();
            }
            else if (count > 0 && !levelList.RepeatsNoLevel(out var fault))
            {
                // An edited or damaged order would replay some levels and never reach others.
                Log.Line($"The saved {key} is not an order of the levels ({fault}); it is built anew.");
                RebuildOrder();
            }
        }
        else
        {
            if (problem.Length > 0)
                Log.Line($"The saved {key} cannot be read ({problem}); it is built anew.");
            Log.Line("Create level List");
            CreateLevelList();
        }
        LoadLevel();
    }

    // A misspelt level scene would be found only when its turn came, levels into a run, with an error naming no file.
    // One of the game's own scenes as a level was loaded a second time: the manager's start-up ran again and failed
    // with a stack, the start scene unloaded everything, and the game played on broken.
    private void CheckScenes(App app)
    {
        if (levelType != LevelTypes.Scene) return;
        for (var i = 0; i < scenes.Length; i++)
        {
            string? problem = null;
            if (!app.Scenes.IsRegistered(scenes[i] ?? ""))
                problem = $"there is no scene '{scenes[i]}' (a scene file under assets/scenes, by its name or its path \"scenes/NAME\")";
            else if (NameFromPath(scenes[i]) is SceneUnloader.ManagerSceneName or MainManager.LevelLoaderSceneName or SceneUnloader.EmptySceneName)
                problem = $"'{scenes[i]}' is one of the game's own scenes, which it loads itself; a level is a scene of its own";
            if (problem is not null)
                throw new DataFileException(AssetDatabase.Of(app).AssetFile(Name) ?? Name, "", $"LevelManager.scenes[{i}]", problem);
        }
    }

    /// <summary>
    /// Unloads the previous level and starts loading the one at the saved position, on the loader found among the
    /// loaded scenes. With no level configured (type <see cref="LevelTypes.None"/>, or no scene or template) it logs
    /// and loads nothing, and the loader still goes after its second.
    /// </summary>
    /// <exception cref="InvalidOperationException">No <see cref="LevelLoader"/> is loaded.</exception>
    public void LoadLevel()
    {
        var app = App.Current;
        levelLoader = app.Objects.FindObjectOfType<LevelLoader>()
            ?? throw new InvalidOperationException(
                $"Level configuration '{Name}': no LevelLoader is loaded. Levels are loaded through \"{MainManager.LevelLoaderSceneName}\", whose LevelLoader calls Initialize.");
        var count = ConfiguredCount;
        if (count == 0 || levelList.levels.Count == 0)
        {
            Log.Line($"Level configuration '{Name}': no levels configured (type {levelType}, {count} levels, {levelList.levels.Count} in the order); nothing is loaded.");
            // The loader still leaves and announces the end of loading, so the wipe opens and later loads are not refused.
            levelLoader.UnloadLevel();
            return;
        }
        var hub = MonoSingleton<MainManager>.Instance;
        var chosen = ChosenIndex(count);
        if (levelType == LevelTypes.Scene)
        {
            if (hub.LastLoadedScene != "") app.Scenes.UnloadSceneAsync(hub.LastLoadedScene);
            var path = scenes[chosen];
            hub.LastLoadedScene = path;
            levelLoader.LoadLevel(path, LoadSceneMode.Additive, SceneLoaded);
            levelLoader.UnloadLevel();
            return;
        }
        if (hub.LastLoadedScenePrefab != null)
        {
            app.Scenes.UnloadSceneAsync(NameFromPath(prefabLevelScene));
            EngineObject.Destroy(hub.LastLoadedScenePrefab);
        }
        levelLoader.LoadLevel(prefabLevelScene, LoadSceneMode.Additive, () => TemplateSceneLoaded(chosen));
        levelLoader.UnloadLevel();
    }

    /// <summary>The scene name within a scene path: the text after the last "/", up to its last "." when it has one.</summary>
    internal static string NameFromPath(string buildPath)
    {
        ArgumentNullException.ThrowIfNull(buildPath);
        var name = buildPath[(buildPath.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>The number of configured levels of <see cref="levelType"/>; 0 for <see cref="LevelTypes.None"/>.</summary>
    private int ConfiguredCount => levelType switch
    {
        LevelTypes.Scene => scenes?.Length ?? 0,
        LevelTypes.Prefab => levelPrefabs?.Length ?? 0,
        _ => 0,
    };

    // The level number at the saved position, reduced to an index of the configured levels. Both operands are
    // never negative: the saved level reads as 0 below 0, and the order holds no negative entry.
    private int ChosenIndex(int count) => levelList.levels[levelId % levelList.levels.Count] % count;

    /// <summary>Fills the order with every level number in turn, tutorials included, and saves it.</summary>
    private void CreateLevelList()
    {
        levelList = LevelList.InTurn(ConfiguredCount);
        LevelProgress.SaveLevelList(levelList);
    }

    /// <summary>
    /// Replaces a saved order that cannot be played with the one the saved level expects: every level in turn inside
    /// the first cycle, else a later cycle's order (no tutorials, shuffled when configured), as a win would have
    /// saved it. The saved level stands.
    /// </summary>
    private void RebuildOrder()
    {
        if (levelId < ConfiguredCount)
        {
            CreateLevelList();
            return;
        }
        levelList = LevelList.InTurn(ConfiguredCount).LeaveOutTutorials(loopStartIndex, isRandomAfterFinish);
        LevelProgress.SaveLevelList(levelList);
    }

    private void SceneLoaded() =>
        Bus.InvokeEvent(EventTypes.LevelLoaded,
            new LevelLoadedArgs(loopStartIndex, scenes.Length, isRandomAfterFinish, true, useManagerSceneLightingSettings));

    private void TemplateSceneLoaded(int chosen)
    {
        var app = App.Current;
        foreach (var level in app.Objects.FindObjectsOfType<LevelPrefab>())
        {
            EngineObject.DestroyImmediate(level.GameObject);
            level.Dispose();
        }
        var made = levelPrefabs[chosen].Instantiate(app, null, null, null);
        var hub = MonoSingleton<MainManager>.Instance;
        hub.LastLoadedScenePrefab = made;
        hub.LastLoadedScene = prefabLevelScene;
        var sceneName = NameFromPath(prefabLevelScene);
        var scene = app.Scenes.GetSceneByName(sceneName)
            ?? throw new InvalidOperationException($"Level configuration '{Name}': the template scene \"{sceneName}\" is not loaded; check prefabLevelScene.");
        app.Scenes.MoveGameObjectToScene(made, scene);
        Bus.InvokeEvent(EventTypes.LevelLoaded,
            new LevelLoadedArgs(loopStartIndex, levelPrefabs.Length, isRandomAfterFinish, false, useManagerSceneLightingSettings));
    }

    private static EventManager Bus => HubBus.For("the level being loaded");
}
