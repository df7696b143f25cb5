/*
 * Turns a local size and the object's scale into a world box. Queries read the half extents from
 * ComputeGeometry unclamped, while the Jitter shape gets full sides through PhysicsSize, so the
 * two differ for very thin or huge boxes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics3D;

/// <summary>A box collider: <see cref="Size"/> in the object's local space, scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>The box's sides in the object's local units, each 0 to <see cref="Collider.MaxSize"/>.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            size = value;
            Stamp++;
        }
    }

    /// <summary>
    /// Abs keeps the extents positive under a mirrored scale: side 1 at scale -2 gives half extent
    /// 1.
    /// </summary>
    private protected override ShapeGeometry ComputeGeometry(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale) =>
        new(worldCenter, rotation, Vector3.Abs(size * lossyScale) * 0.5f);

    internal override RigidBodyShape CreatePrimitive(in ShapeGeometry g) => new BoxShape(PhysicsSize(g));

    internal override bool ResizePrimitive(RigidBodyShape primitive, in ShapeGeometry g)
    {
        // The cast relies on the primitive having come from CreatePrimitive.
        var box = (BoxShape)primitive;
        JVector wanted = PhysicsSize(g);
        if (box.Size.Equals(wanted)) return false;
        box.Size = wanted;
        return true;
    }

    private Vector3 PhysicsSize(in ShapeGeometry g)
    {
        // A side flattened to 0 becomes MinExtent, 0.0001.
        var sides = Vector3.Max(g.HalfExtents * 2f, new Vector3(MinExtent));
        return new Vector3(HeldInWorld(sides.X), HeldInWorld(sides.Y), HeldInWorld(sides.Z));
    }
}
