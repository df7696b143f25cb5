/*
 * Carries state into Jitter before a step and back out after it; Step calls BeforeStep, the solver
 * and AfterStep in that order. BeforeStep feeds in accepted transform poses and queued
 * acceleration, then places changed colliders through Place and rebuilds dirty hinges. It also
 * records each body's starting pose, which AfterStep compares with the result and Enforce uses to
 * undo motion on frozen axes. AfterStep then writes changed poses to the transforms and records
 * their versions.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics3D;

// Transform ⇄ simulation sync around each step. Transforms carry a version that every pose change bumps; a
// version that differs from the one recorded after the last write-back means code moved the object.
public sealed partial class PhysicsWorld
{
    private void BeforeStep(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            // A refused pose leaves SyncedVersion behind, so the same transform is tried again
            // next step.
            if (t.Version != rb.SyncedVersion && AcceptPose(rb, body))
            {
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                rb.SyncedVersion = t.Version;
            }
            // Queued acceleration becomes a velocity change: 10 units/s² over 0.02 s adds 0.2. It
            // is cleared for non-dynamic bodies too, so a later switch to dynamic can't release an
            // old push.
            if (rb.PendingAcceleration != Vector3.Zero)
            {
                if (body.MotionType == MotionType.Dynamic) body.Velocity = (Vector3)body.Velocity + rb.PendingAcceleration * dt;
                rb.PendingAcceleration = Vector3.Zero;
            }
            // Taken after the transform is read back, so a body moved by code has its frozen axes
            // held at the new place.
            rb.StepStartPosition = body.Position;
            rb.StepStartRotation = body.Orientation;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape is null) continue;
            if (c.Transform.Version == c.SyncedVersion && c.ParameterStamp == c.SyncedStamp) continue;
            if (AcceptPlacement(c)) Place(c);
        }

        for (var i = 0; i < hinges.Count; i++)
            if (hinges[i].Dirty) BuildHinge(hinges[i]);
    }

    /// <summary>Brings a solid collider's shape in line with its transform and size.</summary>
    private static void Place(Collider c)
    {
        var g = c.Geometry;
        var shape = c.Shape!;
        var resized = c.ResizePrimitive(shape.OriginalShape, g);
        if (c.StaticBody is { } holder)
        {
            // Re-assigning the translation makes the wrapper refresh its bounds after the primitive was resized.
            if (resized) shape.Translation = shape.Translation;
            if ((Vector3)holder.Position != g.Center || (Quaternion)holder.Orientation != g.Rotation)
            {
                holder.Position = g.Center;
                holder.Orientation = g.Rotation;
            }
        }
        else if (c.Owner?.Body is { } body)
        {
            var (translation, rotation) = Relative(c.Owner, g);
            // The limit is on squared distance, so shifts up to about 1e-6 units count as rounding
            // and don't wake the body.
            var moved = Vector3.DistanceSquared(shape.Translation, translation) > 1e-12f;
            JMatrix wanted = JMatrix.CreateFromQuaternion(rotation);
            if (!MatrixNear(shape.Transformation, wanted))
            {
                shape.Transformation = wanted;
                moved = true;
            }
            // Inertia depends on the shapes' size and placement, so either change recomputes it
            // from the unchanged mass. Translation is assigned even after a mere resize, to
            // refresh the bounds.
            if (moved || resized)
            {
                shape.Translation = translation;
                body.SetMassInertia(c.Owner.Mass);
                body.SetActivationState(true);
            }
        }
        c.SyncedVersion = c.Transform.Version;
        c.SyncedStamp = c.ParameterStamp;
    }

    private static bool MatrixNear(in JMatrix a, in JMatrix b)
    {
        const float eps = 1e-6f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps &&
               MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps &&
               MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps;
    }

    private void AfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (body.MotionType == MotionType.Static || !body.IsActive || Contain(rb, body)) continue;
            // Must run before the pose is read below, or the transform would receive the
            // unconstrained result.
            if (rb.Constraints != RigidbodyConstraints.None && body.MotionType == MotionType.Dynamic) Enforce(rb, body);
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            // Skipping an unchanged pose avoids bumping the transform's version for nothing.
            if (position == rb.StepStartPosition && rotation == rb.StepStartRotation) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(position, rotation);
            rb.SyncedVersion = t.Version;
            var attached = rb.Colliders;
            // Keeps this write-back from looking like a code move to BeforeStep's collider loop.
            // SyncedStamp is left alone, so a pending size change still gets through.
            for (var j = 0; j < attached.Count; j++) attached[j].SyncedVersion = attached[j].Transform.Version;
        }
    }

    /// <summary>
    /// Puts frozen axes back where the step started. Position axes and a fully frozen rotation are restored
    /// exactly; with some rotation axes free, the step's turn loses its parts about the frozen axes.
    /// </summary>
    private static void Enforce(Rigidbody rb, RigidBody body)
    {
        var flags = rb.Constraints;
        ref var data = ref body.Data;
        Vector3 position = data.Position;
        Vector3 velocity = data.Velocity;
        Vector3 angular = data.AngularVelocity;
        var start = rb.StepStartPosition;
        if ((flags & RigidbodyConstraints.FreezePositionX) != 0) (position.X, velocity.X) = (start.X, 0f);
        if ((flags & RigidbodyConstraints.FreezePositionY) != 0) (position.Y, velocity.Y) = (start.Y, 0f);
        if ((flags & RigidbodyConstraints.FreezePositionZ) != 0) (position.Z, velocity.Z) = (start.Z, 0f);
        data.Position = position;
        data.Velocity = velocity;

        var frozenRotation = flags & RigidbodyConstraints.FreezeRotation;
        if (frozenRotation == 0) return;
        if (frozenRotation == RigidbodyConstraints.FreezeRotation)
        {
            data.Orientation = rb.StepStartRotation;
            data.AngularVelocity = JVector.Zero;
            return;
        }
        var keep = new Vector3(
            (flags & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
            (flags & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
            (flags & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
        data.AngularVelocity = angular * keep;
        Quaternion now = data.Orientation;
        // The turn since the step began is taken in world axes, so zeroing a component drops that
        // axis: with X frozen, (0.1, 0, 0.2) becomes (0, 0, 0.2). The remainder is applied on top
        // of the starting rotation.
        var turn = ToRotationVector(now * Quaternion.Conjugate(rb.StepStartRotation)) * keep;
        data.Orientation = Quaternion.Normalize(FromRotationVector(turn) * rb.StepStartRotation);
    }

    /// <summary>
    /// Returns axis times angle in radians. Negating q keeps the same rotation but picks the turn
    /// of at most π. A quarter turn about Z has s = W ≈ 0.707, giving (0, 0, 1.571). Near zero the
    /// angle is about 2s, so 2v avoids dividing by a vanishing length.
    /// </summary>
    private static Vector3 ToRotationVector(Quaternion q)
    {
        if (q.W < 0f) q = Quaternion.Negate(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        var s = v.Length();
        if (s < 1e-9f) return v * 2f;
        return v * (2f * MathF.Atan2(s, q.W) / s);
    }

    /// <summary>
    /// Inverse of ToRotationVector; a vanishing vector has no usable axis, so it yields identity.
    /// </summary>
    private static Quaternion FromRotationVector(Vector3 w)
    {
        var angle = w.Length();
        return angle < 1e-9f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(w / angle, angle);
    }
}
