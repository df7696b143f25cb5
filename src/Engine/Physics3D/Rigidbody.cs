using System.Numerics;
using Engine.Objects;
using Jitter2.Dynamics;

namespace Engine.Physics3D;

/// <summary>
/// A 3D rigid body. While enabled it owns a body in the app's <see cref="PhysicsWorld"/>; colliders on its object
/// and descendants (up to a nested body) are its shapes. Each physics step reads back a transform moved by code,
/// simulates, applies <see cref="Constraints"/>, then writes the pose to the transform.
/// </summary>
[Scenes.OnePerObject]
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal RigidBody? Body;
    internal long SyncedVersion = -1;
    internal readonly List<Collider> Colliders = [];
    internal Vector3 PendingAcceleration;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms; it stays when colliders are disabled. Must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            mass = value;
            if (Body is not null) World.ApplyMass(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by code (through its transform) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = default;
                Body.AngularVelocity = default;
            }
            Body.SetActivationState(true);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (Refusal.NotFinite(this, "drag", value)) return;
            drag = Math.Max(0f, value);
            if (Body is not null) ApplyDamping();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (Refusal.NotFinite(this, "angular drag", value)) return;
            angularDrag = Math.Max(0f, value);
            if (Body is not null) ApplyDamping();
        }
    }

    /// <summary>Frozen axes; they hold exactly across steps. Settable at run time.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value & RigidbodyConstraints.FreezeAll;
            if (Body is not null) ApplyAllowedMotion();
        }
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            if (Refusal.NotFinite(this, "velocity", value)) return;
            velocity = value;
            if (Body is null) return;
            Body.Velocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (Refusal.NotFinite(this, "angular velocity", value)) return;
            angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>True while the simulation lets the body sleep.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    internal PhysicsWorld World => PhysicsWorld.Of(App);

    /// <summary>
    /// Pushes the body. Force and acceleration act over the next physics step; impulse and velocity change act at
    /// once. Does nothing to a kinematic or disabled body.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Refusal.NotFinite(this, "force", force)) return;
        if (Body is null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Body.Velocity = (Vector3)Body.Velocity + force / mass;
                break;
            case ForceMode.VelocityChange:
                Body.Velocity = (Vector3)Body.Velocity + force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        Body.SetActivationState(true);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnEnabled() => World.AddBody(this);

    protected internal override void OnDisabled()
    {
        if (Body is not null)
        {
            velocity = Body.Velocity;
            angularVelocity = Body.AngularVelocity;
        }
        World.RemoveBody(this);
    }

    /// <summary>Copies the component's settings onto a freshly created physics body.</summary>
    internal void Configure(RigidBody body)
    {
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        ApplyDamping();
        ApplyAllowedMotion();
        // A body returns from an inactive object at rest, where its transform is.
        velocity = default;
        angularVelocity = default;
        PendingAcceleration = default;
    }

    private void ApplyDamping()
    {
        // Jitter damps a fixed fraction per step; this is the fraction that matches drag per second at the fixed step.
        var dt = Time.Clock.FixedDeltaTime;
        Body!.Damping = (linear: StepFraction(drag, dt), angular: StepFraction(angularDrag, dt));
    }

    private static float StepFraction(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    private void ApplyAllowedMotion()
    {
        // Constraint bits sit one place above the engine's axis bits (position x = 2 here, linear x = 1 there).
        var frozen = (MotionAxes)((int)constraints >> 1) & MotionAxes.All;
        Body!.AllowedMotion = MotionAxes.All & ~frozen;
    }
}
