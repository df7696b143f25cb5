using Engine.Objects;
using Engine.UI;

namespace Qorvanel.Managers;

/// <summary>The pooled "+" amount text of a currency pickup.</summary>
public class CurrencyDropText : Component
{
    /// <summary>The label that shows "+" and the amount.</summary>
    public Text? TargetText;
}
