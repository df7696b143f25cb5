using Engine.Objects;

namespace Qorvanel.Managers;

/// <summary>Sound effects, music and the mixer. Skeleton: the start-up calls <see cref="Initialize"/>; the rest comes with the manager itself.</summary>
public class AudioManager : Component
{
    public virtual void Initialize()
    {
    }
}
