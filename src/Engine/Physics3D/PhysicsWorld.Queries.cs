using System.Numerics;

namespace Engine.Physics3D;

// Queries walk the enabled colliders and test their current world geometry exactly: levels hold tens of
// colliders, and this way a collider created or moved this frame is seen without waiting for a step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) and
    /// returns the nearest collider it enters within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared)) return false;
        var dir = direction / MathF.Sqrt(lengthSquared);
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask)) continue;
            var g = c.Geometry;
            if (!Geometry3D.Raycast(g, origin, dir, out var distance, out var normal) || distance > best) continue;
            best = distance;
            hit = new RaycastHit(c, origin + dir * distance, normal, distance);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider touching the sphere, in the order they were enabled.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(new ShapeGeometry(center, Quaternion.Identity, MathF.Abs(radius)), results, layerMask);
    }

    /// <summary>Every collider touching the box (centre, half extents, rotation), in the order they were enabled.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.All)
    {
        var results = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, results, layerMask);
        return [.. results];
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider touching the box; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = LayerMask.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(new ShapeGeometry(center, Quaternion.Normalize(orientation), Vector3.Abs(halfExtents)), results, layerMask);
    }

    private int Overlap(in ShapeGeometry query, List<Collider> results, int layerMask)
    {
        results.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Accepts(c, layerMask) && Geometry3D.Overlaps(query, c.Geometry)) results.Add(c);
        }
        return results.Count;
    }

    private bool Accepts(Collider c, int layerMask) =>
        (QueriesHitTriggers || !c.IsTrigger) && LayerMask.Contains(layerMask, c.GameObject.Layer);
}
