using System.Numerics;

/// <summary>The anchors and pivot of a rect transform as one value; the overlay sets all three to one point.</summary>
public struct Anchor
{
    public Vector2 min;
    public Vector2 max;
    public Vector2 pivot;

    public Anchor(Vector2 min, Vector2 max, Vector2 pivot)
    {
        this.min = min;
        this.max = max;
        this.pivot = pivot;
    }

    /// <summary>The point of the parent rect that <paramref name="anchor"/> names, x left to right, y bottom to top; (0, 0) for a value outside 0..8.</summary>
    public static Vector2 PointOf(Anchors anchor)
    {
        var value = (int)anchor;
        if (value is < 0 or > 8) return Vector2.Zero;
        return new Vector2((value % 3) * 0.5f, 1f - (value / 3) * 0.5f);
    }
}
