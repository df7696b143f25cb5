using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Objects;

namespace Bench.Objects;

/// <summary>
/// World-space reads of the leaf of a chain of <see cref="Depth"/> transforms: rotation and lossy scale, with the
/// chain still, and after its root moved (each read then sees a stale chain, as physics does after writing poses).
/// Peer: the world position, which comes from the cached world matrix. A still chain's reads should cost the same
/// at any depth.
/// </summary>
[MemoryDiagnoser]
public class TransformReadBench
{
    private Transform root = null!;
    private Transform leaf = null!;
    private float step;

    [Params(1, 4, 16)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Build()
    {
        var app = new App();
        root = new GameObject(app, "root", ui: false).Transform;
        var t = root;
        for (var i = 1; i < Depth; i++)
        {
            var child = new GameObject(app, "t", ui: false).Transform;
            child.SetParent(t, false);
            child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
            child.LocalScale = new Vector3(1.1f, 0.9f, 1f);
            t = child;
        }
        leaf = t;
    }

    [Benchmark(Baseline = true, Description = "peer: still chain, leaf Position")]
    public Vector3 Position() => leaf.Position;

    [Benchmark(Description = "still chain, leaf Rotation + LossyScale")]
    public float StillRotationAndScale() => leaf.Rotation.W + leaf.LossyScale.X;

    [Benchmark(Description = "root moved, leaf Rotation + LossyScale")]
    public float MovedRotationAndScale()
    {
        step += 0.001f;
        root.LocalPosition = new Vector3(step, 0f, 0f);
        return leaf.Rotation.W + leaf.LossyScale.X;
    }

    [Benchmark(Description = "root moved, leaf Position")]
    public Vector3 MovedPosition()
    {
        step += 0.001f;
        root.LocalPosition = new Vector3(step, 0f, 0f);
        return leaf.Position;
    }
}
