using Engine;
using Engine.Objects;
using Game.Tests.Services;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;

namespace Game.Tests.Prototypes;

/// <summary>
/// A started hub (bus, one currency "Currency0" holding <see cref="Balance"/>, optionally a pool) for the prototype
/// components, with a recorder of the events a test asks to watch.
/// </summary>
internal sealed class PrototypeGame : IDisposable
{
    public PrototypeGame(Action<ServiceGame>? beforeStart = null)
    {
        Services.Hub.currencyManager = Currencies;
        beforeStart?.Invoke(Services);
        Services.Start();
    }

    public ServiceGame Services { get; } = new();

    public App App => Services.App;

    public Core.TestGame Game => Services.Game;

    public MainManager Hub => Services.Hub;

    public EventManager Bus => Services.Bus;

    public CurrencyManager Currencies { get; } = new() { currencies = [new Currency()] };

    public int Balance
    {
        get => Currencies.currencies[0].currencyAmount;
        set => Currencies.currencies[0].currencyAmount = value;
    }

    /// <summary>Every raise of the watched events, in order, with its record.</summary>
    public List<(EventTypes Type, BaseArgs? Args)> Raised { get; } = [];

    public void Watch(params EventTypes[] types)
    {
        foreach (var type in types) Bus.Register(type, args => Raised.Add((type, args)), false);
    }

    public GameObject Object(string name, Transform? parent = null) => Services.Object(name, parent);

    public void Dispose() => Services.Dispose();
}
