using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Objects;

/// <summary>
/// Asks the processor to start loading an object's fields ahead of use. The frame's walks over thousands of
/// components each chase a few references per item; in a large scene those miss the cache one after another, and
/// a walk that names the items a few places ahead keeps those loads in flight together.
/// </summary>
internal static class CachePrefetch
{
    /// <summary>The object's first <paramref name="lines"/> cache lines (64 bytes each); nothing for null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 1)
    {
        if (o is null || !Sse.IsSupported) return;
        // Taken and used at once; should the collector move the object in between, the hint is only wasted.
        var at = (byte*)Unsafe.AsPointer(ref Unsafe.As<Fields>(o).First);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }

    /// <summary>The cache line holding <paramref name="item"/>, an array element or a field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void At<T>(ref T item)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref item));
    }

    // Only ever laid over other objects, to reach their first field; never made or written.
#pragma warning disable CS0649
    private sealed class Fields
    {
        public byte First;
    }
#pragma warning restore CS0649
}
