namespace Engine.Objects;

/// <summary>
/// An ordered list that can change while it is walked: additions made during a walk join at its end for the next
/// walk, removals leave a hole that is closed after the walk. Walking allocates nothing.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private readonly List<T?> items = [];
    private readonly List<T> added = [];
    private int walking;
    private int holes;

    public int Count => items.Count - holes + added.Count;

    public void Add(T item)
    {
        if (walking > 0) added.Add(item);
        else items.Add(item);
    }

    public void Remove(T item)
    {
        if (added.Remove(item)) return;
        var i = items.IndexOf(item);
        if (i < 0) return;
        if (walking > 0)
        {
            items[i] = null;
            holes++;
        }
        else
        {
            items.RemoveAt(i);
        }
    }

    /// <summary>Calls <paramref name="visit"/> on each item present when the walk began and not removed since.</summary>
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

    private void Settle()
    {
        if (holes > 0)
        {
            items.RemoveAll(static x => x is null);
            holes = 0;
        }
        if (added.Count > 0)
        {
            items.AddRange(added);
            added.Clear();
        }
    }
}
