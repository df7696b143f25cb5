namespace Qorvanel.Managers.Events;

public class CurrencyArgs : BaseArgs
{
    public int currencyId;
    public int changeAmount;

    /// <summary>For the HUD only: count the shown amount up or down instead of jumping to it.</summary>
    public bool addIncrementally;

    public CurrencyArgs(int currencyId, int changeAmount, bool addIncrementally)
    {
        this.currencyId = currencyId;
        this.changeAmount = changeAmount;
        this.addIncrementally = addIncrementally;
    }
}
