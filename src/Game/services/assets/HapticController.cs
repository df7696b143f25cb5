namespace Qorvanel.Utility;

/// <summary>A scene singleton placeholder for haptics; haptics are played through the platform's haptics service.</summary>
public class HapticController : MonoSingleton<HapticController>
{
}
