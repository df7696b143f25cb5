using System.Numerics;
using Engine.Objects;

namespace Engine.Physics3D;

/// <summary>
/// A hinge between the <see cref="Rigidbody"/> on this object and <see cref="ConnectedBody"/>, or the world when
/// there is none (pinned at the anchor's world point when the hinge is built). <see cref="Anchor"/> and
/// <see cref="Axis"/> are in the body's local space and may be changed at any time; the hinge is rebuilt before the
/// next physics step. Disabling or destroying the component removes the hinge at once. Joined bodies do not collide.
/// </summary>
public sealed class HingeJoint : Component
{
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private Rigidbody? connectedBody;

    internal Jitter2.Dynamics.Constraints.HingeJoint? Joint;
    internal Rigidbody? BuiltBody;
    internal Rigidbody? BuiltConnected;
    internal bool Dirty = true;
    internal bool IsRegistered;
    internal bool WarnedNoBody;

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Dirty = true;
        }
    }

    /// <summary>The turning axis; a zero axis reads as +x.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Dirty = true;
        }
    }

    /// <summary>The other body, or null to hinge on the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Dirty = true;
        }
    }

    /// <summary>The body this hinge holds: the <see cref="Rigidbody"/> on the same object.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>True while the hinge is built in the simulation.</summary>
    public bool IsBuilt => Joint is not null;

    protected internal override void OnEnabled() => PhysicsWorld.Of(App).AddHinge(this);

    protected internal override void OnDisabled() => PhysicsWorld.Of(App).RemoveHinge(this);
}
