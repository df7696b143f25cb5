using Engine.Scenes;

namespace Qorvanel.Managers;

/// <summary>The player's switches. Skeleton: the start-up calls <see cref="Initialize"/>; the switches come with the settings themselves.</summary>
public class SettingsManager : DataAsset
{
    public virtual void Initialize()
    {
    }
}
