using System.Numerics;

namespace Engine.Physics2D;

/// <summary>Where a collider's shape sits in its body's frame, and the scale its size is multiplied by.</summary>
internal readonly record struct Placement2D(Vector2 Center, float Angle, Vector2 Scale)
{
    private const float Tolerance = 1e-5f;

    public bool Near(in Placement2D other) =>
        Vector2.DistanceSquared(Center, other.Center) < Tolerance * Tolerance &&
        MathF.Abs(Planar.DeltaAngle(Angle, other.Angle)) < Tolerance &&
        Vector2.DistanceSquared(Scale, other.Scale) < Tolerance * Tolerance;
}
