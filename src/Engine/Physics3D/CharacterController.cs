using System.Numerics;
using Engine.Objects;

namespace Engine.Physics3D;

/// <summary>
/// A simple character mover: an upright capsule that <see cref="Move"/> displaces and then pushes out of solid
/// colliders. It is not part of the simulation (bodies do not collide with it). Its position is the transform's:
/// set the transform to place it, and the next move starts there.
/// </summary>
public sealed class CharacterController : Component
{
    private const int Iterations = 4;
    private const int Samples = 5;

    /// <summary>Capsule radius, scaled by the larger of the object's x and z scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full capsule height (at least twice the radius), scaled by the object's y scale.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Capsule centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Velocity of the last move: the displacement it made over the frame's game time (zero at time scale 0).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags LastFlags { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), then out of any solid collider it ended inside.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (Refusal.NotFinite(this, "motion", motion)) return CollisionFlags.None;
        var t = Transform;
        var start = t.Position;
        var position = start + motion;
        var flags = CollisionFlags.None;
        var colliders = PhysicsWorld.Of(App).Colliders;
        for (var iteration = 0; iteration < Iterations; iteration++)
        {
            var pushed = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger || c.Transform.IsChildOf(t)) continue;
                var push = PushOut(position, c.Geometry);
                if (push == Vector3.Zero) continue;
                position += push;
                pushed = true;
                var up = push.Y / push.Length();
                flags |= up > 0.7f ? CollisionFlags.Below : up < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
            }
            if (!pushed) break;
        }
        t.Position = position;
        var dt = App.Time.DeltaTime;
        Velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        LastFlags = flags;
        return flags;
    }

    /// <summary>The smallest push found for the capsule at <paramref name="position"/>, tested as spheres along its axis.</summary>
    private Vector3 PushOut(Vector3 position, in ShapeGeometry shape)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var radius = Radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0f, Height * scale.Y * 0.5f - radius);
        var centre = position + Center * scale;
        var bottom = centre - new Vector3(0f, half, 0f);
        var top = centre + new Vector3(0f, half, 0f);
        var deepest = 0f;
        var push = Vector3.Zero;
        for (var s = 0; s < Samples; s++)
        {
            var p = Vector3.Lerp(bottom, top, s / (float)(Samples - 1));
            var closest = shape.ClosestPoint(p);
            var d = p - closest;
            var distance = d.Length();
            float depth;
            Vector3 normal;
            if (distance > 1e-6f)
            {
                depth = radius - distance;
                normal = d / distance;
            }
            else
            {
                // The sample point is inside the shape: leave through the nearest face.
                (normal, depth) = Escape(p, shape);
                depth += radius;
            }
            if (depth > deepest)
            {
                deepest = depth;
                push = normal * depth;
            }
        }
        return push;
    }

    private static (Vector3 Normal, float Depth) Escape(Vector3 point, in ShapeGeometry shape)
    {
        if (shape.IsSphere)
        {
            var d = point - shape.Center;
            var len = d.Length();
            return (len > 1e-6f ? d / len : Vector3.UnitY, shape.Radius - len);
        }
        var local = shape.ToLocal(point);
        var best = float.PositiveInfinity;
        var normal = Vector3.UnitY;
        for (var axis = 0; axis < 3; axis++)
        {
            var toPositive = shape.HalfExtents[axis] - local[axis];
            var toNegative = shape.HalfExtents[axis] + local[axis];
            var unit = Vector3.Zero;
            if (toPositive < best)
            {
                best = toPositive;
                unit[axis] = 1f;
                normal = unit;
            }
            unit = Vector3.Zero;
            if (toNegative < best)
            {
                best = toNegative;
                unit[axis] = -1f;
                normal = unit;
            }
        }
        return (Vector3.Transform(normal, shape.Rotation), best);
    }
}
