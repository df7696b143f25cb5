/*
 * Checks that enabling a ball makes BallColorControl pick a material, size and trail colour, and
 * that SpawnFX places a burst of that colour where the ball is. Tests build the ball inactive,
 * queue the values the rig's random source hands out where a draw matters, and then activate it.
 * The queueing has to come before the activation, because the draws happen during it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Managers.Pool;

namespace Game.Tests.Gameplay;

public sealed class BallLookTests : IDisposable
{
    private static readonly Material[] Colors =
    [
        new(MaterialShader.Lit, new Color(1, 0, 0)),
        new(MaterialShader.Lit, new Color(0, 1, 0)),
        new(MaterialShader.Lit, new Color(0, 0, 1)),
    ];

    private readonly PlayRig rig = new(withPool: true);

    public void Dispose() => rig.Dispose();

    private BallColorControl Ball(Material[] colors, Material? own = null)
    {
        var go = rig.Object("Ball");
        // Switched off before the component is added, so the enable code runs only when a test
        // activates the ball, with its mesh, trail and colours already set.
        go.SetActive(false);
        var look = go.AddComponent<BallColorControl>();
        look.ballMesh = go.AddComponent<MeshRenderer>();
        look.ballMesh.material = own;
        look.trail = go.AddComponent<TrailRenderer>();
        look.colors = colors;
        return look;
    }

    /// <summary>
    /// The expected scale is 0.2 plus the drawn offset on each axis: -0.01 gives 0.19 and 0.05
    /// gives 0.25, the two ends of the range.
    /// </summary>
    [Theory]
    [InlineData(0, -0.01f, 0.19f)]
    [InlineData(2, 0.05f, 0.25f)]
    [InlineData(1, 0.02f, 0.22f)]
    public void OnEnabled_EachEnable_TakesARandomMaterialSizeAndTrailColour(int drawn, float offset, float scale)
    {
        var look = Ball(Colors);
        rig.Game.Random.Enqueue(drawn);
        rig.Game.Random.EnqueueFloats(offset);

        look.GameObject.SetActive(true);

        Assert.Same(Colors[drawn], look.ballMesh!.material);
        Assert.Equal(Colors[drawn].baseColor, look.SelectedColor);
        Assert.Equal(new Vector3(scale), look.Transform.LocalScale, new Tolerance(1e-5f));
        Assert.Equal(look.SelectedColor, look.trail!.startColor);
        Assert.Equal(look.SelectedColor, look.trail.endColor);
        // The recorded draws pin the ranges asked for as well as the results: the 3 is the number
        // of materials.
        Assert.Contains((0, 3, drawn), rig.Game.Random.IntDraws);
        Assert.Contains((-0.01f, 0.05f, offset), rig.Game.Random.FloatDraws);
    }

    [Fact]
    public void OnEnabled_NoColours_KeepsTheBallsOwnMaterial()
    {
        var own = new Material(MaterialShader.Lit, new Color(1, 1, 0));
        var look = Ball([], own);

        look.GameObject.SetActive(true);

        Assert.Same(own, look.ballMesh!.material);
        Assert.Equal(own.baseColor, look.SelectedColor);
    }

    [Fact]
    public void SpawnFX_TakesABurstInTheBallsColour()
    {
        var look = Ball(Colors);
        rig.Game.Random.Enqueue(1);
        look.GameObject.SetActive(true);
        look.Transform.Position = new Vector3(1, 2, 0);

        look.SpawnFX();

        var parent = rig.Pool!.PoolParent!;
        // Single throws unless exactly one child of the pool's parent has this name, so a missing
        // or doubled burst fails here.
        var fx = Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).Single(t => t.Name == nameof(PoolID.Multifx));
        Assert.Equal(new Vector3(1, 2, 0), fx.Position);
        Assert.Equal(Colors[1].baseColor, fx.GetComponent<ParticleSystem>()!.startColor);
    }
}
