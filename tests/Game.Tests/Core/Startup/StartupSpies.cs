/*
 * Supplies recording versions of the nine managers, so that start-up tests can read the order of
 * steps as a list of strings. A test makes one StartupSpies and calls Wire with a hub before that
 * hub is initialised. Each spy overrides Initialize and passes its step name to Record, which
 * notes whether the bus existed at that moment. They share the Calls list, which belongs to the
 * StartupSpies object and survives a further call of Wire.
 */
using Engine;
using Engine.Objects;
using Qorvanel.Managers;
using Qorvanel.Utility;

namespace Game.Tests.Core.Startup;

/// <summary>Stand-ins for every manager the start-up initialises; each records its step into one list.</summary>
internal sealed class StartupSpies
{
    public List<string> Calls { get; } = [];

    public SpyAssets Assets { get; }
    public SpyCurrencies Currencies { get; }
    public SpySettings Settings { get; }
    /// <summary>
    /// Menus and the five below are components and need a GameObject, so they stay null until Wire
    /// runs; a second Wire replaces them with new ones.
    /// </summary>
    public SpyMenus Menus { get; private set; } = null!;
    public SpySdk Sdk { get; private set; } = null!;
    public SpyPool Pool { get; private set; } = null!;
    public SpyAudio Audio { get; private set; } = null!;
    public SpyGame Game { get; private set; } = null!;
    public SpyInput Input { get; private set; } = null!;

    /// <summary>
    /// These three are plain objects made with new, so they need no scene and are reused for each
    /// hub that is wired later.
    /// </summary>
    public StartupSpies()
    {
        Assets = new SpyAssets { Calls = Calls };
        Currencies = new SpyCurrencies { Calls = Calls };
        Settings = new SpySettings { Calls = Calls };
    }

    /// <summary>Makes the component managers in the active scene and wires all of them to <paramref name="hub"/>.</summary>
    public void Wire(App app, MainManager hub)
    {
        var holder = new GameObject(app, "Managers", ui: false);
        Menus = Component<SpyMenus>(holder);
        Sdk = Component<SpySdk>(holder);
        Pool = Component<SpyPool>(holder);
        Audio = Component<SpyAudio>(holder);
        Game = Component<SpyGame>(holder);
        Input = Component<SpyInput>(holder);
        // Menus is absent from these assignments because the hub finds its menu manager in the
        // scene during the start-up.
        hub.assetManager = Assets;
        hub.currencyManager = Currencies;
        hub.settingsManager = Settings;
        hub.sdkManager = Sdk;
        hub.poolingManager = Pool;
        hub.audioManager = Audio;
        hub.gameManager = Game;
        hub.inputManager = Input;
    }

    private T Component<T>(GameObject holder) where T : Component, ISpy, new()
    {
        var c = holder.AddComponent<T>();
        // Until this line the component has a list of its own, so the swap must come before its
        // Initialize, or the step would be missing from the shared list.
        c.Calls = Calls;
        return c;
    }

    /// <summary>
    /// Gives Component one way to set the list on spies that derive from different managers.
    /// </summary>
    internal interface ISpy
    {
        List<string> Calls { set; }
    }

    /// <summary>
    /// The hub is looked up at each step and not remembered, so the suffix tells the state at that
    /// moment: first "assets (no bus)", then plain "currencies". A hub must exist in the current
    /// game, or the lookup itself would make one that has no bus.
    /// </summary>
    private static void Record(List<string> calls, string step)
    {
        // Every manager but the registry runs with the bus already made.
        var bus = MonoSingleton<MainManager>.Instance.EventManager is null ? " (no bus)" : "";
        calls.Add(step + bus);
    }

    internal sealed class SpyAssets : AssetManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        /// <summary>
        /// The base Initialize is not called, here or in the spies below, so a test sees the hub's
        /// sequence without the real managers' own initialisation.
        /// </summary>
        public override void Initialize() => Record(Calls, "assets");
    }

    internal sealed class SpyCurrencies : CurrencyManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "currencies");
    }

    internal sealed class SpySettings : SettingsManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "settings");
    }

    internal sealed class SpyMenus : MenuManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "menus");
    }

    internal sealed class SpySdk : SDKManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "sdk");
    }

    internal sealed class SpyPool : PoolingManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "pool");
    }

    internal sealed class SpyAudio : AudioManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "audio");
    }

    internal sealed class SpyGame : GameManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "game");
    }

    /// <summary>
    /// Last in the start-up order, so its entry shows that the sequence got through all of its
    /// managers.
    /// </summary>
    internal sealed class SpyInput : InputManager, ISpy
    {
        public List<string> Calls { get; set; } = [];
        public override void Initialize() => Record(Calls, "input");
    }
}
