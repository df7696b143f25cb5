namespace Engine.Objects;

/// <summary>
/// An ordered list that can change while it is walked: additions made during a walk join at its end for the next
/// walk, removals leave a hole that is closed later. Adding and removing cost O(1) (a frame that destroys tens of
/// thousands of objects must not pay a list search each); walking allocates nothing.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private readonly List<T?> items = [];
    // Where each item stands in items, by reference (engine objects compare equal to null once destroyed).
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private int walking;
    private int holes;

    public int Count => items.Count - holes;

    /// <summary>Appends the item; one already in the list stays where it is.</summary>
    public void Add(T item)
    {
        if (!slots.TryAdd(item, items.Count)) return;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out var i)) return;
        items[i] = null;
        holes++;
        // Outside a walk, close the holes once they are half the list, so removal stays O(1) amortised.
        if (walking == 0 && holes * 2 > items.Count) Compact();
    }

    /// <summary>Calls <paramref name="visit"/> on each item present when the walk began and not removed since.</summary>
    public void Walk<TState>(TState state, Action<T, TState> visit)
    {
        walking++;
        try
        {
            // Items added during the walk land past this count and wait for the next walk.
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
            if (walking == 0 && holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null) continue;
            if (write != read)
            {
                items[write] = item;
                slots[item] = write;
            }
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
