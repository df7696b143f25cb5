namespace Engine.Objects;

/// <summary>
/// An ordered list of distinct objects, compared by reference, whose membership test and removal cost O(1)
/// amortised: a removal leaves a hole that the next positional read closes. Scene roots, children and the per-frame
/// callback lists use it, so making or destroying tens of thousands of objects stays linear (a plain list searches
/// and shifts each time, and engine objects' own equality makes that search slower still). Small lists keep no
/// index and search by reference. <see cref="Walk"/> visits the items while they change; positional reads wait
/// until no walk is under way.
/// </summary>
internal sealed class OrderedRefList<T> where T : class
{
    // Below this many items a linear search by reference beats keeping a map.
    private const int IndexFrom = 16;

    private readonly List<T?> items = [];
    private Dictionary<T, int>? slots;
    private int holes;
    private int walking;

    public int Count => items.Count - holes;

    public T this[int index]
    {
        get
        {
            Settle();
            return items[index]!;
        }
    }

    public bool Contains(T item) => Find(item) >= 0;

    /// <summary>Appends the item; false (and nothing changes) when it is already in the list.</summary>
    public bool Add(T item)
    {
        if (Find(item) >= 0) return false;
        slots?.Add(item, items.Count);
        items.Add(item);
        if (slots is null && items.Count >= IndexFrom) BuildIndex();
        return true;
    }

    public bool Remove(T item)
    {
        var i = Find(item);
        if (i < 0) return false;
        slots?.Remove(item);
        // A walk holds on to the positions it has yet to reach, so during one every removal leaves a hole.
        if (i == items.Count - 1 && walking == 0)
        {
            items.RemoveAt(i);
            return true;
        }
        items[i] = null;
        holes++;
        // Close the holes once they are half the list, so that a list only ever added to and removed from (never
        // read by position) stays small.
        if (walking == 0 && holes * 2 > items.Count) Settle();
        return true;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> on each item present when the walk began and not removed since. Items added
    /// during the walk join at the end and wait for the next one; walks may nest. Allocation-free.
    /// </summary>
    public void Walk<TState>(TState state, Action<T, TState> visit)
    {
        walking++;
        try
        {
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = items[i];
                if (item is not null) visit(item, state);
            }
        }
        finally
        {
            walking--;
            if (walking == 0) Settle();
        }
    }

    public int IndexOf(T item)
    {
        Settle();
        return Find(item);
    }

    public void Insert(int index, T item)
    {
        Remove(item);
        Settle();
        items.Insert(index, item);
        if (slots is not null) Reindex(index);
        else if (items.Count >= IndexFrom) BuildIndex();
    }

    public T[] ToArray()
    {
        Settle();
        if (items.Count == 0) return [];
        var result = new T[items.Count];
        for (var i = 0; i < result.Length; i++) result[i] = items[i]!;
        return result;
    }

    public Enumerator GetEnumerator()
    {
        Settle();
        return new Enumerator(items);
    }

    private int Find(T item)
    {
        if (slots is not null) return slots.TryGetValue(item, out var i) ? i : -1;
        for (var i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    private void Settle()
    {
        if (holes == 0) return;
        if (walking > 0) throw new InvalidOperationException("The list is being walked: read it by position after the walk.");
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null) continue;
            items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
        if (slots is not null) Reindex(0);
    }

    private void BuildIndex()
    {
        slots = new Dictionary<T, int>(items.Count * 2, ReferenceEqualityComparer.Instance);
        Reindex(0);
    }

    private void Reindex(int from)
    {
        for (var i = from; i < items.Count; i++)
            if (items[i] is { } item) slots![item] = i;
    }

    /// <summary>Walks a settled list; allocation-free.</summary>
    public struct Enumerator(List<T?> items)
    {
        private int index = -1;

        public readonly T Current => items[index]!;

        public bool MoveNext() => ++index < items.Count;
    }
}
