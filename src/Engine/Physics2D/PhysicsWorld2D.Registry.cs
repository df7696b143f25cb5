/*
 * Keeps the simulation's bodies and fixtures matched to the enabled components. A collider belongs
 * to the nearest live Rigidbody2D on its object or an ancestor, and without one it gets a static
 * body of its own. Attach and Detach are the only steps that make or drop that link; adding or
 * removing a body re-runs them for the colliders whose owner changes. Both end by respreading the
 * owner's mass, so density follows the current set of colliders.
 */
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
        var body = aether.CreateBody(Planar.ToAether(t.Position), Planar.AngleZ(t.Rotation), Rigidbody2D.ToAether(rb.BodyType));
        body.Tag = rb;
        rb.Body = body;
        rb.Configure(body);
        // Marks this pose as already read, so the next step does not place the body again unless
        // the transform changes.
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        // Needs rb.Body set: colliders enabled earlier may be static or belong to a body higher
        // up, and are moved over here.
        Adopt(rb.GameObject, rb);
        ApplyMass(rb);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Body is null) return;
        // Detach edits rb.Colliders, so the loops run over a copy.
        scratch.Clear();
        scratch.AddRange(rb.Colliders);
        foreach (var c in scratch) Detach(c);
        aether.Remove(rb.Body);
        // Must be cleared before FindOwner runs below, or the colliders would find this same body
        // again.
        rb.Body = null;
        bodies.Remove(rb);
        foreach (var c in scratch)
            if (c.IsRegistered && !c.GameObject.IsGoingInactive) Attach(c, FindOwner(c));
        scratch.Clear();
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
            // With no area to spread over, a dynamic body is given its mass directly.
            if (body.BodyType == BodyType.Dynamic) body.Mass = rb.Mass;
            return;
        }
        // Mass 6 over areas 1 and 2 gives density 2, so the colliders weigh 2 and 4.
        var density = rb.Mass / area;
        foreach (var c in rb.Colliders) c.Fixture!.Shape.Density = density;
        body.ResetMassData();
    }

    internal void AddCollider(Collider2D c)
    {
        // A new id on every enable lets delivery recognise and skip contacts recorded before a
        // disable.
        c.Id = ++nextId;
        c.IsRegistered = true;
        colliders.Add(c);
        Attach(c, FindOwner(c));
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.IsRegistered) return;
        // Ignored pairs are keyed by id, so they are dropped while this collider still has the id
        // they were stored under.
        ForgetIgnores(c);
        Detach(c);
        colliders.Remove(c);
        c.IsRegistered = false;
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

    private void Adopt(GameObject go, Rigidbody2D rb)
    {
        var components = go.ComponentList;
        if (go != rb.GameObject)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body: not null }) return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider2D { IsRegistered: true } c || c.Owner == rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Adopt(children[i].GameObject, rb);
    }

    private static Rigidbody2D? FindOwner(Collider2D c)
    {
        // Climbs from the collider's own object, so the nearest body wins. Components without a
        // live body are passed over.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body: not null } rb) return rb;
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
        // OwnBody tells the two cases apart: a static collider's whole body goes, while a shared
        // body loses just this fixture and is woken to react.
        if (c.OwnBody is not null)
        {
            aether.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Fixture is not null && owner?.Body is { } body)
        {
            body.Remove(c.Fixture);
            body.Awake = true;
        }
        c.Fixture = null;
        c.Owner = null;
        if (owner is null) return;
        // Leaves the list before the mass is respread, as its fixture is already null.
        owner.Colliders.Remove(c);
        ApplyMass(owner);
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
