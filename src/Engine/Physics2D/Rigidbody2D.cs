using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

/// <summary>
/// A 2D rigid body in the app's <see cref="PhysicsWorld2D"/>, moving in the x-y plane. It leaves the simulation
/// while its object is inactive and returns at rest at its transform's pose. Each step reads back a transform moved
/// by code, simulates, applies <see cref="Constraints"/>, then writes x, y and the angle about z to the transform
/// (its z is kept).
/// </summary>
[Scenes.OnePerObject]
public sealed class Rigidbody2D : Component, IRegistered
{
    private RigidbodyType2D bodyType;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private RigidbodyConstraints2D constraints;
    private Vector2 velocity;
    private float angularVelocity;
    private bool continuousCollision;

    /// <summary>The simulation body; kept, switched off, while <see cref="Parked"/>.</summary>
    internal Body? Body;

    /// <summary>Inactive with its body kept for the next enable, as pools expect.</summary>
    internal bool Parked;

    /// <summary>The body while it is in the simulation.</summary>
    private Body? Sim => Parked ? null : Body;

    int IRegistered.RegistryIndex { get; set; } = -1;
    internal long SyncedVersion = -1;
    internal readonly List<Collider2D> Colliders = [];
    /// <summary>The body's pose before the step, in the 2D engine's units.</summary>
    internal nkast.Aether.Physics2D.Common.Vector2 StepStartPosition;
    internal float StepStartAngle;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            if (Sim is not { } live) return;
            live.BodyType = ToAether(value);
            World.ApplyMass(this);
            live.Awake = true;
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, spread over the colliders by area. Must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A 2D body's mass must be a positive number.");
            mass = value;
            if (Sim is not null) World.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (Refusal.NotFinite(this, "drag", value)) return;
            drag = Math.Max(0f, value);
            if (Sim is { } live) live.LinearDamping = drag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (Refusal.NotFinite(this, "angular drag", value)) return;
            angularDrag = Math.Max(0f, value);
            if (Sim is { } live) live.AngularDamping = angularDrag;
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (Refusal.NotFinite(this, "gravity scale", value)) return;
            gravityScale = value;
            if (Sim is { } live) live.IgnoreGravity = value != 1f;
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value & RigidbodyConstraints2D.FreezeAll;
            if (Sim is not { } live) return;
            live.FixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
            live.Awake = true;
        }
    }

    /// <summary>
    /// Sweeps this body between steps so that it cannot tunnel through thin colliders (off by default: contacts are
    /// found at the step's end pose, which costs far less with many bodies).
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Sim is not { } live) return;
            var was = live.IsBullet;
            ApplyContinuous(live);
            PhysicsWorld2D.CountContinuous(live.IsBullet, was);
        }
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Sim is { } live ? Planar.ToNumerics(live.LinearVelocity) : velocity;
        set
        {
            if (Refusal.NotFinite(this, "velocity", value)) return;
            velocity = value;
            if (Sim is { } live) live.LinearVelocity = Planar.ToAether(value);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Sim is { } live ? live.AngularVelocity * Rotations.Rad2Deg : angularVelocity;
        set
        {
            if (Refusal.NotFinite(this, "angular velocity", value)) return;
            angularVelocity = value;
            if (Sim is { } live) live.AngularVelocity = value * Rotations.Deg2Rad;
        }
    }

    /// <summary>The body's position in the plane (the transform's x and y after the last step).</summary>
    public Vector2 Position => Sim is { } live ? Planar.ToNumerics(live.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's angle about z in degrees.</summary>
    public float Rotation => (Sim?.Rotation ?? Planar.AngleZ(Transform.Rotation)) * Rotations.Rad2Deg;

    public bool IsAwake => Sim?.Awake ?? false;

    internal PhysicsWorld2D World => PhysicsWorld2D.Of(App);

    /// <summary>Pushes the body: a force acts over the next step, an impulse at once. Only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Refusal.NotFinite(this, "force", force)) return;
        if (Sim is not { } live || bodyType != RigidbodyType2D.Dynamic) return;
        switch (mode)
        {
            case ForceMode2D.Force:
                live.ApplyForce(Planar.ToAether(force));
                break;
            case ForceMode2D.Impulse:
                live.ApplyLinearImpulse(Planar.ToAether(force));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    public void WakeUp()
    {
        if (Sim is { } live) live.Awake = true;
    }

    protected internal override void OnEnabled() => World.AddBody(this);

    protected internal override void OnDisabled() => World.RemoveBody(this);

    protected internal override void OnDestroyed() => World.ForgetBody(this);

    /// <summary>Copies the component's settings onto a fresh simulation body.</summary>
    internal void Configure(Body body)
    {
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = gravityScale != 1f;
        body.FixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        ApplyContinuous(body);
        velocity = default;
        angularVelocity = 0f;
    }

    private void ApplyContinuous(Body body)
    {
        // The engine sweeps a pair when either body asks for it; only a body marked continuous ever does.
        body.IsBullet = continuousCollision;
        body.IgnoreCCD = !continuousCollision;
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
