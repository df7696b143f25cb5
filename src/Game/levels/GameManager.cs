using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Game;
using Qorvanel.Managers.Scene;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// The level cycle, in "ManagerScene": prepares and starts each loaded level (at once, or when the start control is
/// tapped), advances the saved level on a win and rebuilds the order when a cycle wraps, and loads
/// "LevelLoaderScene" again when a level is finished or restarted.
/// </summary>
public class GameManager : Component
{
    private int tutorialLevelCount;
    private int totalLevelCount;
    private bool shuffle;

    // The start handler is registered and removed once per level; one delegate serves both.
    private readonly Action<BaseArgs?> startGame;
    private readonly Action<BaseArgs?> dropStart;
    private readonly Action<Engine.Scenes.Scene> sceneUnloaded;
    private SceneOperation? loaderLoad;
    private bool loadHeld;

    public GameManager()
    {
        startGame = StartGame;
        // A level left from its start page (the settings' restart) no longer waits for its start: a tap on the page
        // while the wipe closes over it must not start the level being left.
        dropStart = _ => Bus.Unregister(EventTypes.StartButton, startGame);
        sceneUnloaded = SceneUnloaded;
    }

    /// <summary>True while a level end waits for the loader scene to go before it loads.</summary>
    internal bool LoadHeld => loadHeld;

    protected override void OnCreated() => App.Scenes.SceneUnloaded += sceneUnloaded;

    protected override void OnDestroyed() => App.Scenes.SceneUnloaded -= sceneUnloaded;

    /// <summary>
    /// Registers, for the run and in this order: <see cref="LoadLevel"/> on <see cref="EventTypes.LevelRestart"/> and
    /// <see cref="EventTypes.LevelFinish"/>, <see cref="LevelSuccess"/>, <see cref="LevelLoaded"/>, then the dropping
    /// of a start still waited for on <see cref="EventTypes.LoadSceneStart"/>.
    /// </summary>
    public virtual void Initialize()
    {
        var bus = Bus;
        bus.Register(EventTypes.LevelRestart, LoadLevel, false);
        bus.Register(EventTypes.LevelFinish, LoadLevel, false);
        bus.Register(EventTypes.LevelSuccess, LevelSuccess, false);
        bus.Register(EventTypes.LevelLoaded, LevelLoaded, false);
        bus.Register(EventTypes.LoadSceneStart, dropStart, false);
    }

    /// <summary>
    /// With a <see cref="LevelLoadedArgs"/>: makes the level's scene active (unless the record says to keep the manager
    /// scene's) and keeps its counts and shuffle flag. Then runs every <see cref="WzBehaviour.OnSceneLoadComplete"/>,
    /// and starts the level at once (controller <see cref="ControllerType.None"/>) or waits for the start control.
    /// </summary>
    public void LevelLoaded(BaseArgs? args)
    {
        var hub = MonoSingleton<MainManager>.Instance;
        if (args is LevelLoadedArgs loaded)
        {
            if (!loaded.useManagerSceneLightSettings)
            {
                var scene = App.Scenes.GetSceneByPath(hub.LastLoadedScene);
                if (scene is not null) App.Scenes.SetActiveScene(scene);
                else Log.Line($"GameManager: the level scene \"{hub.LastLoadedScene}\" is not loaded; the active scene stays.");
            }
            tutorialLevelCount = loaded.tutorialLevelCount;
            totalLevelCount = loaded.totalLevelCount;
            shuffle = loaded.shuffle;
        }
        WzBehaviour.Initialize();
        var settings = hub.EditorGameSettings
            ?? throw new InvalidOperationException("GameManager needs the hub's EditorGameSettings to start a level: set it on the MainManager in ManagerScene.");
        if (settings.controllerType == ControllerType.None) EventRunner.LevelStart();
        else
        {
            // A level replayed before its start was tapped (the settings' restart on the start page) still holds
            // the last load's registration: one start control, one registration, so one tap starts the level once.
            Bus.Unregister(EventTypes.StartButton, startGame);
            Bus.Register(EventTypes.StartButton, startGame, false);
        }
    }

    /// <summary>The tap-to-start control's action (bound in the scene file).</summary>
    public void StartIt() => EventRunner.StartButton();

    /// <summary>
    /// Loads "LevelLoaderScene", whose loader loads the level at the saved "Level". A request while the loader scene
    /// is still loaded (or its load still pending) is held and carried out once that scene has gone: the level end
    /// has already reset the level's wiring, so dropping it would strand the level. Any number of requests made
    /// meanwhile make one load.
    /// </summary>
    public void LoadLevel(BaseArgs? args)
    {
        if (LoaderBusy)
        {
            if (!loadHeld)
                Log.Line($"GameManager.LoadLevel: \"{MainManager.LevelLoaderSceneName}\" is still loading a level; this request is held until it has gone.");
            loadHeld = true;
            return;
        }
        loaderLoad = App.Scenes.LoadSceneAsync(MainManager.LevelLoaderSceneName, LoadSceneMode.Additive);
    }

    private bool LoaderBusy => App.Scenes.GetSceneByName(MainManager.LevelLoaderSceneName) is not null || loaderLoad is { IsDone: false };

    private void SceneUnloaded(Engine.Scenes.Scene scene)
    {
        if (!loadHeld || scene.Name != MainManager.LevelLoaderSceneName || LoaderBusy) return;
        loadHeld = false;
        loaderLoad = App.Scenes.LoadSceneAsync(MainManager.LevelLoaderSceneName, LoadSceneMode.Additive);
    }

    /// <summary>
    /// Adds one to the saved "Level"; when that ends a cycle through the saved order, saves a new order without the
    /// tutorial levels, shuffled when the configuration asks. An unreadable saved order is logged and left alone.
    /// </summary>
    public void LevelSuccess(BaseArgs? args)
    {
        var level = LevelProgress.SavedLevel;
        var readable = LevelProgress.TryReadLevelList(out var saved, out var problem);
        var won = level < int.MaxValue ? level + 1 : AtTheLimit(readable ? saved.levels.Count : 0);
        GameServices.Prefs.SetInt(LevelProgress.LevelKey, won);
        if (!readable)
        {
            Log.Line($"GameManager.LevelSuccess: the saved \"{LevelProgress.LevelListKey}\" cannot be read ({(problem.Length > 0 ? problem : "it is absent")}); the order is not rebuilt.");
            return;
        }
        if (!EndsCycle(won, saved.levels.Count, totalLevelCount)) return;
        LevelProgress.SaveLevelList(CreateLevelList().LeaveOutTutorials(tutorialLevelCount, shuffle));
    }

    /// <summary>
    /// The saved level after a win at <see cref="int.MaxValue"/>, which has no next whole number: the smallest count of
    /// wins from the configured count on that stands at the same place in the order (of <paramref name="orderLength"/>
    /// entries) and of its cycle as one more win would, so play goes on to the next level rather than replaying this
    /// one. Without an order to count in, the level stays where it is.
    /// </summary>
    private int AtTheLimit(int orderLength)
    {
        if (orderLength <= 0)
        {
            Log.Line($"GameManager.LevelSuccess: the saved \"{LevelProgress.LevelKey}\" is at its limit ({int.MaxValue}) and there is no level order to go on in; it stays.");
            return int.MaxValue;
        }
        var start = Math.Max(0, totalLevelCount);
        var next = start + (((long)int.MaxValue + 1 - start) % orderLength + orderLength) % orderLength;
        var won = (int)Math.Min(next, int.MaxValue);
        Log.Line($"GameManager.LevelSuccess: the saved \"{LevelProgress.LevelKey}\" is at its limit ({int.MaxValue}); it goes on from {won}, the same place in the level order as one more win.");
        return won;
    }

    /// <summary>
    /// True when <paramref name="level"/> levels won end a cycle: the first cycle ends when they reach the saved order's
    /// length; later ones every length further on, counted from the configured count.
    /// </summary>
    internal static bool EndsCycle(int level, int orderLength, int totalLevelCount)
    {
        if (level == orderLength) return true;
        if (level < 1) return false;
        if (orderLength == 0) return level == totalLevelCount;
        return ((long)level - totalLevelCount) % orderLength == 0;
    }

    private void StartGame(BaseArgs? args)
    {
        GameServices.Sdk.LevelStarted(LevelProgress.SavedLevel, null, "");
        EventRunner.LevelStart();
        Bus.Unregister(EventTypes.StartButton, startGame);
    }

    private LevelList CreateLevelList() => LevelList.InTurn(totalLevelCount);

    private static EventManager Bus => HubBus.For("GameManager");
}
