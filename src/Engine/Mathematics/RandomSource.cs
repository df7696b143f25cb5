using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// The shared random source: xoshiro128** seeded through SplitMix64. The same seed gives the same draws on every
/// machine and runtime, which <see cref="System.Random"/> does not promise. Not thread-safe; one per game.
/// </summary>
public sealed class RandomSource : IRandomSource
{
    // 2^24 - 1: the draws for Value are 24-bit, exactly what a float's mantissa holds.
    private const float ValueSteps = 16777215f;

    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>Seeds from the system's entropy; <see cref="Seed"/> tells which seed was picked, so a run can be replayed.</summary>
    public RandomSource()
        : this(System.Random.Shared.Next())
    {
    }

    public RandomSource(int seed)
    {
        Seed = seed;
        var mix = (ulong)(uint)seed;
        var a = SplitMix64(ref mix);
        var b = SplitMix64(ref mix);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
    }

    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    public float Range(float min, float max)
    {
        var t = Value;
        // The weighted form cannot overflow for far-apart bounds and gives each bound exactly at t = 0 and 1.
        var value = min * (1f - t) + max * t;
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    public float Value => (NextUInt() >> 8) / ValueSteps;

    public Vector3 InsideUnitSphere
    {
        get
        {
            // Rejection from the cube keeps the spread even; on average under two tries.
            while (true)
            {
                var point = new Vector3(Signed(), Signed(), Signed());
                if (point.LengthSquared() <= 1f) return point;
            }
        }
    }

    public Vector2 OnUnitCircle
    {
        get
        {
            var angle = (NextUInt() >> 8) * (MathF.Tau / 16777216f);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    private float Signed() => Value * 2f - 1f;

    /// <summary>An unbiased integer in [0, <paramref name="bound"/>) (Lemire's multiply-and-reject).</summary>
    private uint Below(uint bound)
    {
        var product = (ulong)NextUInt() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
