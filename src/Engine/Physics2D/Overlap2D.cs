/*
 * Decides whether two shapes touch by picking a test from their types and working directly on
 * their vertices, normals and radii. Two circles compare centre distance, a circle and a polygon
 * are compared in the polygon's frame, and two polygons are searched for a separating axis in
 * world space. Nothing is kept between calls. PhysicsWorld2D uses it after each step to confirm
 * candidates from a bounding-box query on non-dynamic triggers.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Physics2D;

/// <summary>
/// Exact overlap of two circle or convex polygon shapes at given transforms, counting each shape's skin radius.
/// The engine's own test builds its proxies on the heap for every call; this one allocates nothing.
/// </summary>
internal static class Overlap2D
{
    /// <summary>
    /// Mixed pairs reach CirclePolygon with the circle first, whichever way round they came, and
    /// each transform stays with its shape. Any other shape type gives false.
    /// </summary>
    public static bool Test(Shape a, in Transform xa, Shape b, in Transform xb)
    {
        if (a is CircleShape ca)
        {
            if (b is CircleShape cb) return Circles(ca, xa, cb, xb);
            return b is PolygonShape pb && CirclePolygon(ca, xa, pb, xb);
        }
        if (a is PolygonShape pa)
        {
            if (b is CircleShape cb) return CirclePolygon(cb, xb, pa, xa);
            return b is PolygonShape pb2 && Polygons(pa, xa, pb2, xb);
        }
        return false;
    }

    private static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>
    /// Rotates, then translates: with q.R = 0, q.i = 1 and p = (5, 0), the point (1, 0) lands on
    /// (5, 1).
    /// </summary>
    private static Vector2 Apply(in Transform x, Vector2 v) =>
        new(x.q.R * v.X - x.q.i * v.Y + x.p.X, x.q.i * v.X + x.q.R * v.Y + x.p.Y);

    private static Vector2 Rotate(in Transform x, Vector2 v) => new(x.q.R * v.X - x.q.i * v.Y, x.q.i * v.X + x.q.R * v.Y);

    /// <summary>The world point <paramref name="w"/> in the frame of <paramref name="x"/>.</summary>
    private static Vector2 Unapply(in Transform x, Vector2 w)
    {
        var dx = w.X - x.p.X;
        var dy = w.Y - x.p.Y;
        return new Vector2(x.q.R * dx + x.q.i * dy, -x.q.i * dx + x.q.R * dy);
    }

    private static bool Circles(CircleShape a, in Transform xa, CircleShape b, in Transform xb)
    {
        var d = Apply(xb, b.Position) - Apply(xa, a.Position);
        var r = a.Radius + b.Radius;
        // Comparing squares avoids a square root; circles that just touch count as overlapping.
        return d.LengthSquared() <= r * r;
    }

    private static bool CirclePolygon(CircleShape circle, in Transform xc, PolygonShape polygon, in Transform xp)
    {
        // In the polygon's frame its stored vertices and normals can be used untransformed.
        var c = Unapply(xp, Apply(xc, circle.Position));
        var reach = circle.Radius + polygon.Radius;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var separation = float.NegativeInfinity;
        for (var i = 0; i < vertices.Count; i++)
        {
            var s = Dot(normals[i], c - vertices[i]);
            // One face farther away than the combined radii is enough to rule out contact.
            if (s > reach) return false;
            if (s > separation) separation = s;
        }
        // The centre is behind or on every face, so it lies within the polygon.
        if (separation <= 0f) return true;
        var reach2 = reach * reach;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v1 = vertices[i];
            var v2 = vertices[i + 1 < vertices.Count ? i + 1 : 0];
            var edge = v2 - v1;
            // Clamping keeps the nearest point on the edge, which settles corners. With a corner
            // at (1, 1), reach 0.5 and centre (1.4, 1.4), both faces pass at 0.4, yet the squared
            // corner distance 0.32 exceeds 0.25.
            var t = Math.Clamp(Dot(c - v1, edge) / edge.LengthSquared(), 0f, 1f);
            if ((c - (v1 + edge * t)).LengthSquared() <= reach2) return true;
        }
        return false;
    }

    /// <summary>Separating-axis test over both polygons' edge normals.</summary>
    private static bool Polygons(PolygonShape a, in Transform xa, PolygonShape b, in Transform xb)
    {
        var margin = a.Radius + b.Radius;
        // Either polygon's normals may hold the separating axis, so both sets are tried.
        return !SeparatedAlong(a, xa, b, xb, margin) && !SeparatedAlong(b, xb, a, xa, margin);
    }

    private static bool SeparatedAlong(PolygonShape axes, in Transform xAxes, PolygonShape other, in Transform xOther, float margin)
    {
        var normals = axes.Normals;
        for (var i = 0; i < normals.Count; i++)
        {
            var n = Rotate(xAxes, normals[i]);
            Project(axes, xAxes, n, out var minA, out var maxA);
            Project(other, xOther, n, out var minB, out var maxB);
            // A gap must exceed the margin to separate; a gap equal to it still counts as contact.
            if (minB > maxA + margin || minA > maxB + margin) return true;
        }
        return false;
    }

    private static void Project(PolygonShape polygon, in Transform x, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        var vertices = polygon.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var d = Dot(Apply(x, vertices[i]), axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
