using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Mathematics;

/// <summary>
/// A 64-bit running hash, for noticing that something changed (a fingerprint of what was compiled from it): with 32
/// bits, one edit in four billion would go unseen. Each value is mixed before it is folded in, so values of any
/// size spread over every bit. Not for security and not stable across runs: objects count by identity.
/// </summary>
public struct Hash64
{
    private ulong state;

    public Hash64() => state = 0xCBF29CE484222325UL;

    public void Add(long value) => state = BitOperations.RotateLeft(state ^ Mix((ulong)value), 29) * 0x9E3779B97F4A7C15UL;

    public void Add(int value) => Add((long)value);

    public void Add(bool value) => Add(value ? 1L : 0L);

    /// <summary>By its bits: 0 and -0 differ, as a NaN's payloads do.</summary>
    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    /// <summary>By its length and characters; null differs from "".</summary>
    public void Add(string? value)
    {
        if (value is null)
        {
            Add(-1L);
            return;
        }
        Add(value.Length);
        var i = 0;
        for (; i + 4 <= value.Length; i += 4)
            Add((long)(value[i] | ((ulong)value[i + 1] << 16) | ((ulong)value[i + 2] << 32) | ((ulong)value[i + 3] << 48)));
        for (; i < value.Length; i++) Add(value[i]);
    }

    /// <summary>By identity: another object in its place is a change, one edited in place is not.</summary>
    public void AddIdentity(object? value) => Add(value is null ? 0 : RuntimeHelpers.GetHashCode(value));

    public readonly ulong Value => Mix(state);

    // The 64-bit finaliser of SplitMix64: every input bit reaches every output bit.
    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
