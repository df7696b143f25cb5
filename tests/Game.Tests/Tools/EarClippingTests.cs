/*
 * Pins what EarClipping.Triangulate returns for outlines given as flat x, y lists, which Points
 * turns into vectors. Small outlines are checked against exact index lists, an L shape by triangle
 * count, winding and area, and a self-crossing outline only for well-formed output.
 */
using System.Numerics;
using Qorvanel.Utility.Polygons;

namespace Game.Tests.Tools;

public sealed class EarClippingTests
{
    /// <summary>
    /// The exact order of the indices matters here, not just the set of triangles. Outlines of
    /// either winding yield clockwise triangles, while fewer than three points or points on one
    /// line yield an empty list.
    /// </summary>
    public static TheoryData<string, float[], int[]> Cases => new()
    {
        { "triangle, counter-clockwise", [0, 0, 1, 0, 0, 1], [1, 0, 2] },
        { "triangle, clockwise", [0, 0, 0, 1, 1, 0], [1, 2, 0] },
        { "square, counter-clockwise", [0, 0, 1, 0, 1, 1, 0, 1], [3, 2, 1, 1, 0, 3] },
        { "square, clockwise", [0, 0, 0, 1, 1, 1, 1, 0], [0, 1, 2, 2, 3, 0] },
        { "no points", [], [] },
        { "one point", [3, 4], [] },
        { "two points", [0, 0, 1, 1], [] },
        { "three collinear", [0, 0, 1, 1, 2, 2], [] },
        { "four collinear", [0, 0, 1, 0, 2, 0, 3, 0], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triangulate_Table_GivesTheseIndices(string name, float[] xy, int[] expected)
    {
        var indices = EarClipping.Triangulate(Points(xy));

        Assert.True(expected.SequenceEqual(indices), $"{name}: got [{string.Join(", ", indices)}]");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangulate_LShape_CoversItWithClockwiseTriangles(bool reversed)
    {
        // A 2 by 1 foot and a 1 by 2 upright, 4 square units in all. The points run
        // counter-clockwise as listed, so reversing them tests the other winding.
        var points = Points([0, 0, 2, 0, 2, 1, 1, 1, 1, 3, 0, 3]);
        if (reversed) Array.Reverse(points);

        var indices = EarClipping.Triangulate(points);

        Assert.Equal(4 * 3, indices.Length);
        var total = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var area = EarClipping.SignedArea([points[indices[t]], points[indices[t + 1]], points[indices[t + 2]]]);
            Assert.True(area < 0f, $"triangle {t / 3} is not clockwise");
            // Clockwise areas are negative, so subtracting them adds up the covered area; a gap or
            // an overlap alone would move the sum away from 4.
            total -= area;
        }
        Assert.Equal(4f, total, 5);
    }

    [Fact]
    public void Triangulate_SelfCrossingOutline_GivesUpWithWholeTrianglesOnly()
    {
        // A bow-tie: no simple polygon, so the search stops early instead of looping.
        var indices = EarClipping.Triangulate(Points([0, 0, 2, 2, 2, 0, 0, 2, 1, 3]));

        // The outline has five points, hence indices 0 to 4; the number of triangles is not
        // pinned.
        Assert.Equal(0, indices.Length % 3);
        Assert.All(indices, i => Assert.InRange(i, 0, 4));
    }

    internal static Vector2[] Points(float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }
}
