using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics3D;

// Bodies, colliders and hinges joining and leaving the world. All of it runs synchronously inside the components'
// enable and disable hooks, so queries and the next step see the change at once.
public sealed partial class PhysicsWorld
{
    internal void AddBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = jitter.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        // Must be set before Adopt, because Attach gives a collider a static holder when its owner
        // has no Body.
        rb.Body = body;
        rb.Configure(body);
        ApplyMass(rb);
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        Adopt(rb.GameObject, rb);
        // Hinges that were waiting for this body, or were built against the world in its absence,
        // have to be built again.
        foreach (var h in hinges)
            if (h.GameObject == rb.GameObject || h.ConnectedBody == rb) h.Dirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null) return;
        // Joints go first, while rb.Body is still set: DropJoint needs the ids of both bodies to
        // release their joined pair.
        foreach (var h in hinges)
        {
            if (h.BuiltBody != rb && h.BuiltConnected != rb) continue;
            DropJoint(h);
            h.Dirty = true;
        }
        // Works on a copy, because Detach removes colliders from rb.Colliders during the loop.
        scratch.Clear();
        scratch.AddRange(rb.Colliders);
        foreach (var c in scratch) Detach(c);
        jitter.Remove(rb.Body);
        // Cleared before the colliders are attached again, so that FindOwner passes over this
        // body.
        rb.Body = null;
        bodies.Remove(rb);
        // Colliders that stay active fall back to the next body up, or become static.
        foreach (var c in scratch)
            if (c.IsRegistered && !c.GameObject.IsGoingInactive) Attach(c, FindOwner(c));
        scratch.Clear();
    }

    internal void ApplyMass(Rigidbody rb) => rb.Body?.SetMassInertia(rb.Mass);

    internal void AddCollider(Collider c)
    {
        c.IsRegistered = true;
        colliders.Add(c);
        Attach(c, FindOwner(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsRegistered) return;
        Detach(c);
        colliders.Remove(c);
        c.IsRegistered = false;
    }

    /// <summary>Rebuilds the collider's place in the simulation after its trigger flag or parent changed.</summary>
    internal void RefreshCollider(Collider c)
    {
        // Attach overwrites Owner, Shape and StaticBody, so the old ones must be released first or
        // they would stay in the simulation.
        Detach(c);
        Attach(c, FindOwner(c));
    }

    // The subtree walk keeps its own stack, as a hierarchy may be deeper than the thread's. Attaching runs no game
    // code, so one stack serves every call.
    private readonly Stack<GameObject> adoptPending = new();

    /// <summary>Moves the colliders of <paramref name="root"/>'s subtree that now belong to <paramref name="rb"/> onto it.</summary>
    private void Adopt(GameObject root, Rigidbody rb) =>
        SubtreeWalk.PreOrder(root, adoptPending, (world: this, rb), static (go, s) => s.world.AdoptOwn(go, s.rb));

    /// <summary>Moves the object's colliders onto <paramref name="rb"/>; false when a body of its own keeps its subtree.</summary>
    private bool AdoptOwn(GameObject go, Rigidbody rb)
    {
        var components = go.ComponentList;
        if (go != rb.GameObject)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Body: not null }) return false;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { IsRegistered: true } c || c.Owner == rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        return true;
    }

    /// <summary>
    /// Walks up from the collider's own object, so the nearest body wins. A Rigidbody whose Body is
    /// null is passed over, and a null result makes the collider static.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        c.Owner = owner;
        owner?.Colliders.Add(c);
        // Records the transform version and stamp that the new shape is built from, so later
        // changes can be told apart from this state.
        c.SyncedVersion = c.Transform.Version;
        c.SyncedStamp = c.ParameterStamp;
        // A trigger gets no shape, but by now it is listed with its owner, so AttachedRigidbody
        // still works.
        if (c.IsTrigger) return;
        var g = c.Geometry;
        var primitive = c.CreatePrimitive(g);
        if (owner?.Body is { } body)
        {
            var (translation, rotation) = Relative(owner, g);
            var shape = new TransformedShape(primitive, translation, JMatrix.CreateFromQuaternion(rotation));
            // Adding the shape leaves the mass alone; ApplyMass then sets it from the Rigidbody's
            // Mass. The body is woken because a sleeping one would not react to its new shape.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ApplyMass(owner);
            body.SetActivationState(true);
            c.Shape = shape;
        }
        else
        {
            var holder = jitter.CreateRigidBody();
            // Tag holds a Collider here but a Rigidbody on bodies made by AddBody, so code that
            // reads it must tell them apart.
            holder.Tag = c;
            holder.MotionType = MotionType.Static;
            // The holder takes the world pose itself, which is why the shape inside it has no
            // offset.
            holder.Position = g.Center;
            holder.Orientation = g.Rotation;
            var shape = new TransformedShape(primitive, JVector.Zero, JMatrix.Identity);
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = holder;
            c.Shape = shape;
        }
    }

    private void Detach(Collider c)
    {
        if (c.StaticBody is not null)
        {
            jitter.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Shape is not null && c.Owner?.Body is { } body)
        {
            // Mass and inertia stay as they were: a body keeps its mass when a collider is switched off.
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            body.SetActivationState(true);
        }
        c.Shape = null;
        c.Owner?.Colliders.Remove(c);
        c.Owner = null;
    }

    /// <summary>The shape's pose in its owner's body space, from the owner's transform.</summary>
    private static (Vector3 Translation, Quaternion Rotation) Relative(Rigidbody owner, in ShapeGeometry g)
    {
        // Undoes the owner's position and rotation but not its scale, so the offset is in world
        // units. For an owner turned 90 degrees about y, a collider one unit away along world -z
        // gets the offset (1, 0, 0).
        var t = owner.Transform;
        var inverse = Quaternion.Conjugate(t.Rotation);
        return (Vector3.Transform(g.Center - t.Position, inverse), Quaternion.Normalize(inverse * g.Rotation));
    }

    internal void AddHinge(HingeJoint h)
    {
        h.IsRegistered = true;
        h.Dirty = true;
        hinges.Add(h);
    }

    internal void RemoveHinge(HingeJoint h)
    {
        if (!h.IsRegistered) return;
        DropJoint(h);
        hinges.Remove(h);
        h.IsRegistered = false;
    }

    private void BuildHinge(HingeJoint h)
    {
        // Removes the previous constraint, if there is one, so a rebuild never leaves two.
        DropJoint(h);
        var rb = h.GetComponent<Rigidbody>();
        if (rb?.Body is null)
        {
            if (!h.WarnedNoBody)
            {
                h.WarnedNoBody = true;
                Log.Warning($"Hinge on '{h.Name}' has no enabled Rigidbody on its object; add one so the hinge can hold it.");
            }
            // Dirty stays true here, so the hinge can still be built once a body appears; the
            // warning is logged only once.
            return;
        }
        h.Dirty = false;
        // A connected body that is not live, or is the hinge's own body, counts as none, and the
        // hinge is pinned to the world.
        var other = h.ConnectedBody is { Body: not null } cb && cb != rb ? cb : null;
        var t = rb.Transform;
        var axis = t.TransformDirection(h.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : t.TransformDirection(Vector3.UnitX);
        h.Joint = new Jitter2.Dynamics.Constraints.HingeJoint(jitter, rb.Body, other?.Body ?? jitter.NullBody,
            t.TransformPoint(h.Anchor), axis, JointDrive.None);
        h.BuiltBody = rb;
        h.BuiltConnected = other;
        if (other is not null)
        {
            // Counts hinges per pair of bodies. With two hinges on one pair, dropping the first
            // takes the count from 2 to 1 and the pair stays joined; dropping the second removes
            // the entry.
            var key = PairKey(rb.Body.RigidBodyId, other.Body!.RigidBodyId);
            joinedPairs[key] = joinedPairs.GetValueOrDefault(key) + 1;
        }
        Wake(h);
    }

    private void DropJoint(HingeJoint h)
    {
        if (h.Joint is null) return;
        h.Joint.Remove();
        h.Joint = null;
        if (h.BuiltConnected?.Body is { } other && h.BuiltBody?.Body is { } own)
        {
            var key = PairKey(own.RigidBodyId, other.RigidBodyId);
            var count = joinedPairs.GetValueOrDefault(key) - 1;
            if (count > 0) joinedPairs[key] = count;
            else joinedPairs.Remove(key);
        }
        // Wake reads BuiltBody and BuiltConnected, so it must run before they are cleared. Without
        // it, a sleeping body would hang in place after losing its hinge.
        Wake(h);
        h.BuiltBody = null;
        h.BuiltConnected = null;
    }

    private static void Wake(HingeJoint h)
    {
        h.BuiltBody?.Body?.SetActivationState(true);
        h.BuiltConnected?.Body?.SetActivationState(true);
    }
}
