using Engine.Objects;

namespace Qorvanel.Managers;

/// <summary>Holds the input control in use. Skeleton: the start-up calls <see cref="Initialize"/>; the rest comes with the manager itself.</summary>
public class InputManager : Component
{
    public virtual void Initialize()
    {
    }
}
