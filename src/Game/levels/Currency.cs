namespace Qorvanel.Managers.Currencies;

/// <summary>One currency of <see cref="CurrencyManager"/>. Skeleton: only the balance so far.</summary>
public class Currency
{
    public int currencyAmount;
}
