using System.Collections;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Time;
using Engine.UI.Controls;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// The hub, in "ManagerScene": holds every manager, creates the event bus and runs the start-up sequence once the
/// publisher SDK reports ready (or the boot path asks). Everything reaches it through
/// <c>MonoSingleton&lt;MainManager&gt;.Instance</c>.
/// </summary>
public class MainManager : MonoSingleton<MainManager>
{
    public const string LevelLoaderSceneName = "LevelLoaderScene";

    // Set in the scene file; internal so tests can wire stand-ins.
    [Serialized] internal EditorGameSettings? editorGameSettings;
    [Serialized] internal GameManager? gameManager;
    [Serialized] internal InputManager? inputManager;
    [Serialized] internal CurrencyManager? currencyManager;
    [Serialized] internal AssetManager? assetManager;
    [Serialized] internal ShopManager? shopManager;
    [Serialized] internal SDKManager? sdkManager;
    [Serialized] internal SettingsManager? settingsManager;
    [Serialized] internal PoolingManager? poolingManager;
    [Serialized] internal AudioManager? audioManager;
    [Serialized] internal CurrencyDropManager? currencyDropManager;

    private MenuManager? menuManager;
    private EventManager? eventManager;

    private readonly RemoteConfigManager remoteConfigManager;
    private string lastLoadedScene;
    private GameObject? lastLoadedScenePrefab;
    private bool isInitialized;

    /// <summary>The on-screen joystick of the scene, if one is set; the hub only holds it.</summary>
    public DynamicJoystick? joystick;

    public MainManager()
    {
        remoteConfigManager = new RemoteConfigManager();
        lastLoadedScene = "";
    }

    /// <summary>The game settings: those of the level configuration picked at boot, when it brings some; else the scene file's.</summary>
    public EditorGameSettings? EditorGameSettings => LevelChoice.Of(App)?.Settings ?? editorGameSettings;
    public GameManager? GameManager => gameManager;
    public CurrencyManager? CurrencyManager => currencyManager;
    public AssetManager? AssetManager => assetManager;
    public ShopManager? ShopManager => shopManager;
    public SDKManager? SdkManager => sdkManager;
    public SettingsManager? SettingsManager => settingsManager;
    public PoolingManager? PoolingManager => poolingManager;
    public AudioManager? AudioManager => audioManager;
    public CurrencyDropManager? CurrencyDropManager => currencyDropManager;

    /// <summary>Found by type during start-up.</summary>
    public MenuManager? MenuManager
    {
        get => menuManager;
        set => menuManager = value;
    }

    /// <summary>The bus; null until <see cref="Initialize"/> has run.</summary>
    public EventManager? EventManager => eventManager;

    public RemoteConfigManager RemoteConfigManager => remoteConfigManager;

    /// <summary>Path of the level scene (or level-template scene) loaded last; empty before the first level.</summary>
    public string LastLoadedScene
    {
        get => lastLoadedScene;
        set => lastLoadedScene = value ?? "";
    }

    /// <summary>The level-template instance made last, or null.</summary>
    public GameObject? LastLoadedScenePrefab
    {
        get => lastLoadedScenePrefab;
        set => lastLoadedScenePrefab = value;
    }

    /// <summary>Asks the SDK to start and caps the frame rate; the start-up waits for the SDK's readiness.</summary>
    protected override void OnCreated()
    {
        var sdk = GameServices.Sdk;
        sdk.AddReadinessListener(OnVortanOrlithReady);
        sdk.Initialize();
        var settings = GameServices.Settings;
        settings.TargetFrameRate = 60;
        settings.VSyncCount = 0;
    }

    private void OnVortanOrlithReady() => Initialize();

    /// <summary>
    /// The start-up sequence, once: the asset registry, a new bus, the menu lookup, then currencies, settings, menus,
    /// SDK reporting, pool, audio, game manager and input control (which fixes the handler order of shared events),
    /// and last an additive load of "LevelLoaderScene". A manager not set on the hub is skipped with a log line. A
    /// failing step ends the sequence and reaches the caller. Later calls log a line and change nothing.
    /// </summary>
    public void Initialize()
    {
        if (isInitialized)
        {
            Log.Line("MainManager.Initialize: the start-up has already run; this call changes nothing.");
            return;
        }
        isInitialized = true;

        if (assetManager is not null) assetManager.Initialize();
        else Skipped("AssetManager", "asset registry");

        eventManager = new EventManager();
        eventManager.Initialize();

        menuManager = App.Objects.FindObjectOfType<MenuManager>();

        if (currencyManager is not null) currencyManager.Initialize();
        else Skipped("CurrencyManager", "currencies");

        if (settingsManager is not null) settingsManager.Initialize();
        else Skipped("SettingsManager", "settings");

        if (menuManager != null) menuManager.Initialize();
        else Skipped("MenuManager", "menus");

        if (sdkManager != null) sdkManager.Initialize();
        else Skipped("SDKManager", "SDK reporting");

        if (poolingManager != null) poolingManager.Initialize();
        else Skipped("PoolingManager", "pool");

        if (audioManager != null) audioManager.Initialize();
        else Skipped("AudioManager", "audio");

        if (gameManager != null) gameManager.Initialize();
        else Skipped("GameManager", "game manager");

        if (inputManager != null) inputManager.Initialize();
        else Skipped("InputManager", "input control");

        if (App.Scenes.IsRegistered(LevelLoaderSceneName)) App.Scenes.LoadScene(LevelLoaderSceneName, LoadSceneMode.Additive);
        else Log.Line($"Start-up: no scene \"{LevelLoaderSceneName}\" in the build; the level loader is not loaded.");
    }

    /// <summary>Unloads the named scene after 1 s of game time.</summary>
    public void UnloadScene(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        StartRoutine(UnloadRoutine(sceneName));
    }

    private IEnumerator UnloadRoutine(string sceneName)
    {
        yield return new WaitForSeconds(1f);
        App.Scenes.UnloadSceneAsync(sceneName);
    }

    private static void Skipped(string manager, string step) =>
        Log.Line($"Start-up: no {manager} is set on the hub; the {step} step is skipped.");
}
