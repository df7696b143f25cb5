using Engine.Scenes;
using Qorvanel.Managers.Currencies;

namespace Qorvanel.Managers;

/// <summary>The currencies, indexed by id. Skeleton: the balances' saving and event handlers come with the currencies themselves.</summary>
public class CurrencyManager : DataAsset
{
    public Currency[] currencies = [];

    public virtual void Initialize()
    {
    }
}
