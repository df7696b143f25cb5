using System.Numerics;
using Engine.Objects;
using Qorvanel.Managers;

namespace Qorvanel.Utility;

/// <summary>
/// A camera that chases one of several anchors (one per camera mode) with critically damped smoothing, late in
/// every frame, and looks at <see cref="lookAt"/>, rolling its up toward <see cref="rollTo"/>'s when that is set.
/// While <see cref="shakeDuration"/> is above 0 it shakes about the current anchor instead of chasing: a new
/// component shakes for its first <see cref="shakeDuration"/> seconds, and <see cref="Shake"/> starts 0.5 s more.
/// </summary>
public class ChaseCam : Component
{
    public const float ShakeSeconds = 0.5f;

    public Transform? lookAt;

    /// <summary>The anchors, one per camera mode.</summary>
    public Transform?[] moveTo = [];

    public Transform? rollTo;

    /// <summary>Smoothing time of the chase and the roll, seconds.</summary>
    public float chaseTime = 0.5f;

    /// <summary>Remaining shake, seconds of game time.</summary>
    public float shakeDuration = 0.5f;

    /// <summary>Radius of the random shake offset, world units.</summary>
    public float shakeAmount = 0.7f;

    /// <summary>How fast the shake runs down, per second of game time.</summary>
    public float decreaseFactor = 1f;

    private Vector3 shakeMoveTo;
    private Vector3 mVelocity;
    private Vector3 mRollVelocity;
    private int cameraMode;
    private float chaseTimeReserve;

    public int CameraMode => cameraMode;

    protected override void OnCreated() => chaseTimeReserve = chaseTime;

    protected override void OnLateUpdate()
    {
        var dt = App.Time.DeltaTime;
        if (shakeDuration > 0f)
        {
            if (!TryAnchor(out var anchor))
            {
                // Nothing to shake about: the shake is over.
                shakeDuration = 0f;
                return;
            }
            var a = AnchorInParentSpace(anchor);
            Transform.LocalPosition = shakeMoveTo + a + GameServices.Random.InsideUnitSphere * shakeAmount;
            shakeDuration -= dt * decreaseFactor;
            return;
        }
        if (TryAnchor(out var target))
            Transform.Position = SmoothDamp.Vector(Transform.Position, target.Position, ref mVelocity, chaseTime, dt);
        if (lookAt == null) return;
        if (rollTo != null)
        {
            var up = SmoothDamp.Vector(Transform.Up, rollTo.Up, ref mRollVelocity, chaseTime, dt);
            Transform.LookAt(lookAt.Position, up);
        }
        else
        {
            Transform.LookAt(lookAt.Position, Vector3.UnitY);
        }
    }

    /// <summary>Follows four times more slowly than at creation.</summary>
    public void DisableRotation() => chaseTime = chaseTimeReserve * 4f;

    /// <summary>Follows at the speed it had at creation.</summary>
    public void EnableRotation() => chaseTime = chaseTimeReserve;

    /// <summary>Moves the current anchor to the local position (−6, 0, 0).</summary>
    /// <exception cref="InvalidOperationException">There is no anchor for the current mode.</exception>
    public void Finish() => RequireAnchor().LocalPosition = new Vector3(-6f, 0f, 0f);

    /// <summary>Shakes for 0.5 s (at <see cref="decreaseFactor"/> 1) about where the camera stands now, relative to its anchor.</summary>
    /// <exception cref="InvalidOperationException">There is no anchor for the current mode.</exception>
    public void Shake()
    {
        shakeMoveTo = Transform.LocalPosition - AnchorInParentSpace(RequireAnchor());
        shakeDuration = ShakeSeconds;
    }

    /// <summary>Chases anchor <paramref name="cMode"/>; a mode outside the anchors (negative, or at or above their count) is ignored.</summary>
    public void SetCameraMode(int cMode)
    {
        if (cMode >= 0 && cMode < moveTo.Length) cameraMode = cMode;
    }

    // The anchor is expressed where the camera's local position lives (its parent's space; world space without a
    // parent), so offset + anchor is a local position about the anchor and the shake stays put.
    private Vector3 AnchorInParentSpace(Transform anchor) =>
        Transform.Parent is { } parent ? parent.InverseTransformPoint(anchor.Position) : anchor.Position;

    private bool TryAnchor(out Transform anchor)
    {
        anchor = null!;
        if (moveTo is null || cameraMode < 0 || cameraMode >= moveTo.Length) return false;
        var found = moveTo[cameraMode];
        if (found == null) return false;
        anchor = found;
        return true;
    }

    private Transform RequireAnchor() =>
        TryAnchor(out var anchor)
            ? anchor
            : throw new InvalidOperationException($"ChaseCam on '{Name}' has no anchor for camera mode {cameraMode}: give moveTo at least {cameraMode + 1} transforms.");
}
