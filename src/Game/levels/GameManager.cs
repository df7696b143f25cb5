using Engine.Objects;

namespace Qorvanel.Managers;

/// <summary>The level cycle. Skeleton: the start-up calls <see cref="Initialize"/>; the rest comes with the manager itself.</summary>
public class GameManager : Component
{
    public virtual void Initialize()
    {
    }
}
