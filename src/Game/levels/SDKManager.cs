using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>Level reports to the publisher SDK. Skeleton: the start-up calls <see cref="Initialize"/>; the reports come with the SDK reporting itself.</summary>
public class SDKManager : MonoSingleton<SDKManager>
{
    public virtual void Initialize()
    {
    }
}
