using Engine.Objects;

namespace Qorvanel.Managers;

/// <summary>The object pool. Skeleton: the start-up calls <see cref="Initialize"/>; the rest comes with the manager itself.</summary>
public class PoolingManager : Component
{
    public virtual void Initialize()
    {
    }
}
