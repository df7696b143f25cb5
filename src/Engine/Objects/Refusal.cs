using Engine.Diagnostics;
using Engine.Mathematics;

namespace Engine.Objects;

/// <summary>
/// Refuses non-finite values handed to an engine component (velocities, forces, poses): the component keeps its
/// last good value and one log line names the object, the component and the value.
/// </summary>
internal static class Refusal
{
    public static bool NotFinite(Component who, string what, float value) => !float.IsFinite(value) && Report(who, what, value.ToString("G", System.Globalization.CultureInfo.InvariantCulture));

    public static bool NotFinite(Component who, string what, System.Numerics.Vector2 value) => !Finite.Is(value) && Report(who, what, value.ToString("G", System.Globalization.CultureInfo.InvariantCulture));

    public static bool NotFinite(Component who, string what, System.Numerics.Vector3 value) => !Finite.Is(value) && Report(who, what, value.ToString("G", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Logs the refusal; always true, so a check reads as one expression.</summary>
    public static bool Report(Component who, string what, string value)
    {
        Log.Error($"{who.GetType().Name} on '{who.Name}': refused a non-finite {what} {value}; it keeps its last good value.");
        return true;
    }
}
