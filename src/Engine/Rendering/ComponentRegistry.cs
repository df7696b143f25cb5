using Engine.Objects;

namespace Engine.Rendering;

/// <summary>A component that remembers its place in one <see cref="ComponentRegistry{T}"/>, so removal is O(1).</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// The live components of one kind (added when enabled, removed when disabled), walked by index every frame without
/// allocating. Removal swaps the last entry into the hole, so the order is registration order until a removal.
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component, IRegistered
{
    private T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.RegistryIndex = Count;
        items[Count++] = item;
    }

    public void Remove(T item)
    {
        var i = item.RegistryIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(items[i], item)) return;
        var last = items[--Count];
        items[i] = last;
        last.RegistryIndex = i;
        items[Count] = null!;
        item.RegistryIndex = -1;
    }
}
