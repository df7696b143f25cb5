using System.Numerics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts on transforms. Each reads its start value when it starts, is linked to the transform (it dies
/// silently with its object) and runs on the object's own app.
/// </summary>
public static class TransformTweens
{
    public static TweenHandle TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.Position, new Vector4(end, 0), duration);

    public static TweenHandle TweenPositionX(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.Position, new Vector4(end, 0, 0, 0), duration, 0);

    public static TweenHandle TweenPositionY(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.Position, new Vector4(end, 0, 0, 0), duration, 1);

    public static TweenHandle TweenPositionZ(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.Position, new Vector4(end, 0, 0, 0), duration, 2);

    public static TweenHandle TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.LocalPosition, new Vector4(end, 0), duration);

    public static TweenHandle TweenLocalPositionX(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.LocalPosition, new Vector4(end, 0, 0, 0), duration, 0);

    public static TweenHandle TweenLocalPositionY(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.LocalPosition, new Vector4(end, 0, 0, 0), duration, 1);

    public static TweenHandle TweenLocalPositionZ(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.LocalPosition, new Vector4(end, 0, 0, 0), duration, 2);

    public static TweenHandle TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.LocalScale, new Vector4(end, 0), duration);

    public static TweenHandle TweenLocalScale(this Transform transform, float end, float duration) =>
        TweenLocalScale(transform, new Vector3(end), duration);

    /// <summary>Tweens the local Euler angles in degrees, each angle straight from its start (no shortest path).</summary>
    public static TweenHandle TweenLocalEulerAngles(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Value, TweenProperty.LocalEulerAngles, new Vector4(end, 0), duration);

    /// <summary>
    /// Shakes the local position by <paramref name="punch"/> and back to where it started: <paramref name="vibrato"/>
    /// swings that die out over the run; <paramref name="elasticity"/> (0..1) is how far the back swings go past
    /// the rest value. Killed with completion, it snaps back to rest.
    /// </summary>
    public static TweenHandle PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Punch(transform, TweenProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale; see <see cref="PunchPosition"/>.</summary>
    public static TweenHandle PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Punch(transform, TweenProperty.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local Euler angles, in degrees; see <see cref="PunchPosition"/>.</summary>
    public static TweenHandle PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Punch(transform, TweenProperty.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> hops, each rising
    /// <paramref name="power"/> above the straight path at its peak, and lands exactly on the end.
    /// </summary>
    public static TweenHandle Jump(this Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        if (!float.IsFinite(power)) throw new ArgumentOutOfRangeException(nameof(power), power, "The jump power is a finite height.");
        ArgumentOutOfRangeException.ThrowIfNegative(jumps);
        var h = Make(transform, TweenKind.Jump, TweenProperty.Position, new Vector4(end, 0), duration);
        var s = h.Engine!.SlotAt(h.Index);
        s.JumpPower = power;
        s.Jumps = jumps;
        return h;
    }

    private static TweenHandle Punch(Transform transform, TweenProperty property, Vector3 punch, float duration, int vibrato,
        float elasticity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        var h = Make(transform, TweenKind.Punch, property, new Vector4(punch, 0), duration);
        var s = h.Engine!.SlotAt(h.Index);
        s.Vibrato = vibrato;
        s.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return h;
    }

    internal static TweenHandle Make(Transform transform, TweenKind kind, TweenProperty property, Vector4 end, float duration,
        int axis = -1)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenEngine.Of(transform.GameObject.App).Create(kind, property, transform, transform, end, duration, axis);
    }
}
