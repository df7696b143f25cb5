using Engine.Diagnostics;
using Engine.Rendering;
using Qorvanel.Managers.Events;

namespace Qorvanel.Managers.Currencies;

/// <summary>
/// One currency of <see cref="CurrencyManager"/>: icon, sign, balance and whether it resets at every level load.
/// Its balance is saved under "Currency" + id at every change. Amounts saturate at the int range instead of wrapping.
/// </summary>
public class Currency
{
    public const string KeyPrefix = "Currency";

    public Sprite? currencyImage;

    /// <summary>Shown after the amount by the HUD counter.</summary>
    public string currencySign = "";

    /// <summary>The authored start amount, then the balance at run time.</summary>
    public int currencyAmount;

    /// <summary>Zero the balance (and its saved value) at every level load.</summary>
    public bool resetOnLevelChange;

    private int currencyId;
    private string? prefKey;

    public int CurrencyId => currencyId;

    /// <summary>The store key of this currency's balance, e.g. "Currency0"; made once, as balances are saved per frame.</summary>
    public string PrefKey => prefKey ??= KeyPrefix + currencyId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes its id. A per-level currency subscribes its reset to <see cref="EventTypes.LevelLoaded"/> and keeps its
    /// authored amount until then; any other reads its saved balance (0 when absent; a negative one is logged and
    /// saved as 0).
    /// </summary>
    public void Initialize(int cId)
    {
        if (resetOnLevelChange)
        {
            var bus = HubBus.For("a per-level currency");
            bus.Register(EventTypes.LevelLoaded, Reset, false);
        }
        currencyId = cId;
        prefKey = null;
        if (resetOnLevelChange) return;
        currencyAmount = GameServices.Prefs.GetInt(PrefKey, 0);
        if (currencyAmount >= 0) return;
        // No spending drives a balance below 0, so a negative one was edited in or damaged: start the currency at 0.
        Log.Line($"The saved \"{PrefKey}\" in {GameServices.PrefsName} is {currencyAmount}; a balance is never negative, so it is 0 again.");
        currencyAmount = 0;
        SetPlayerPref();
    }

    /// <summary>The per-level reset: saves 0, then zeroes the balance.</summary>
    public void Reset(BaseArgs? args)
    {
        GameServices.Prefs.SetInt(PrefKey, 0);
        currencyAmount = 0;
    }

    public void Earn(int earningsAmount)
    {
        currencyAmount = Add(currencyAmount, earningsAmount);
        SetPlayerPref();
    }

    /// <summary>Subtracts without a floor at 0; the bus's raiser checks the balance, this does not.</summary>
    public void Spend(int spentAmount)
    {
        currencyAmount = Add(currencyAmount, -(long)spentAmount);
        SetPlayerPref();
    }

    public void SetPlayerPref() => GameServices.Prefs.SetInt(PrefKey, currencyAmount);

    /// <summary>The sum clamped to the int range, so a huge gain cannot wrap a balance negative.</summary>
    internal static int Add(int amount, long change) => (int)Math.Clamp(amount + change, int.MinValue, int.MaxValue);
}
