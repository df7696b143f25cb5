using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

// Transform ⇄ simulation sync around each step, driven by the transforms' version counters (see the 3D world).
// Bodies moved here are placed without a broad-phase pass each: the step's own pass finds their new contacts, once
// for all of them, and its sorted pair list keeps the outcome independent of the order they were moved in.
public sealed partial class PhysicsWorld2D
{
    private void BeforeStep(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion && AcceptPose(rb, body))
            {
                var position = Planar.ToAether(t.Position);
                body.SetTransformIgnoreContacts(ref position, Planar.AngleZ(t.Rotation));
                body.Awake = true;
                rb.SyncedVersion = t.Version;
            }
            // The engine only knows gravity on or off; a scaled gravity is added to the velocity by hand.
            if (rb.GravityScale != 1f && rb.GravityScale != 0f && body.Awake && body.BodyType == BodyType.Dynamic)
                body.LinearVelocity += Planar.ToAether(gravity * (rb.GravityScale * dt));
            rb.StepStartPosition = body.Position;
            rb.StepStartAngle = body.Rotation;
        }

        steppedTriggers.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Gathered here, where every collider is read anyway, for the trigger pass that follows.
            if (c.IsTrigger) steppedTriggers.Add(c);
            if (c.Transform.Version == c.SyncedVersion && c.ParameterStamp == c.SyncedStamp) continue;
            if (AcceptPlacement(c)) Place(c);
        }
    }

    /// <summary>Moves a static collider's body to its transform and reshapes any collider whose size or offset changed.</summary>
    private void Place(Collider2D c)
    {
        var t = c.Transform;
        var placement = PlacementOf(c, c.Owner);
        var body = c.Fixture!.Body;
        var reshaped = false;
        if (!placement.Near(c.Placement) || c.ParameterStamp != c.SyncedStamp)
        {
            c.Reshape(c.Fixture.Shape, placement);
            c.Placement = placement;
            reshaped = true;
        }
        if (c.OwnBody is { } holder)
        {
            var position = Planar.ToAether(t.Position);
            var angle = Planar.AngleZ(t.Rotation);
            // Setting the transform carries the broad phase's box along (a reshaped one is fitted below).
            if (reshaped || holder.Position != position || holder.Rotation != angle)
            {
                holder.SetTransformIgnoreContacts(ref position, angle);
                WakeTouching(holder);
            }
        }
        else if (reshaped && c.Owner is { } owner)
        {
            ApplyMass(owner);
            var position = body.Position;
            body.SetTransformIgnoreContacts(ref position, body.Rotation);
            body.Awake = true;
        }
        // A body that moves gets a fitted box from the library whenever it leaves its old one; a static one never does.
        if (reshaped && body.BodyType == BodyType.Static) FitProxies(c.Fixture);
        c.SyncedVersion = t.Version;
        c.SyncedStamp = c.ParameterStamp;
    }

    /// <summary>
    /// Fits the broad phase's boxes of a reshaped static fixture to its shape. The library moves a proxy only when the
    /// new box leaves the old one, so a static shape made smaller (a template scaled down after it is made) would keep
    /// its first box for good and pair with every body that box reaches, each pair a contact updated on every step.
    /// Moving the box clear of the old one first makes the second move fit it; contacts in progress are kept.
    /// </summary>
    private void FitProxies(Fixture fixture)
    {
        if (fixture.Body is not { Enabled: true } body) return;
        var broadPhase = aether.ContactManager.BroadPhase;
        body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
        for (var i = 0; i < fixture.ProxyCount; i++)
        {
            ref var proxy = ref fixture.Proxies[i];
            fixture.Shape.ComputeAABB(out var box, ref xf, proxy.ChildIndex);
            broadPhase.GetFatAABB(proxy.ProxyId, out var fat);
            var clear = new AVector2(fat.UpperBound.X - box.LowerBound.X + 1f, 0f);
            var away = new AABB(box.LowerBound + clear, box.UpperBound + clear);
            broadPhase.MoveProxy(proxy.ProxyId, ref away, AVector2.Zero);
            broadPhase.MoveProxy(proxy.ProxyId, ref box, AVector2.Zero);
            proxy.AABB = box;
        }
    }

    /// <summary>
    /// Wakes the bodies in contact with a static collider's body that moves or goes away; asleep, they would otherwise
    /// hang in the air where it was (bodies resting on a ledge that swings away).
    /// </summary>
    private static void WakeTouching(Body holder)
    {
        for (var edge = holder.ContactList; edge is not null; edge = edge.Next) edge.Other.Awake = true;
    }

    private void AfterStep()
    {
        // Bodies share parents (a pool's holder): each parent's inverse pose is worked out once, not once a body.
        var frame = default(ParentFrame);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static || !body.Awake || Contain(rb, body)) continue;
            var flags = rb.Constraints;
            if ((flags & RigidbodyConstraints2D.FreezePosition) != 0) Enforce(rb, body, flags);
            var angle = body.Rotation;
            if (body.Position == rb.StepStartPosition && angle == rb.StepStartAngle) continue;
            var position = Planar.ToNumerics(body.Position);
            var t = rb.Transform;
            Quaternion? rotation = (flags & RigidbodyConstraints2D.FreezeRotation) == 0 ? Planar.FromAngleZ(angle) : null;
            if (t.Parent is not { } parent)
            {
                // A root's local pose is its world pose; skipping the world matrix keeps a thousand bodies cheap.
                t.SetLocalPose(new Vector3(position.X, position.Y, t.LocalPosition.Z), rotation);
            }
            else
            {
                // As the world-pose setters do it: through the parent's inverse matrix and inverse rotation.
                frame.Track(parent);
                var world = new Vector3(position.X, position.Y, t.Position.Z);
                t.SetLocalPose(Vector3.Transform(world, frame.WorldToLocal), rotation is { } r ? frame.InverseRotation * r : null);
            }
            rb.SyncedVersion = t.Version;
            var attached = rb.Colliders;
            for (var j = 0; j < attached.Count; j++) attached[j].SyncedVersion = attached[j].Transform.Version;
        }
    }

    /// <summary>A parent's inverse pose, worked out again only when the parent or its pose changes.</summary>
    private struct ParentFrame
    {
        private Engine.Objects.Transform? parent;
        private long version;
        public Matrix4x4 WorldToLocal;
        public Quaternion InverseRotation;

        public void Track(Engine.Objects.Transform t)
        {
            if (ReferenceEquals(t, parent) && t.Version == version) return;
            parent = t;
            version = t.Version;
            WorldToLocal = t.WorldToLocalMatrix;
            InverseRotation = Quaternion.Inverse(t.Rotation);
        }
    }

    private static void Enforce(Rigidbody2D rb, Body body, RigidbodyConstraints2D flags)
    {
        var position = body.Position;
        var velocity = body.LinearVelocity;
        if ((flags & RigidbodyConstraints2D.FreezePositionX) != 0) (position.X, velocity.X) = (rb.StepStartPosition.X, 0f);
        if ((flags & RigidbodyConstraints2D.FreezePositionY) != 0) (position.Y, velocity.Y) = (rb.StepStartPosition.Y, 0f);
        body.LinearVelocity = velocity;
        if (position != body.Position) body.SetTransformIgnoreContacts(ref position, body.Rotation);
    }
}
