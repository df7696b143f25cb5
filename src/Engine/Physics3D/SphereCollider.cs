/*
 * Sizes a Jitter sphere from the component's radius and the object's scale. ComputeGeometry
 * produces the world radius, and both CreatePrimitive and ResizePrimitive pass it through
 * PhysicsRadius, so new and resized shapes follow the same limits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics3D;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units, 0 to <see cref="Collider.MaxSize"/>.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, nameof(Radius));
            Stamp++;
        }
    }

    private protected override ShapeGeometry ComputeGeometry(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        // Signs are dropped, so mirrored scales work: radius 0.5 at scale (1, -3, 2) gives 1.5.
        return new ShapeGeometry(worldCenter, rotation, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override RigidBodyShape CreatePrimitive(in ShapeGeometry g) => new SphereShape(PhysicsRadius(g));

    internal override bool ResizePrimitive(RigidBodyShape primitive, in ShapeGeometry g)
    {
        var sphere = (SphereShape)primitive;
        var wanted = PhysicsRadius(g);
        // False tells Place the size is unchanged, sparing a needless inertia update and wake-up.
        if (sphere.Radius == wanted) return false;
        sphere.Radius = wanted;
        return true;
    }

    private float PhysicsRadius(in ShapeGeometry g) => HeldInWorld(MathF.Max(g.Radius, MinExtent));
}
