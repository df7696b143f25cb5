using System.Numerics;
using Engine.Objects;

/// <summary>
/// Follows <see cref="target"/> at <see cref="offset"/> every physics step, covering <see cref="smoothSpeed"/> of
/// the remaining distance per step (so the same pace at any frame rate), and looks at it.
/// </summary>
public class CameraController : Component
{
    public Transform? target;

    /// <summary>Fraction of the remaining distance covered per physics step, clamped to 0..1.</summary>
    public float smoothSpeed = 0.125f;

    /// <summary>Added to the target's world position.</summary>
    public Vector3 offset;

    protected override void OnFixedUpdate()
    {
        if (target == null) return;
        var desired = target.Position + offset;
        var position = Transform.Position;
        Transform.Position = position + (desired - position) * Math.Clamp(smoothSpeed, 0f, 1f);
        Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
