using Engine.Objects;

namespace Qorvanel.Managers;

/// <summary>Entry point of the currency pickup effects. Skeleton: the effects come with the currency pickups themselves.</summary>
public class CurrencyDropManager : Component
{
}
