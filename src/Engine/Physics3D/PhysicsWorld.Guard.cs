using Engine.Mathematics;
using Engine.Objects;
using Jitter2.Dynamics;

namespace Engine.Physics3D;

// Keeps NaN and infinity out of the simulation: a body at such a pose is lost, and any it touches go with it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// True when the transform's pose, moved by code, can go to the body. A non-finite one is refused: the transform
    /// is put back at the body's pose, its last good one, and one line is logged.
    /// </summary>
    private static bool AcceptPose(Rigidbody rb, RigidBody body)
    {
        var t = rb.Transform;
        if (Finite.Is(t.Position) && Finite.Is(t.Rotation)) return true;
        Refusal.Report(rb, "pose", $"(position {t.Position}, rotation {t.Rotation})");
        t.SetPositionAndRotation(Finite.Is(t.Position) ? t.Position : body.Position, Finite.Is(t.Rotation) ? t.Rotation : body.Orientation);
        rb.SyncedVersion = t.Version;
        return false;
    }

    /// <summary>
    /// True when a step left the body non-finite (from huge but finite inputs): it goes back to its transform's pose,
    /// the last good one, at rest, and one line is logged.
    /// </summary>
    private static bool Contain(Rigidbody rb, RigidBody body)
    {
        if (Finite.Is(body.Position) && Finite.Is(body.Orientation) && Finite.Is(body.Velocity) && Finite.Is(body.AngularVelocity)) return false;
        Refusal.Report(rb, "step result", $"(position {(System.Numerics.Vector3)body.Position}, velocity {(System.Numerics.Vector3)body.Velocity})");
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Velocity = default;
        body.AngularVelocity = default;
        return true;
    }

    /// <summary>True when a collider's world shape is finite; otherwise it stays where it was, logged once.</summary>
    private static bool AcceptPlacement(Collider c)
    {
        var g = c.Geometry;
        if (Finite.Is(g.Center) && Finite.Is(g.Rotation) && Finite.Is(g.HalfExtents) && float.IsFinite(g.Radius)) return true;
        Refusal.Report(c, "pose", $"(centre {g.Center}, rotation {g.Rotation})");
        c.SyncedVersion = c.Transform.Version;
        c.SyncedStamp = c.ParameterStamp;
        return false;
    }
}
