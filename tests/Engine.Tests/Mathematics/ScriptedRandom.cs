using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

/// <summary>
/// A random source that plays back scripted draws: integer ranges take from <see cref="Ints"/>, everything else
/// from <see cref="Values"/> (fractions in [0, 1]) and the sphere from <see cref="Points"/>. Running out, or a
/// scripted integer outside the asked range, fails the test loudly.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    public Queue<int> Ints { get; } = new();

    public Queue<float> Values { get; } = new();

    public Queue<Vector3> Points { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        var value = Next(Ints, "integer");
        if (maxExclusive <= minInclusive) return minInclusive;
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException($"Scripted integer {value} is outside the asked range [{minInclusive}, {maxExclusive}).");
        return value;
    }

    public float Range(float min, float max) => min + (max - min) * Value;

    public float Value => Next(Values, "fraction");

    public Vector3 InsideUnitSphere => Next(Points, "point");

    public Vector2 OnUnitCircle
    {
        get
        {
            var angle = Value * MathF.Tau;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    private static T Next<T>(Queue<T> queue, string what) =>
        queue.TryDequeue(out var value) ? value : throw new InvalidOperationException($"The script has no {what} draw left; queue more before this call.");
}
