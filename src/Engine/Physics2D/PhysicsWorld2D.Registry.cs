using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

// Bodies and colliders joining and leaving the world, synchronously inside the components' enable and disable
// hooks. The world is never locked then: the only code that runs inside a step is our own contact bookkeeping.
public sealed partial class PhysicsWorld2D
{
    internal void AddBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        if (rb.Body is { } existing)
        {
            // Back from the pool; or already back, brought in by one of its colliders.
            if (rb.Parked) Unpark(rb, existing);
            return;
        }
        var body = aether.CreateBody(Planar.ToAether(t.Position), Planar.AngleZ(t.Rotation), Rigidbody2D.ToAether(rb.BodyType));
        body.Tag = rb;
        rb.Body = body;
        rb.Configure(body);
        CountContinuous(body.IsBullet, false);
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        Adopt(rb.GameObject, rb);
        ApplyMass(rb);
    }

    /// <summary>
    /// Takes the body out of the simulation. When its whole object goes inactive (as pooled objects do), the body and
    /// the fixtures of its colliders stay built, switched off, for the next enable; otherwise they are removed.
    /// </summary>
    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Body is null || rb.Parked) return;
        bodies.Remove(rb);
        if (rb.GameObject.IsGoingInactive)
        {
            rb.Parked = true;
            rb.Body.Enabled = false;
            return;
        }
        scratch.Clear();
        scratch.AddRange(rb.Colliders);
        foreach (var c in scratch) Detach(c);
        CountContinuous(false, rb.Body.IsBullet);
        aether.Remove(rb.Body);
        rb.Body = null;
        foreach (var c in scratch)
            if (c.IsRegistered && !c.GameObject.IsGoingInactive) Attach(c, FindOwner(c));
        scratch.Clear();
    }

    /// <summary>A parked body back at its transform's pose, at rest, with the component's current settings.</summary>
    private void Unpark(Rigidbody2D rb, Body body)
    {
        var t = rb.Transform;
        rb.Parked = false;
        var position = Planar.ToAether(t.Position);
        // Placed while switched off: the fixtures' proxies are made once, where the body now is.
        body.SetTransformIgnoreContacts(ref position, Planar.AngleZ(t.Rotation));
        body.BodyType = Rigidbody2D.ToAether(rb.BodyType);
        body.LinearVelocity = default;
        body.AngularVelocity = 0f;
        body.ResetDynamics();
        var wasBullet = body.IsBullet;
        rb.Configure(body);
        CountContinuous(body.IsBullet, wasBullet);
        body.Enabled = true;
        body.Awake = true;
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        unparked.Add(rb);
        Adopt(rb.GameObject, rb);
        ApplyMass(rb);
    }

    /// <summary>
    /// Lets go of the fixtures of colliders that stayed parked when their body came back (switched off meanwhile):
    /// they would otherwise collide unseen. Done before the step, once the activation that unparked the body is over.
    /// </summary>
    private void ReleaseStayingParked()
    {
        for (var i = 0; i < unparked.Count; i++)
        {
            var rb = unparked[i];
            if (rb.Parked || rb.Body is null) continue;
            scratch.Clear();
            foreach (var c in rb.Colliders)
                if (c.Parked) scratch.Add(c);
            foreach (var c in scratch)
            {
                c.Parked = false;
                Detach(c);
            }
        }
        scratch.Clear();
        unparked.Clear();
    }

    /// <summary>Drops a parked body for good, with the fixtures still on it (its object is destroyed).</summary>
    internal void ForgetBody(Rigidbody2D rb)
    {
        if (rb.Body is not { } body || !rb.Parked) return;
        foreach (var c in rb.Colliders)
        {
            c.Fixture = null;
            c.Owner = null;
            c.Parked = false;
        }
        rb.Colliders.Clear();
        CountContinuous(false, body.IsBullet);
        aether.Remove(body);
        rb.Body = null;
        rb.Parked = false;
    }

    /// <summary>Spreads the body's mass over its colliders by area (density = mass / total area).</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var area = 0f;
        foreach (var c in rb.Colliders) area += c.Area(c.Placement);
        if (area <= 0f)
        {
            if (body.BodyType == BodyType.Dynamic) body.Mass = rb.Mass;
            return;
        }
        // The area is in world units; the engine measures its own.
        var density = rb.Mass / (area * Planar.UnitScale * Planar.UnitScale);
        foreach (var c in rb.Colliders) c.Fixture!.Shape.Density = density;
        body.ResetMassData();
    }

    internal void AddCollider(Collider2D c)
    {
        c.Id = ++nextId;
        c.IsRegistered = true;
        colliders.Add(c);
        ReservePairs();
        if (c.Parked && Resume(c)) return;
        Attach(c, FindOwner(c));
    }

    /// <summary>
    /// Puts a parked collider's fixture back in use when it still belongs where it was parked: on its own static
    /// body, or on its body's, which comes back in the same activation. Otherwise it lets the fixture go.
    /// </summary>
    private bool Resume(Collider2D c)
    {
        c.Parked = false;
        // Forces a placement before the next step: the object may have been moved or resized while inactive.
        c.SyncedVersion = -1;
        if (c.Owner is { } owner)
        {
            // The collider may come back before its body when it is first on the object.
            if (owner is { Parked: true, Enabled: true, IsDestroyed: false } && owner.GameObject.ActiveInHierarchy) AddBody(owner);
            if (owner.Body is not null && !owner.Parked && FindOwner(c) == owner) return true;
        }
        else if (c.OwnBody is { } own && FindOwner(c) is null)
        {
            var t = c.Transform;
            var position = Planar.ToAether(t.Position);
            own.SetTransformIgnoreContacts(ref position, Planar.AngleZ(t.Rotation));
            own.Enabled = true;
            return true;
        }
        Detach(c);
        return false;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.IsRegistered) return;
        ForgetIgnores(c);
        colliders.Remove(c);
        c.IsRegistered = false;
        if (c.GameObject.IsGoingInactive && Park(c)) return;
        Detach(c);
    }

    /// <summary>Keeps the fixture of a collider whose object goes inactive, switched off with its body.</summary>
    private static bool Park(Collider2D c)
    {
        if (c.Owner is { } owner)
        {
            if (!owner.GameObject.IsGoingInactive || owner.Body is null) return false;
        }
        else if (c.OwnBody is { } own)
        {
            WakeTouching(own);
            own.Enabled = false;
        }
        else
        {
            return false;
        }
        c.Parked = true;
        return true;
    }

    /// <summary>Lets a parked collider's fixture go (the collider is destroyed while inactive).</summary>
    internal void ForgetCollider(Collider2D c)
    {
        if (!c.Parked) return;
        c.Parked = false;
        Detach(c);
    }

    /// <summary>
    /// Rebuilds the fixture from current settings and looks the owner up again; the id and ignored
    /// pairs survive.
    /// </summary>
    internal void RefreshCollider(Collider2D c)
    {
        Detach(c);
        Attach(c, FindOwner(c));
    }

    // The subtree walk keeps its own stack, as a hierarchy may be deeper than the thread's. Attaching runs no game
    // code, so one stack serves every call.
    private readonly Stack<GameObject> adoptPending = new();

    private void Adopt(GameObject root, Rigidbody2D rb) =>
        SubtreeWalk.PreOrder(root, adoptPending, (world: this, rb), static (go, s) => s.world.AdoptOwn(go, s.rb));

    /// <summary>Moves the object's colliders onto <paramref name="rb"/>; false when a body of its own keeps its subtree.</summary>
    private bool AdoptOwn(GameObject go, Rigidbody2D rb)
    {
        var components = go.ComponentList;
        if (go != rb.GameObject)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body: not null, Parked: false }) return false;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider2D { IsRegistered: true } c || (c.Owner == rb && c.Fixture is not null)) continue;
            Detach(c);
            Attach(c, rb);
        }
        return true;
    }

    private static Rigidbody2D? FindOwner(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body: not null, Parked: false } rb) return rb;
        }
        return null;
    }

    private void Attach(Collider2D c, Rigidbody2D? owner)
    {
        Body body;
        var t = c.Transform;
        if (owner?.Body is { } ownerBody)
        {
            body = ownerBody;
        }
        else
        {
            // An owner without a live body is treated as none, so the placement below is worked
            // out against the collider's own transform.
            owner = null;
            body = aether.CreateBody(Planar.ToAether(t.Position), Planar.AngleZ(t.Rotation), BodyType.Static);
            body.Tag = c;
            // Static colliders never ask for swept contacts; bodies marked continuous do (see Rigidbody2D).
            body.IgnoreCCD = true;
            c.OwnBody = body;
        }
        c.Owner = owner;
        c.Placement = PlacementOf(c, owner);
        var fixture = body.CreateFixture(c.CreateShape(c.Placement));
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Bounciness;
        c.Fixture = fixture;
        c.SyncedVersion = t.Version;
        c.SyncedStamp = c.ParameterStamp;
        if (owner is null) return;
        // Joins the list only once its fixture is set, because ApplyMass reads the fixture of
        // every collider listed.
        owner.Colliders.Add(c);
        ApplyMass(owner);
        body.Awake = true;
    }

    private void Detach(Collider2D c)
    {
        var owner = c.Owner;
        if (c.OwnBody is not null)
        {
            aether.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Fixture is not null && owner?.Body is { } body)
        {
            body.Remove(c.Fixture);
            if (body.Enabled) body.Awake = true;
        }
        c.Fixture = null;
        c.Owner = null;
        if (owner is null) return;
        owner.Colliders.Remove(c);
        if (!owner.Parked) ApplyMass(owner);
    }

    /// <summary>The collider's shape placement in its body's frame; a static collider's body is its own transform.</summary>
    private static Placement2D PlacementOf(Collider2D c, Rigidbody2D? owner)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var centre = t.TransformPoint(new Vector3(c.Offset, 0f));
        var angle = Planar.AngleZ(t.Rotation);
        var frame = owner?.Transform ?? t;
        var framePosition = frame.Position;
        var frameAngle = owner is null ? angle : Planar.AngleZ(frame.Rotation);
        // Turning the world offset back by the frame's angle makes it local: a frame at (2, 0)
        // turned 90° sees a centre at (2, 3) as (3, 0).
        var local = Planar.Rotate(new Vector2(centre.X - framePosition.X, centre.Y - framePosition.Y), -frameAngle);
        return new Placement2D(local, Planar.DeltaAngle(frameAngle, angle), new Vector2(scale.X, scale.Y));
    }
}
