/*
 * Exercises an ordered list of distinct references: adding, removing, inserting, reading by
 * position, and walking it while the callback changes it. Make fills a list with items numbered
 * from 0 and also returns them as an array, so the tests can remove by reference and work out the
 * expected ids from the untouched array. Ids copies the list out for comparison.
 */
using Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class OrderedRefListTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    private static (OrderedRefList<Item> List, Item[] Items) Make(int count)
    {
        var list = new OrderedRefList<Item>();
        var items = Enumerable.Range(0, count).Select(i => new Item(i)).ToArray();
        foreach (var item in items) list.Add(item);
        return (list, items);
    }

    private static int[] Ids(OrderedRefList<Item> list) => list.ToArray().Select(i => i.Id).ToArray();

    // Below and above the size where the list starts keeping an index.
    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void RemoveAndInsert_AnySize_KeepOrderAndPositions(int count)
    {
        var (list, items) = Make(count);
        Assert.False(list.Add(items[1]));
        Assert.True(list.Remove(items[1]));
        Assert.False(list.Remove(items[1]));
        Assert.True(list.Remove(items[count - 1]));
        // Item 3 is still in the list, so the insert has to move it and not hold it twice: with 5
        // items, 0 2 3 becomes 3 0 2.
        list.Insert(0, items[3]);
        var expected = items.Select(i => i.Id).Where(id => id != 1 && id != count - 1 && id != 3).Prepend(3).ToArray();
        Assert.Equal(expected, Ids(list));
        Assert.Equal(expected.Length, list.Count);
        Assert.Equal(0, list.IndexOf(items[3]));
        Assert.Equal(items[0], list[1]);
        Assert.Equal(-1, list.IndexOf(items[1]));
        Assert.False(list.Contains(items[1]));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void Walk_ChangedWhileWalking_VisitsWhatWasThereAndStaysOrdered(int count)
    {
        var (list, items) = Make(count);
        var late = new Item(-1);
        var seen = new List<int>();
        list.Walk(seen, (item, visited) =>
        {
            visited.Add(item.Id);
            if (item.Id != 0) return;
            list.Remove(items[0]);
            list.Remove(items[2]);
            list.Remove(items[count - 1]);
            // Added during the walk, so it is missing from what was seen but ends up last in the
            // list. With 5 items the walk visits 0, 1, 3 and leaves 1, 3, -1.
            list.Add(late);
            // A nested walk sees the same changes and does not close the holes under the outer one.
            list.Walk(0, static (_, _) => { });
        });
        Assert.Equal(items.Select(i => i.Id).Where(id => id != 2 && id != count - 1), seen);
        var expected = items.Select(i => i.Id).Where(id => id != 0 && id != 2 && id != count - 1).Append(-1).ToArray();
        Assert.Equal(expected, Ids(list));
        Assert.Equal(expected.Length, list.Count);
    }

    [Fact]
    public void PositionalRead_DuringWalkAfterRemoval_Throws()
    {
        var (list, items) = Make(4);
        list.Walk(0, (item, _) =>
        {
            if (item != items[0]) return;
            list.Remove(items[1]);
            // Position 0 lies before the removed item, yet reading it is refused as well while the
            // walk runs.
            Assert.Throws<InvalidOperationException>(() => list[0]);
        });
        Assert.Equal([0, 2, 3], Ids(list));
    }

    [Fact]
    public void Remove_AllButOneWithoutReads_WalkAndReadSeeOnlyTheLast()
    {
        var (list, items) = Make(1000);
        // Nothing reads the list between the removals, so the count, the walk and the copy must
        // come out right straight after 999 removals in a row.
        foreach (var item in items.Take(999)) list.Remove(item);
        Assert.Equal(1, list.Count);
        var visits = 0;
        list.Walk(0, (_, _) => visits++);
        Assert.Equal(1, visits);
        Assert.Equal([999], Ids(list));
    }
}
