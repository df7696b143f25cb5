using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// Finiteness checks for values handed to the physics worlds: one NaN or infinity in a solver spreads to every
/// body it touches, so the worlds refuse such values at the door.
/// </summary>
public static class Finite
{
    public static bool Is(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Is(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Is(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary><paramref name="value"/> when it lies in min..max; otherwise an error saying "<paramref name="what"/> is min to max".</summary>
    /// <summary>
    /// A collider's size or radius, 0 to <paramref name="max"/>; the message is made only for a refused value, since
    /// sizes may be set every frame.
    /// </summary>
    internal static float ColliderSize(float value, float max, string name) =>
        value >= 0f && value <= max ? value : InRange(value, 0f, max, name, "A collider's " + name.ToLowerInvariant());

    internal static float InRange(float value, float min, float max, string name, string what)
    {
        if (value >= min && value <= max) return value;
        throw new ArgumentOutOfRangeException(name, value, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} is {min} to {max}."));
    }
}
