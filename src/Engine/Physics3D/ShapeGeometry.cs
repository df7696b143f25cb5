/*
 * Holds a collider's world-space shape as an immutable value, with one constructor per kind
 * setting IsSphere. ClosestPoint branches on that flag, and the box case goes through ToLocal and
 * back through ToWorld.
 */
using System.Numerics;

namespace Engine.Physics3D;

/// <summary>A collider's shape in world space: an oriented box or a sphere.</summary>
internal readonly struct ShapeGeometry
{
    public ShapeGeometry(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        IsSphere = false;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = 0f;
    }

    public ShapeGeometry(Vector3 center, Quaternion rotation, float radius)
    {
        IsSphere = true;
        Center = center;
        Rotation = rotation;
        HalfExtents = new Vector3(radius);
        Radius = radius;
    }

    public bool IsSphere { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public Vector3 HalfExtents { get; }
    public float Radius { get; }

    /// <summary>
    /// The conjugate undoes the rotation only when Rotation has unit length.
    /// </summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (IsSphere)
        {
            var d = point - Center;
            var len = d.Length();
            // A point at the center takes the first branch, so len is never zero in the division.
            // With radius 2 and a point 5 away, the offset is scaled by 0.4.
            return len <= Radius ? point : Center + d * (Radius / len);
        }
        var local = Vector3.Clamp(ToLocal(point), -HalfExtents, HalfExtents);
        return ToWorld(local);
    }
}
