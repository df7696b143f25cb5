using Engine.Backend;

namespace Engine.Tests.Backend;

public sealed class TriangleBatchTests
{
    public static TheoryData<int[], int, int, int, int> Runs => new()
    {
        // indices, start -> end, lowest and highest corner
        { [0, 1, 2, 2, 1, 3], 0, 6, 0, 3 },
        { [10, 11, 12, 20, 21, 22], 3, 6, 20, 22 },
        // The next triangle would stretch the run past 65 536 vertices: it starts the next run.
        { [0, 1, 2, 65534, 65535, 65536], 0, 3, 0, 2 },
        { [0, 1, 2, 65533, 65534, 65535], 0, 6, 0, 65535 },
        // A triangle whose own corners are too far apart runs alone, drawn from copies.
        { [0, 70_000, 1, 2, 3, 4], 0, 0, int.MaxValue, int.MinValue },
        // A trailing part of a triangle is not drawn.
        { [0, 1, 2, 3], 0, 3, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunEnd_Indices_StopsWhereCornersWouldSpanMoreThanSixteenBits(int[] indices, int start, int end, int lo, int hi)
    {
        Assert.Equal(end, TriangleBatch.RunEnd(indices, start, out var low, out var high));
        Assert.Equal((lo, hi), (low, high));
    }

    [Fact]
    public void RunEnd_ManyTrianglesOnFewCorners_CapsTheRunAtTheIndexBuffer()
    {
        var indices = new int[3 * 70_000];
        for (var i = 0; i < indices.Length; i++) indices[i] = i % 3;

        var end = TriangleBatch.RunEnd(indices, 0, out _, out _);

        Assert.Equal(3 * 65_536, end);
    }
}
