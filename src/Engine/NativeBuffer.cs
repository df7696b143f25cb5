using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A growable array of plain structs in native memory, zeroed when made and freed when the buffer is collected.
/// For data big enough to land on the large-object heap, where every allocation spends the budget of a full
/// collection: the draw list's vertices (a burst of particles takes them to hundreds of thousands for a frame),
/// sound samples and texture pixels (megabytes each at start). Whoever reads its memory through a span or pointer
/// keeps the buffer (or its owner) reachable meanwhile.
/// </summary>
internal sealed unsafe class NativeBuffer<T> where T : unmanaged
{
    private T* items;

    public NativeBuffer(int capacity)
    {
        Capacity = Math.Max(1, capacity);
        items = (T*)NativeMemory.AllocZeroed((nuint)Capacity, (nuint)sizeof(T));
    }

    ~NativeBuffer() => NativeMemory.Free(items);

    public int Capacity { get; private set; }

    public ref T this[int index] => ref items[index];

    public Span<T> AsSpan(int start, int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)start + (ulong)(uint)length, (ulong)Capacity, nameof(length));
        return new Span<T>(items + start, length);
    }

    /// <summary>Makes room for <paramref name="needed"/> items (at least doubling), keeping the ones held.</summary>
    public void Grow(int needed)
    {
        if (needed <= Capacity) return;
        var capacity = Math.Max(needed, Capacity * 2);
        items = (T*)NativeMemory.Realloc(items, (nuint)capacity * (nuint)sizeof(T));
        Capacity = capacity;
    }
}
