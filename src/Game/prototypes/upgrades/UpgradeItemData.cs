using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Wz.GameMechanics.IncrementalIdle;

/// <summary>
/// One upgradeable quantity (a player's hit points, damage…): its level, the price of the next level and a value
/// that follows <see cref="valueCurve"/> from <see cref="minValue"/> at level 0 to <see cref="maxValue"/> at
/// <see cref="maxLevel"/>. Purchases are paid in currency 0. The level and price persist under
/// <see cref="name"/> + "lvl" and <see cref="name"/> + "Price"; the value is recomputed from them.
/// </summary>
/// <remarks>The fields live in the shared asset for the run; only the preference store keeps them between runs.</remarks>
public class UpgradeItemData : DataAsset
{
    public const string LevelKeySuffix = "lvl";
    public const string PriceKeySuffix = "Price";
    public const string PlayerHpName = "PlayerHp";
    public const string PlayerDamageName = "PlayerDamage";

    /// <summary>The item's key: the prefix of its two preference keys (separate from the asset's file name).</summary>
    public string name = "";

    /// <summary>The current value of the upgraded quantity.</summary>
    public float value;

    /// <summary>Maps progress (level ÷ <see cref="maxLevel"/>) to a blend, clamped to 0..1 before use.</summary>
    public FloatCurve valueCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);

    public float minValue;
    public float maxValue;
    public int currentLevel;

    /// <summary>The top level; at least 1 for the value to grow.</summary>
    public int maxLevel;

    /// <summary>The first level's price, and the price read when none is saved.</summary>
    public float startPrice;

    /// <summary>Growth of the price step per level.</summary>
    public float costPerUpdate;

    /// <summary>Authored, not read.</summary>
    public float coefficient;

    /// <summary>Authored, not read.</summary>
    public float fixedNumber;

    // The price of the next level; whole while startPrice is whole, since every step adds a whole number.
    [Serialized] private float currentPrice;

    /// <summary>Called after each purchase when set.</summary>
    public Action? OnLevelUp;

    /// <summary>Level ÷ <see cref="maxLevel"/>, clamped to 0..1; 0 when <see cref="maxLevel"/> is 0 or less.</summary>
    public float Progression => maxLevel <= 0 ? 0f : Math.Clamp(currentLevel / (float)maxLevel, 0f, 1f);

    /// <summary>The price of the next level, truncated toward zero.</summary>
    public int CurrentPrice => Truncate(currentPrice);

    /// <summary>The price as stored, fraction included.</summary>
    internal float ExactPrice => currentPrice;

    public string LevelKey => name + LevelKeySuffix;

    public string PriceKey => name + PriceKeySuffix;

    /// <summary>True at (or, with an older saved level, above) the top level.</summary>
    public bool IsAtTop => currentLevel >= maxLevel;

    /// <summary>
    /// Reads the saved level (0 when absent; clamped to 0..<see cref="maxLevel"/>, since a configuration may have
    /// shrunk since it was saved) and price (<see cref="startPrice"/> when absent, negative or not finite), then
    /// recomputes the value.
    /// </summary>
    public void Initialize()
    {
        var prefs = GameServices.Prefs;
        var savedLevel = prefs.GetInt(LevelKey, 0);
        // No purchase makes a negative level or price: such a value was edited in or damaged, so say where.
        if (savedLevel < 0)
            Log.Line($"The saved \"{LevelKey}\" in {GameServices.PrefsName} is {savedLevel}; an upgrade level is never negative, so it reads as 0.");
        currentLevel = Math.Clamp(savedLevel, 0, Math.Max(0, maxLevel));
        var saved = prefs.GetFloat(PriceKey, startPrice);
        currentPrice = float.IsFinite(saved) && saved >= 0f ? saved : startPrice;
        if (currentPrice != saved)
            Log.Line($"The saved \"{PriceKey}\" in {GameServices.PrefsName} is {saved.ToString(CultureInfo.InvariantCulture)}; a price is a finite amount from 0 up, so the start price {startPrice.ToString(CultureInfo.InvariantCulture)} is used.");
        UpdateValue();
    }

    /// <summary>
    /// Buys the next level with currency 0 and returns true; refuses (false, nothing changes) at the top level or
    /// when the price is above the balance. The spend is raised while this item still holds its old level and price;
    /// a spend listener that fails once the balance is taken is logged, and the level is granted all the same.
    /// </summary>
    /// <exception cref="InvalidOperationException">The hub has no currency manager, or it has no currency 0.</exception>
    public bool Upgrade()
    {
        if (IsAtTop) return false;
        if ((double)currentPrice > Balance()) return false;
        Pay();
        currentLevel++;
        SetLevel();
        UpdateValue();
        var step = startPrice + costPerUpdate * currentLevel;
        currentPrice += MathF.Round(step, MidpointRounding.ToEven);
        GameServices.Prefs.SetFloat(PriceKey, currentPrice);
        if (string.Equals(name, PlayerHpName, StringComparison.Ordinal))
        {
            Log.Line("HpUpgrade");
            EventRunner.PlayerHpUpgrade();
        }
        else if (string.Equals(name, PlayerDamageName, StringComparison.Ordinal))
        {
            Log.Line("Damage Upgrade");
            EventRunner.PlayerDamageUpgrade();
        }
        OnLevelUp?.Invoke();
        return true;
    }

    // The spend's listeners run after the balance is taken; one that fails then must not cost the player the level
    // paid for, so it is logged and the purchase goes on. A failure before anything was taken changes nothing.
    private void Pay()
    {
        var before = Balance();
        try
        {
            EventRunner.SpendCurrency(0, CurrentPrice, false);
        }
        catch (Exception e) when (Balance() != before)
        {
            Log.Exception(e, $"a CurrencySpent listener, during the purchase of '{name}' (the level is still granted)");
        }
    }

    /// <summary>Saves level 0 and <see cref="startPrice"/>; the item in memory changes at the next <see cref="Initialize"/>.</summary>
    public void ResetData()
    {
        var prefs = GameServices.Prefs;
        prefs.SetInt(LevelKey, 0);
        prefs.SetFloat(PriceKey, startPrice);
    }

    /// <summary>The balance of currency 0, which every upgrade is paid in.</summary>
    /// <exception cref="InvalidOperationException">The hub has no currency manager, or it has no currency 0.</exception>
    internal static int Balance()
    {
        var currencies = MonoSingleton<MainManager>.Instance.CurrencyManager?.currencies;
        if (currencies is null || currencies.Length == 0)
            throw new InvalidOperationException("Upgrades are paid in currency 0: set a CurrencyManager with at least one currency on the MainManager in ManagerScene.");
        return currencies[0].currencyAmount;
    }

    internal static int Truncate(float price) =>
        float.IsNaN(price) ? 0 : price >= int.MaxValue ? int.MaxValue : price <= int.MinValue ? int.MinValue : (int)price;

    private void SetLevel() => GameServices.Prefs.SetInt(LevelKey, currentLevel);

    private void UpdateValue()
    {
        var curve = valueCurve ?? throw new InvalidOperationException($"Upgrade item '{name}' ({Name}) has no valueCurve: give it one in its data file.");
        // Without levels to climb there is no progress to make: read the curve at its start.
        var t = maxLevel > 0 ? currentLevel / (float)maxLevel : 0f;
        var blend = Math.Clamp(curve.Evaluate(t), 0f, 1f);
        value = minValue + (maxValue - minValue) * blend;
    }
}
