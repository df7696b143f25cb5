using Engine.Objects;

namespace Qorvanel.Managers;

/// <summary>Owns the menu panels and drives them from the level events. Skeleton: the start-up calls <see cref="Initialize"/>; the rest comes with the manager itself.</summary>
public class MenuManager : Component
{
    public virtual void Initialize()
    {
    }
}
