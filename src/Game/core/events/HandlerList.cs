namespace Qorvanel.Managers.Events;

/// <summary>
/// One identifier's handlers in registration order, each registration's delegates stored one by one. Adding writes
/// past the end (amortised constant; a delegate sum copies the whole list every time). A raise walks the array and
/// count it found when it began: what is added meanwhile lies beyond that count, and a removal while any raise may be
/// walking copies the array first, so a raise sees its list as it stood, as a delegate value would.
/// </summary>
internal sealed class HandlerList
{
    private Action<BaseArgs?>[] items = [];
    private int count;
    private int raising;
    // True while a running raise may be walking `items`; a removal then must not shift it in place.
    private bool walked;

    /// <summary>A list holding <paramref name="start"/>'s delegates, or none.</summary>
    public HandlerList(Action<BaseArgs?>? start = null)
    {
        if (start is not null) Add(start);
    }

    public int Count => count;

    public void Add(Action<BaseArgs?> callback)
    {
        if (callback.HasSingleTarget)
        {
            Append(callback);
            return;
        }
        foreach (var part in callback.GetInvocationList()) Append((Action<BaseArgs?>)part);
    }

    /// <summary>
    /// Removes the latest run of entries equal to <paramref name="callback"/>'s delegates, as subtracting it from a
    /// delegate would; nothing when there is none.
    /// </summary>
    public void Remove(Action<BaseArgs?> callback)
    {
        if (callback.HasSingleTarget)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                if (!items[i].Equals(callback)) continue;
                RemoveRange(i, 1);
                return;
            }
            return;
        }
        var parts = callback.GetInvocationList();
        for (var start = count - parts.Length; start >= 0; start--)
        {
            var match = true;
            for (var j = 0; j < parts.Length && match; j++) match = items[start + j].Equals(parts[j]);
            if (!match) continue;
            RemoveRange(start, parts.Length);
            return;
        }
    }

    /// <summary>
    /// Removes each of <paramref name="callbacks"/> in order as <see cref="Remove"/> would, in one pass: removing the
    /// latest equal entry k times over is removing the last k equal entries.
    /// </summary>
    public void RemoveEach(IReadOnlyList<Action<BaseArgs?>> callbacks)
    {
        if (callbacks.Count == 0) return;
        var toRemove = new Dictionary<Action<BaseArgs?>, int>(callbacks.Count);
        foreach (var callback in callbacks)
        {
            if (!callback.HasSingleTarget)
            {
                // A run of several delegates matches as a whole: rare enough to take one at a time.
                foreach (var each in callbacks) Remove(each);
                return;
            }
            toRemove[callback] = toRemove.GetValueOrDefault(callback) + 1;
        }
        var kept = walked ? new Action<BaseArgs?>[items.Length] : items;
        var write = count;
        for (var i = count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (toRemove.TryGetValue(item, out var left) && left > 0)
            {
                toRemove[item] = left - 1;
                continue;
            }
            kept[--write] = item;
        }
        var removed = write;
        if (removed == 0) return;
        Array.Copy(kept, removed, kept, 0, count - removed);
        Array.Clear(kept, count - removed, removed);
        count -= removed;
        items = kept;
        walked = false;
    }

    public void Raise(BaseArgs? args)
    {
        var list = items;
        var n = count;
        raising++;
        walked = true;
        try
        {
            for (var i = 0; i < n; i++) list[i](args);
        }
        finally
        {
            if (--raising == 0) walked = false;
        }
    }

    private void Append(Action<BaseArgs?> callback)
    {
        // A raise under way never reads past its own count, so the slot past the end is free to write even now.
        if (count == items.Length)
        {
            var grown = new Action<BaseArgs?>[Math.Max(4, items.Length * 2)];
            Array.Copy(items, grown, count);
            items = grown;
            walked = false;
        }
        items[count++] = callback;
    }

    private void RemoveRange(int start, int length)
    {
        if (walked)
        {
            var copy = new Action<BaseArgs?>[items.Length];
            Array.Copy(items, copy, start);
            Array.Copy(items, start + length, copy, start, count - start - length);
            items = copy;
            walked = false;
        }
        else
        {
            Array.Copy(items, start + length, items, start, count - start - length);
            Array.Clear(items, count - length, length);
        }
        count -= length;
    }
}
