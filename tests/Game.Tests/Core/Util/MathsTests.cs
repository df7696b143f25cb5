/*
 * Fixes the edge behaviour of the small math helpers: Remap, FindClosest, WzVector2Int and the
 * layer mask test. Most cases are plain values; FindClosest alone needs objects in the app, which
 * At places. The tables hold the cases where a rewrite would easily differ, such as reversed
 * ranges, ties, rounding of negatives and overflow.
 */
using System.Numerics;
using Engine.Objects;
using Qorvanel.Extensions;
using Qorvanel.Utility;

namespace Game.Tests.Core.Util;

public sealed class MathsTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Either range may run backwards: 2 in 10..0 is (2 - 10) / (0 - 10) = 0.8 of the way. Values
    /// outside the source range stop at the nearer target end, and a source range of zero width
    /// gives the target's start instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(-3f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(7f, 4f, 4f, 1f, 2f, 1f)]
    [InlineData(4f, 4f, 4f, 1f, 2f, 1f)]
    [InlineData(2f, 10f, 0f, 0f, 1f, 0.8f)]
    [InlineData(15f, 0f, 10f, 100f, 0f, 0f)]
    [InlineData(-5f, 10f, 0f, 100f, 0f, 0f)]
    [InlineData(540f, 0f, 1080f, 0f, 300f, 150f)]
    [InlineData(540f, 0f, 0f, 0f, 300f, 0f)]
    public void Remap_Table_MapsLinearlyAndClampsToTheTargetRange(float value, float x1, float y1, float x2, float y2, float expected)
    {
        Assert.Equal(expected, WzMathf.Remap(value, x1, y1, x2, y2), 5);
    }

    [Fact]
    public void Remap_NotANumber_GivesNotANumber()
    {
        // The clamp must let NaN through and not turn it into one of the ends.
        Assert.True(float.IsNaN(WzMathf.Remap(float.NaN, 0f, 10f, 0f, 100f)));
    }

    private Marker At(string name, Vector3 position)
    {
        var go = new GameObject(game.App, name, ui: false);
        go.Transform.Position = position;
        return go.AddComponent<Marker>();
    }

    [Fact]
    public void FindClosest_DistancesThreeOneOne_ReturnsTheEarliestOfTheTie()
    {
        var origin = new Vector3(1, 1, 1);
        var far = At("far", origin + new Vector3(3, 0, 0));
        var near = At("near", origin + new Vector3(0, -1, 0));
        var tie = At("tie", origin + new Vector3(0, 0, 1));

        // near and tie are both 1 away, so the earlier in the list wins; a comparison that accepts
        // equal distances would return tie.
        Assert.Same(near, WzMathf.FindClosest(origin, [far, near, tie]));
        Assert.Same(far, WzMathf.FindClosest(origin, [far]));
        Assert.Throws<ArgumentOutOfRangeException>(() => WzMathf.FindClosest(origin, new List<Marker>()));
    }

    /// <summary>
    /// Rounding down would turn -2.9 into -3, and rounding to nearest would turn 2.9 into 3; both
    /// ways of setting the vector must cut the fraction off.
    /// </summary>
    [Theory]
    [InlineData(2.9f, -2.9f, 2, -2)]
    [InlineData(0.5f, -0.5f, 0, 0)]
    [InlineData(-7f, 7.999f, -7, 7)]
    public void WzVector2Int_FromFloats_TruncatesTowardZero(float x, float y, int expectedX, int expectedY)
    {
        var made = new WzVector2Int(new Vector2(x, y));
        var set = new WzVector2Int(100, 100);
        set.SetFromVector2(new Vector2(x, y));

        Assert.Equal((expectedX, expectedY), (made.X, made.Y));
        Assert.Equal((expectedX, expectedY), (set.X, set.Y));
    }

    [Fact]
    public void WzVector2Int_Add_AddsAndWrapsOnOverflow()
    {
        // The fractions are gone before the addition: (2, -2) plus (1, 1) is (3, -1).
        var v = new WzVector2Int(new Vector2(2.9f, -2.9f));
        v.Add(new WzVector2Int(1, 1));
        Assert.Equal(new Vector2(3, -1), v.GetVector2());

        var edge = new WzVector2Int(int.MaxValue, int.MinValue);
        edge.Add(new WzVector2Int(1, -1));
        Assert.Equal((int.MinValue, int.MaxValue), (edge.X, edge.Y));
    }

    /// <summary>
    /// Mask 10 has bits 1 and 3 set. A C# int shift uses only the low five bits of its count, so 33
    /// and 35 act as 1 and 3, and -1 acts as 31.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(33, true)]
    [InlineData(35, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void LayerMaskContains_MaskTen_TestsTheLayerModulo32(int layer, bool expected)
    {
        Assert.Equal(expected, LayerMaskExtension.Contains(10, layer));
    }

    [Fact]
    public void LayerMaskContains_TopBit_ReadsLayer31AndMinusOne()
    {
        // Only the sign bit is set here, so the masked value is negative and a check for greater
        // than zero would miss it.
        Assert.True(LayerMaskExtension.Contains(int.MinValue, 31));
        Assert.True(LayerMaskExtension.Contains(int.MinValue, -1));
        Assert.False(LayerMaskExtension.Contains(int.MinValue, 30));
    }
}
