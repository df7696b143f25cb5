/*
 * Covers the list extensions Shuffle, Swap and Wz_Remove, which change the list in place. The
 * shuffle tests feed draws through the game's scripted random source and read back the recorded
 * ranges, so both the order of draws and the resulting order are fixed. Changing the direction or
 * the bounds of the shuffle breaks them even if the result is still random.
 */
using Qorvanel.Extensions;

namespace Game.Tests.Core.Util;

public sealed class ListExtensionTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Shuffle_ScriptedDraws_DrawsFromTheLastPositionDownAndSwapsThere()
    {
        // n = 5: k in 0..5 for position 4, 0..4 for 3, 0..3 for 2, 0..2 for 1.
        game.Random.Enqueue(1, 3, 0, 0);
        // Five elements need four draws, since position 0 has nothing left to swap with.
        var list = new List<string> { "a", "b", "c", "d", "e" };

        var result = list.Shuffle();

        Assert.Same(list, result);
        // Each entry is minimum, exclusive maximum and value drawn, so a position can also draw
        // itself.
        Assert.Equal([(0, 5, 1), (0, 4, 3), (0, 3, 0), (0, 2, 0)], game.Random.IntDraws);
        // swap(4,1): a e c d b; swap(3,3): same; swap(2,0): c e a d b; swap(1,0): e c a d b.
        Assert.Equal(["e", "c", "a", "d", "b"], list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_ShortList_DrawsNothingAndLeavesIt(int count)
    {
        var list = Enumerable.Range(7, count).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(7, count), list);
        Assert.Empty(game.Random.IntDraws);
    }

    /// <summary>
    /// Only position 1 draws: 0 swaps it with position 0, while 1 swaps it with itself and changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 1 })]
    [InlineData(1, new[] { 1, 2 })]
    public void Shuffle_TwoElements_SwapsOnlyWhenTheDrawIsZero(int draw, int[] expected)
    {
        game.Random.Enqueue(draw);
        var list = new List<int> { 1, 2 };

        list.Shuffle();

        Assert.Equal(expected, list);
    }

    [Fact]
    public void Shuffle_UnscriptedSource_KeepsTheSameElements()
    {
        var list = Enumerable.Range(0, 50).ToList();

        list.Shuffle();

        // Sorting the result shows that no element was lost or doubled, whatever the order.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.Equal(49, game.Random.IntDraws.Count);
    }

    [Theory]
    [InlineData(0, 2, new[] { "c", "b", "a" })]
    [InlineData(2, 2, new[] { "a", "b", "c" })]
    [InlineData(1, 0, new[] { "b", "a", "c" })]
    public void Swap_Indices_ExchangesTheTwo(int a, int b, string[] expected)
    {
        var list = new List<string> { "a", "b", "c" };

        list.Swap(a, b);

        Assert.Equal(expected, list);
    }

    [Fact]
    public void Swap_IndexOutOfRange_FailsBeforeWriting()
    {
        var list = new List<string> { "a", "b", "c" };

        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(-1, 0));
        // Neither failed call may leave a half-done swap, so both indices must be checked or read
        // before the first write.
        Assert.Equal(["a", "b", "c"], list);
    }

    /// <summary>
    /// Removing 2 takes out the one at index 1 and keeps the later one. The missing 9 leaves the
    /// list alone but is still returned, so the return value does not tell whether anything was
    /// removed.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 3, 2, 4 })]
    [InlineData(9, new[] { 1, 2, 3, 2, 4 })]
    public void WzRemove_Value_RemovesTheFirstEqualAndReturnsTheValue(int value, int[] expected)
    {
        var list = new List<int> { 1, 2, 3, 2, 4 };

        Assert.Equal(value, list.Wz_Remove(value));
        Assert.Equal(expected, list);
    }
}
