using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

/// <summary>
/// Base of the 2D colliders. A collider joins the nearest enabled <see cref="Rigidbody2D"/> on its object or an
/// ancestor. Without one it is static and follows its transform every step (world x, y and the angle about z), so
/// a collider on an object moved by 3D physics or a tween stays in place. A trigger reports contacts to
/// <see cref="ITriggerBegin2D"/> components and never pushes.
/// </summary>
public abstract class Collider2D : Component, IRegistered
{
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    /// <summary>Bumped by subclasses when their size changes, so the shape is rebuilt before the next step.</summary>
    private protected int Stamp;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (IsRegistered) World.TriggerChanging(this, value);
            isTrigger = value;
            if (Fixture is not null) Fixture.IsSensor = value;
        }
    }

    /// <summary>The shape's centre in the object's local x and y.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (Refusal.NotFinite(this, "offset", value)) return;
            offset = value;
            Stamp++;
        }
    }

    /// <summary>
    /// Friction, 0 up; a negative one reads as 0. A data file gives 0 to 10 000: one of 1e30 turned every body it
    /// touched to NaN in the library's solver.
    /// </summary>
    [System.ComponentModel.DataAnnotations.Range(0, 10_000)]
    public float Friction
    {
        get => friction;
        set
        {
            if (Refusal.NotFinite(this, "friction", value)) return;
            friction = Math.Max(0f, value);
            if (Fixture is not null) Fixture.Friction = friction;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (Refusal.NotFinite(this, "bounciness", value)) return;
            bounciness = Math.Clamp(value, 0f, 1f);
            if (Fixture is not null) Fixture.Restitution = bounciness;
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Owner;

    internal Rigidbody2D? Owner;

    /// <summary>The static body holding <see cref="Fixture"/> when there is no <see cref="Owner"/>.</summary>
    internal Body? OwnBody;

    internal Fixture? Fixture;

    /// <summary>Issued afresh each time the collider is enabled; contacts recorded under an older id are stale.</summary>
    internal int Id;

    internal bool IsRegistered;
    internal long SyncedVersion = -1;
    internal int SyncedStamp = -1;
    internal Placement2D Placement;
    internal readonly HashSet<Collider2D> IgnoredWith = [];

    /// <summary>Inactive with its fixture kept on a switched-off body, for the next enable (see the world's registry).</summary>
    internal bool Parked;

    int IRegistered.RegistryIndex { get; set; } = -1;

    internal int ParameterStamp => Stamp;

    internal PhysicsWorld2D World => PhysicsWorld2D.Of(App);

    /// <summary>A new shape for <paramref name="p"/> (the fixture takes a copy).</summary>
    internal abstract Shape CreateShape(in Placement2D p);

    /// <summary>Changes the fixture's own shape in place, so contacts in progress carry on.</summary>
    internal abstract void Reshape(Shape shape, in Placement2D p);

    internal abstract float Area(in Placement2D p);

    protected internal override void OnEnabled() => World.AddCollider(this);

    protected internal override void OnDisabled() => World.RemoveCollider(this);

    protected internal override void OnDestroyed() => World.ForgetCollider(this);

    protected internal override void OnParentChanged()
    {
        if (IsRegistered) World.RefreshCollider(this);
    }

    /// <summary>The 2D engine cannot hold zero-area shapes; a collider scaled to nothing keeps a speck of size.</summary>
    private protected const float MinExtent = 1e-4f;

    /// <summary>The largest radius or side a collider takes, in its object's local units; the solver's precision
    /// and its broad phase give out long before, and no playing field is that large.</summary>
    public const float MaxSize = 10_000f;

    /// <summary>A size outside 0..<see cref="MaxSize"/> (negative, NaN, infinite or absurd) is refused with an error.</summary>
    private protected static float CheckSize(float value, string name) => Finite.ColliderSize(value, MaxSize, name);
}
