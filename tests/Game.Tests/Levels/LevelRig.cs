using Engine;
using Engine.Objects;
using Engine.Scenes;
using Game.Tests.Core;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Scene;

namespace Game.Tests.Levels;

/// <summary>
/// A headless game with the real level managers: a "ManagerScene" built in code (hub, game manager, SDK reports,
/// currencies), a "LevelLoaderScene" holding a loader with <see cref="Levels"/>, and scene levels "L0", "L1", … whose
/// root object carries a <see cref="LevelPrefab"/>. <see cref="Boot"/> runs the real start-up.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public LevelRig(int levelCount = 3, ControllerType controller = ControllerType.Tap, params Currency[] currencies)
    {
        Settings = new EditorGameSettings { controllerType = controller, failPanelAppearTime = 1f, successPanelAppearTime = 1f };
        Currencies = new CurrencyManager { currencies = currencies };
        Levels = new LevelManager { levelType = LevelTypes.Scene, scenes = [.. Enumerable.Range(0, levelCount).Select(i => "scenes/L" + i)] };
        for (var i = 0; i < levelCount; i++)
        {
            var name = "L" + i;
            Game.Register(name, app =>
            {
                new GameObject(app, name, ui: false).AddComponent<LevelPrefab>();
                LevelExtras?.Invoke(app, name);
            });
        }
        Game.Register(MainManager.LevelLoaderSceneName, app =>
            new GameObject(app, "LevelLoader", ui: false).AddComponent<LevelLoader>().levelManager = Levels);
        Game.App.Scenes.Register("ManagerScene", "scenes/ManagerScene", new DelegateSceneSource((app, scene) =>
        {
            Hub = TestGame.Add<MainManager>(app, "MainManager");
            Hub.editorGameSettings = Settings;
            Hub.currencyManager = Currencies;
            Hub.settingsManager = Switches;
            Hub.gameManager = TestGame.Add<GameManager>(app, "GameManager");
            Hub.sdkManager = TestGame.Add<SDKManager>(app, "SDKManager");
            ManagerExtras?.Invoke(app);
            IdleManagers.Complete(app, Hub, scene.GetRootGameObjects());
        }));
    }

    public TestGame Game { get; } = new();

    public App App => Game.App;

    public EditorGameSettings Settings { get; }

    public CurrencyManager Currencies { get; }

    public SettingsManager Switches { get; } = new();

    public LevelManager Levels { get; }

    public MainManager Hub { get; private set; } = null!;

    /// <summary>Runs while each level scene is built, with the level's name ("L0", …), to add level objects.</summary>
    public Action<App, string>? LevelExtras { get; set; }

    /// <summary>Runs while "ManagerScene" is built, to add managers of other folders (a menu stand-in).</summary>
    public Action<App>? ManagerExtras { get; set; }

    public EventManager Bus => Hub.EventManager!;

    /// <summary>Loads "ManagerScene" and lets the SDK report ready (the start-up); the first level has loaded, the loader is still there.</summary>
    public LevelRig Start()
    {
        App.Scenes.LoadScene("ManagerScene", LoadSceneMode.Single);
        App.Step(Frame);
        Game.Sdk.BecomeReady();
        App.StepFrames(2);
        return this;
    }

    /// <summary><see cref="Start"/>, then steps until the loader has gone.</summary>
    public LevelRig Boot()
    {
        Start();
        App.StepSeconds(1.1f);
        return this;
    }

    public const float Frame = 1f / 60f;

    public string[] LoadedScenes() => [.. App.Scenes.LoadedScenes().Select(s => s.Name)];

    /// <summary>The names of the loaded level scenes ("L…").</summary>
    public string[] LoadedLevels() => [.. LoadedScenes().Where(n => n.StartsWith('L') && n != MainManager.LevelLoaderSceneName)];

    /// <summary>Records every raise of <paramref name="events"/> into <paramref name="into"/> by name.</summary>
    public void Record(List<string> into, params EventTypes[] events)
    {
        foreach (var e in events) Bus.Register(e, _ => into.Add(e.ToString()), false);
    }

    /// <summary>Ends the level the way the menus do, then steps until the next level has loaded and the loader has gone.</summary>
    public void FinishLevel()
    {
        EventRunner.LevelFinish();
        App.StepSeconds(1.2f);
    }

    public void Dispose() => Game.Dispose();
}
