using Engine;
using Engine.Objects;
using Qorvanel.Managers;

namespace Game.Tests.Core;

/// <summary>
/// Fills every manager a rig leaves out with a stand-in whose start-up does nothing, so the hub's start-up (which
/// fails on a missing manager) runs for rigs that test only some managers. Shared with the benchmarks.
/// </summary>
internal static class IdleManagers
{
    /// <summary>
    /// Sets each manager reference still empty on <paramref name="hub"/>; adds an idle menu manager beside the hub
    /// unless <paramref name="roots"/> (the objects of a scene being built), or else the loaded scenes, hold one.
    /// </summary>
    public static void Complete(App app, MainManager hub, IEnumerable<GameObject>? roots = null)
    {
        hub.assetManager ??= new IdleAssets();
        hub.currencyManager ??= new IdleCurrencies();
        hub.settingsManager ??= new IdleSettings();
        var holder = new Lazy<GameObject>(() => new GameObject(app, "IdleManagers", ui: false));
        if (hub.sdkManager == null) hub.sdkManager = holder.Value.AddComponent<IdleSdk>();
        if (hub.poolingManager == null) hub.poolingManager = holder.Value.AddComponent<IdlePool>();
        if (hub.audioManager == null) hub.audioManager = holder.Value.AddComponent<IdleAudio>();
        if (hub.gameManager == null) hub.gameManager = holder.Value.AddComponent<IdleGame>();
        if (hub.inputManager == null) hub.inputManager = holder.Value.AddComponent<IdleInput>();
        var hasMenus = roots is null
            ? app.Objects.FindObjectOfType<MenuManager>(includeInactive: true) is not null
            : roots.Any(r => r.GetComponentInChildren<MenuManager>(includeInactive: true) is not null);
        if (!hasMenus) holder.Value.AddComponent<IdleMenus>();
    }

    private sealed class IdleAssets : AssetManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleCurrencies : CurrencyManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleSettings : SettingsManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleMenus : MenuManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleSdk : SDKManager
    {
        public override void Initialize() { }
    }

    private sealed class IdlePool : PoolingManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleAudio : AudioManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleGame : GameManager
    {
        public override void Initialize() { }
    }

    private sealed class IdleInput : InputManager
    {
        public override void Initialize() { }
    }
}
