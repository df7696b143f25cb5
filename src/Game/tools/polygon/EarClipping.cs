using System.Numerics;

namespace Qorvanel.Utility.Polygons;

/// <summary>
/// Ear-clipping triangulation of a simple polygon in the xy plane. Corners are walked counter-clockwise whichever
/// way the input runs; the index list comes back reversed, so each triangle is clockwise (x right, y up) and the
/// last ear found comes first. Fewer than three points give none; on collinear points or a polygon that is not
/// simple the search gives up and returns the ears found so far in the order found (possibly none).
/// </summary>
public static class EarClipping
{
    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        var n = points.Length;
        if (n < 3) return [];
        var indices = new List<int>((n - 2) * 3);
        var remaining = new int[n];
        var counterClockwise = SignedArea(points) > 0f;
        for (var i = 0; i < n; i++) remaining[i] = counterClockwise ? i : n - 1 - i;

        var count = n;
        // Give up after trying twice as many corners as remain without finding an ear.
        var tries = 2 * count;
        for (var v = count - 1; count > 2;)
        {
            // A search that gives up returns its ears as found, unreversed.
            if (tries-- <= 0) return [.. indices];
            var u = v < count ? v : 0;
            v = u + 1 < count ? u + 1 : 0;
            var w = v + 1 < count ? v + 1 : 0;
            if (!IsEar(points, remaining, count, u, v, w)) continue;
            indices.Add(remaining[u]);
            indices.Add(remaining[v]);
            indices.Add(remaining[w]);
            Array.Copy(remaining, v + 1, remaining, v, count - v - 1);
            count--;
            tries = 2 * count;
        }
        indices.Reverse();
        return [.. indices];
    }

    /// <summary>The shoelace area: positive for counter-clockwise corners, negative for clockwise ones.</summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (int p = points.Length - 1, q = 0; q < points.Length; p = q++)
            sum += points[p].X * points[q].Y - points[q].X * points[p].Y;
        return sum * 0.5f;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> points, int[] remaining, int count, int u, int v, int w)
    {
        var a = points[remaining[u]];
        var b = points[remaining[v]];
        var c = points[remaining[w]];
        // Convex corners only: a cross product at or below the smallest positive float is flat or reflex.
        if (!(Cross(b - a, c - a) > float.Epsilon)) return false;
        for (var p = 0; p < count; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideOrOn(a, b, c, points[remaining[p]])) return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="p"/> lies inside the counter-clockwise triangle a, b, c or on its edges.</summary>
    private static bool InsideOrOn(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f && Cross(b - a, p - a) >= 0f;

    private static float Cross(Vector2 x, Vector2 y) => x.X * y.Y - x.Y * y.X;
}
