using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Managers;

/// <summary>A ball's look: a random material and size at every enable, its trail in that colour, and the burst of a multiplied ball.</summary>
public class BallColorControl : Component
{
    public const float BaseScale = 0.2f;
    public const float MinScaleOffset = -0.01f;
    public const float MaxScaleOffset = 0.05f;

    [Serialized] internal MeshRenderer? ballMesh;

    /// <summary>The materials a ball can take, each with "_BaseColor". Empty: the ball keeps the one material it has.</summary>
    [Serialized] internal Material[] colors = [];

    /// <summary>The colour the ball took at its last enable.</summary>
    [Serialized] internal Color selectedColor = Color.White;

    [Serialized] internal TrailRenderer? trail;

    public Color SelectedColor => selectedColor;

    protected override void OnEnabled()
    {
        var random = GameServices.Random;
        if (ballMesh != null && colors.Length > 0) ballMesh.material = colors[random.Range(0, colors.Length)];
        selectedColor = ballMesh?.material?.GetColor(Material.BaseColorName) ?? Color.White;
        var r = random.Range(MinScaleOffset, MaxScaleOffset);
        Transform.LocalScale = new Vector3(BaseScale + r);
        TintTrail();
    }

    /// <summary>A burst from the pool in the ball's colour where the ball is.</summary>
    public void SpawnFX()
    {
        var fx = BallController.Pool.GetGameObjectById(PoolID.Multifx, Transform.Position, Quaternion.Identity);
        var particles = fx.GetComponent<ParticleSystem>();
        if (particles is not null) particles.startColor = selectedColor;
        TintTrail();
    }

    private void TintTrail()
    {
        if (trail == null) return;
        trail.startColor = selectedColor;
        trail.endColor = selectedColor;
    }
}
