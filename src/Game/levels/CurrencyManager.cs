using Engine.Scenes;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;

namespace Qorvanel.Managers;

/// <summary>
/// The currencies, indexed by id (their position in <see cref="currencies"/>). Balances change only through the bus:
/// <see cref="EventTypes.CurrencyEarned"/> adds, <see cref="EventTypes.CurrencySpent"/> subtracts, and each change
/// is saved at once.
/// </summary>
public class CurrencyManager : DataAsset
{
    public Currency[] currencies = [];

    // Currency 0 is the coin every level pays out and the HUD shows: without it the first coin earned failed in the
    // middle of play, naming no file.
    protected override void OnLoaded()
    {
        if (currencies.Length == 0)
            throw new ArgumentException("no currency; currency 0 is the coin the game pays out, so give at least one", nameof(currencies));
    }

    /// <summary>
    /// Registers <see cref="EarnMoney"/> and <see cref="SpendMoney"/> for the run, then initialises each currency in
    /// id order (so per-level resets come first among the <see cref="EventTypes.LevelLoaded"/> handlers).
    /// </summary>
    public virtual void Initialize()
    {
        var bus = HubBus.For("CurrencyManager");
        bus.Register(EventTypes.CurrencyEarned, EarnMoney, false);
        bus.Register(EventTypes.CurrencySpent, SpendMoney, false);
        for (var i = 0; i < currencies.Length; i++) currencies[i].Initialize(i);
    }

    /// <summary>Adds the record's amount to its currency and saves the balance.</summary>
    public void EarnMoney(BaseArgs? eventArgs)
    {
        var args = Read(eventArgs, nameof(EventTypes.CurrencyEarned));
        var currency = currencies[args.currencyId];
        currency.currencyAmount = Currency.Add(currency.currencyAmount, args.changeAmount);
        currency.SetPlayerPref();
    }

    /// <summary>Takes the record's amount off its currency and saves the balance; the raiser has checked it suffices.</summary>
    public void SpendMoney(BaseArgs? eventArgs)
    {
        var args = Read(eventArgs, nameof(EventTypes.CurrencySpent));
        var currency = currencies[args.currencyId];
        currency.currencyAmount = Currency.Add(currency.currencyAmount, -(long)args.changeAmount);
        currency.SetPlayerPref();
    }

    private CurrencyArgs Read(BaseArgs? eventArgs, string eventName)
    {
        var args = eventArgs as CurrencyArgs
            ?? throw new ArgumentException($"{eventName} carries a CurrencyArgs; raise it through EventRunner.", nameof(eventArgs));
        if ((uint)args.currencyId >= (uint)currencies.Length)
            throw new ArgumentOutOfRangeException(nameof(eventArgs), args.currencyId,
                $"{eventName}: there is no currency {args.currencyId}; '{Name}' holds {currencies.Length} (ids 0 to {currencies.Length - 1}).");
        return args;
    }
}
