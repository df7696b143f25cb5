using Bench.Core;
using Engine;
using Engine.Objects;
using Game.Shell;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Scene;
using Qorvanel.Utility;

namespace Bench.Gameplay;

/// <summary>
/// The booted game at its first level, earning one coin every frame (<see cref="Earns"/>) or none: each coin changes
/// the saved balance, so the preference store saves every frame. The pair shows what saving costs the frame thread
/// (nothing, when the disk writes happen elsewhere).
/// </summary>
public abstract class CoinScenario : IFrameScenario
{
    /// <summary>Whether a coin is earned every frame.</summary>
    protected abstract bool Earns { get; }

    public string Name => Earns ? "level 1, a coin earned every frame" : "level 1, no coin earned";

    public App Create()
    {
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 1 });
        BootSequence.CreateDefault().Run(context);
        for (var i = 0; i < 600 && app.Objects.FindObjectsOfType<LevelPrefab>().Length == 0; i++) app.Step(1f / 60f);
        var currencies = MonoSingleton<MainManager>.Instance?.CurrencyManager?.currencies;
        if (currencies is not { Length: > 0 })
            throw new InvalidOperationException("The booted game has no currency to earn; check the hub's CurrencyManager.");
        var earner = new GameObject(app, "CoinEarner", ui: false).AddComponent<CoinEarner>();
        earner.Currency = currencies[0];
        earner.Earns = Earns;
        return app;
    }

    private sealed class CoinEarner : Component
    {
        public Currency Currency = null!;
        public bool Earns;

        protected internal override void OnUpdate()
        {
            if (Earns) Currency.Earn(1);
        }
    }
}
