using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Jitter2.Collision.Shapes;

namespace Engine.Physics3D;

/// <summary>
/// Base of the 3D colliders. A collider joins the nearest enabled <see cref="Rigidbody"/> on its object or an
/// ancestor; without one it is static and follows its transform. Triggers take no part in the simulation but are
/// found by queries. Queries see a collider from the moment it is enabled, at its transform's current pose.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private long geometryVersion = -1;
    private int geometryStamp = -1;
    private ShapeGeometry geometry;

    /// <summary>Bumped by subclasses when size or centre change, so cached geometry and the physics shape refresh.</summary>
    private protected int Stamp;

    /// <summary>A trigger is found by queries but never collides.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (IsRegistered) World.RefreshCollider(this);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (Refusal.NotFinite(this, "centre", value)) return;
            center = value;
            Stamp++;
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    internal Rigidbody? Owner;

    /// <summary>The physics shape, while the collider is solid and enabled.</summary>
    internal TransformedShape? Shape;

    /// <summary>The static body that holds <see cref="Shape"/> when there is no <see cref="Owner"/>.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;

    internal long SyncedVersion = -1;
    internal int SyncedStamp = -1;
    internal bool IsRegistered;

    internal PhysicsWorld World => PhysicsWorld.Of(App);

    internal int ParameterStamp => Stamp;

    /// <summary>The world-space shape at the transform's current pose (cached until the transform or size changes).</summary>
    internal ShapeGeometry Geometry
    {
        get
        {
            var version = Transform.Version;
            if (version != geometryVersion || Stamp != geometryStamp)
            {
                geometry = ComputeGeometry(Transform.TransformPoint(center), Transform.Rotation, Transform.LossyScale);
                geometryVersion = version;
                geometryStamp = Stamp;
            }
            return geometry;
        }
    }

    private protected abstract ShapeGeometry ComputeGeometry(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale);

    /// <summary>The physics primitive for <paramref name="g"/>, in world units.</summary>
    internal abstract RigidBodyShape CreatePrimitive(in ShapeGeometry g);

    /// <summary>Resizes the primitive to <paramref name="g"/>; returns false when nothing changed.</summary>
    internal abstract bool ResizePrimitive(RigidBodyShape primitive, in ShapeGeometry g);

    protected internal override void OnEnabled() => World.AddCollider(this);

    protected internal override void OnDisabled() => World.RemoveCollider(this);

    protected internal override void OnParentChanged()
    {
        if (IsRegistered) World.RefreshCollider(this);
    }

    /// <summary>The physics engine rejects zero extents; a collider scaled to nothing keeps a speck of size.</summary>
    private protected const float MinExtent = 1e-4f;

    /// <summary>The largest radius or side a collider takes, in its object's local units; the solver's precision
    /// and its broad phase give out long before, and no playing field is that large.</summary>
    public const float MaxSize = 10_000f;

    /// <summary>
    /// The largest side or radius a collider takes in the world (its size times its object's scale): the broad phase
    /// refuses a shape whose box has a surface past about 9e15, and threw from the enable, with a stack, at a scale
    /// of 1e38. A larger one is held at this, said once.
    /// </summary>
    public const float MaxWorldExtent = 1_000_000f;

    private bool toldTooLarge;

    /// <summary><paramref name="extent"/>, or <see cref="MaxWorldExtent"/> when it is larger (or not a number), said once.</summary>
    private protected float HeldInWorld(float extent)
    {
        if (extent <= MaxWorldExtent) return extent;
        if (!toldTooLarge)
        {
            toldTooLarge = true;
            Diagnostics.Log.Error($"{GetType().Name} on '{Name}': its size in the world, {extent.ToString("G", System.Globalization.CultureInfo.InvariantCulture)}, is past {MaxWorldExtent.ToString(System.Globalization.CultureInfo.InvariantCulture)} (a scale too large?); the physics holds it at that.");
        }
        return MaxWorldExtent;
    }

    /// <summary>A size outside 0..<see cref="MaxSize"/> (negative, NaN, infinite or absurd) is refused with an error.</summary>
    private protected static float CheckSize(float value, string name) => Finite.ColliderSize(value, MaxSize, name);
}
