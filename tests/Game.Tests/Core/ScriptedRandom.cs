/*
 * Lets a test dictate random results and then inspect the ranges that were asked for. Enqueued
 * values are handed out first in, first out, with integers and floats in separate queues; once a
 * queue is empty, its draws fall through to a source with a fixed seed.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Game.Tests.Core;

/// <summary>Integer and float draws come from scripts (then from a seeded source) and are recorded with their ranges.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> script = new();
    private readonly Queue<float> floatScript = new();
    private readonly RandomSource fallback = new(1234);

    public List<(int Min, int Max, int Drawn)> IntDraws { get; } = [];

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) script.Enqueue(v);
    }

    public List<(float Min, float Max, float Drawn)> FloatDraws { get; } = [];

    public void EnqueueFloats(params float[] values)
    {
        foreach (var v in values) floatScript.Enqueue(v);
    }

    /// <summary>
    /// A scripted value is returned as it is, even outside the range: after Enqueue(9), Range(0, 3)
    /// gives 9 and records (0, 3, 9).
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        var value = script.Count > 0 ? script.Dequeue() : fallback.Range(minInclusive, maxExclusive);
        IntDraws.Add((minInclusive, maxExclusive, value));
        return value;
    }

    public float Range(float min, float max)
    {
        var value = floatScript.Count > 0 ? floatScript.Dequeue() : fallback.Range(min, max);
        FloatDraws.Add((min, max, value));
        return value;
    }

    /// <summary>
    /// This and the two properties below bypass the scripts and leave no record.
    /// </summary>
    public float Value => fallback.Value;

    public Vector3 InsideUnitSphere => fallback.InsideUnitSphere;

    public Vector2 OnUnitCircle => fallback.OnUnitCircle;
}
