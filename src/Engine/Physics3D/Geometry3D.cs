/*
 * Tests spheres and oriented boxes against rays and against each other, keeping no state between
 * calls. Raycast and Overlaps choose a routine by IsSphere, so a shape that is not a sphere is
 * handled as a box. Rays meet a box in its local space, a sphere meets a box through the box's
 * closest point, and two boxes go through Separated axis by axis. Ray directions must have unit
 * length, because the results are read as distances. Shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace Engine.Physics3D;

/// <summary>
/// Exact ray and overlap tests on <see cref="ShapeGeometry"/>. Queries use these rather than the physics world's
/// tree so that they see colliders created or moved this frame without a step.
/// </summary>
internal static class Geometry3D
{
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>Distance along the unit <paramref name="direction"/> where the ray enters the shape. A ray that starts
    /// inside a shape does not hit it.</summary>
    public static bool Raycast(in ShapeGeometry shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        return shape.IsSphere
            ? RaySphere(shape.Center, shape.Radius, origin, direction, out distance, out normal)
            : RayBox(shape, origin, direction, out distance, out normal);
    }

    /// <summary>
    /// Solves |m + t * direction| = radius for the smaller t. With radius 1 at the origin and a ray
    /// from (-3, 0, 0) along +x, c = 8, b = -3 and disc = 1, so the distance is 3 - 1 = 2.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        // The origin is inside the sphere or on its surface, which counts as no hit.
        if (c <= 0f) return false;
        var b = Vector3.Dot(m, direction);
        // From outside, a positive b means the ray points away from the centre and cannot reach
        // the sphere.
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0f) return false;
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }

    private static bool RayBox(in ShapeGeometry box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // The conjugate of a unit quaternion is its inverse. Rotation keeps lengths, so distances
        // found in box space hold in world space too.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        var h = box.HalfExtents;
        // The ray is inside the box where its three per-axis intervals overlap; tMin is the latest
        // entry so far and tMax the earliest exit.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var ha = h[axis];
            // Dividing by a near-zero component would give useless distances. Such a ray stays
            // between the two faces of this axis or outside them for its whole length, so the
            // origin alone decides.
            if (MathF.Abs(da) < ParallelEpsilon)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            // The ray enters by the negative face unless the swap below shows it travels towards
            // negative. From 5 along -x with half extent 1, t1 = 6 and t2 = 4 swap, so it enters
            // at 4 with normal +x.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // No entry axis means that the direction was near zero on all three axes. A negative tMin
        // means that the origin is already past the entry point, so the box surrounds it or lies
        // behind it.
        if (enterAxis < 0 || tMin < 0f) return false;
        distance = tMin;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        normal = Vector3.Transform(localNormal, box.Rotation);
        return true;
    }

    public static bool Overlaps(in ShapeGeometry a, in ShapeGeometry b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a.Center, a.Radius, b);
        if (b.IsSphere) return SphereBox(b.Center, b.Radius, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(Vector3 center, float radius, in ShapeGeometry box) =>
        Vector3.DistanceSquared(box.ClosestPoint(center), center) <= radius * radius;

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge cross products).</summary>
    private static bool BoxBox(in ShapeGeometry a, in ShapeGeometry b)
    {
        // The box axes in world space, computed once and shared by up to fifteen Separated calls.
        Span<Vector3> axesA = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> axesB = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, axesA, b, axesB)) return false;
            if (Separated(axesB[i], t, a, axesA, b, axesB)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give no new axis; the face axes already cover that case.
                if (axis.LengthSquared() < ParallelEpsilon) continue;
                if (Separated(axis, t, a, axesA, b, axesB)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Projects both boxes onto the axis and compares the centre distance with the sum of their
    /// projected radii. The axis need not be normalised, since its length scales both sides alike.
    /// Two boxes of half extent 1 with centres 2 apart give 2 &gt; 2, which is false, so touching
    /// faces are not separated.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, in ShapeGeometry a, ReadOnlySpan<Vector3> axesA, in ShapeGeometry b, ReadOnlySpan<Vector3> axesB)
    {
        var ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) +
                 a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        var rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) +
                 b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>The closest point on segment <paramref name="a"/>–<paramref name="b"/> to <paramref name="p"/>.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment with almost no length would make the division below blow up, so its start
        // stands for the whole of it.
        if (len2 < 1e-12f) return a;
        // Clamping keeps the result on the segment: a point beyond b gives t above 1 and so
        // returns b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
