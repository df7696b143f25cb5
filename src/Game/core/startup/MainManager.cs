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

    /// <summary>Whether a level is in play and how it ended; the level-end raisers consult and keep it.</summary>
    public LevelEndGate LevelEnds { get; } = new();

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
    /// and last an additive load of "LevelLoaderScene". A manager missing from the hub (or no active menu manager)
    /// fails its step; a failing step ends the sequence and reaches the caller. Later calls log a line and change nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">A manager is not set on the hub, or no active MenuManager is loaded.</exception>
    public void Initialize()
    {
        if (isInitialized)
        {
            Log.Line("MainManager.Initialize: the start-up has already run; this call changes nothing.");
            return;
        }
        isInitialized = true;
        // A second hub in the scenes ran the whole start-up again: the asset registry refused its second filling with
        // a stack while the game played on under the first.
        foreach (var hub in App.Objects.FindObjectsOfType<MainManager>(includeInactive: true))
            if (!ReferenceEquals(hub, this) && hub.isInitialized)
                throw SceneFileFault.Bad(this, "", $"'{Name}' is a second MainManager; the start-up ran on '{hub.Name}' already, and a run has one hub.");

        Required(assetManager, "assetManager").Initialize();

        eventManager = new EventManager();
        eventManager.Initialize();

        menuManager = App.Objects.FindObjectOfType<MenuManager>();

        Required(currencyManager, "currencyManager").Initialize();
        Required(settingsManager, "settingsManager").Initialize();
        if (menuManager == null)
            throw new InvalidOperationException(
                $"Start-up on '{Name}': no active MenuManager is loaded; \"ManagerScene\" must hold one on an active object.");
        menuManager.Initialize();
        Required(sdkManager, "sdkManager").Initialize();
        Required(poolingManager, "poolingManager").Initialize();
        Required(audioManager, "audioManager").Initialize();
        Required(gameManager, "gameManager").Initialize();
        Required(inputManager, "inputManager").Initialize();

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

    private T Required<T>(T? manager, string field) where T : class =>
        manager is Component c ? (c != null ? manager : Missing<T>(field)) : manager ?? Missing<T>(field);

    private T Missing<T>(string field) => throw new InvalidOperationException(
        $"Start-up on '{Name}': the hub has no {field} ({typeof(T).Name}); set it on the MainManager in \"ManagerScene\".");
}
