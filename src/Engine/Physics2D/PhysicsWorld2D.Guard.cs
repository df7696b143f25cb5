using Engine.Mathematics;
using Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

// Keeps NaN and infinity out of the simulation: one such pose in the solver spreads to every body it touches.
public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// True when the transform's pose, moved by code, can go to the body. A non-finite one is refused: the transform
    /// is put back at the body's pose, its last good one, and one line is logged.
    /// </summary>
    private static bool AcceptPose(Rigidbody2D rb, Body body)
    {
        var t = rb.Transform;
        if (Finite.Is(t.Position) && Finite.Is(t.Rotation) && Reachable(t.Position)) return true;
        if (!Finite.Is(t.Position) || !Finite.Is(t.Rotation)) Refusal.Report(rb, "pose", $"(position {t.Position}, rotation {t.Rotation})");
        else TellUnreachable(rb, t.Position, "it keeps its last good pose");
        PutBack(t, body);
        rb.SyncedVersion = t.Version;
        return false;
    }

    /// <summary>
    /// True when a step left the body non-finite (from huge but finite inputs): it goes back to its transform's pose,
    /// the last good one, at rest, and one line is logged.
    /// </summary>
    private static bool Contain(Rigidbody2D rb, Body body)
    {
        var p = body.Position;
        var v = body.LinearVelocity;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(body.Rotation) &&
            float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(body.AngularVelocity)) return false;
        var t = rb.Transform;
        body.LinearVelocity = default;
        body.AngularVelocity = 0f;
        if (!Reachable(t.Position))
        {
            // Placed past the world's reach (a scene file's 3e38): put back there, it failed every step, each logged.
            // Taken out of the world instead; asleep, it is not looked at again.
            TellUnreachable(rb, t.Position, "it is taken out of the physics");
            body.Enabled = false;
            body.Awake = false;
            return true;
        }
        Refusal.Report(rb, "step result", $"(position {p.X}, {p.Y}; velocity {v.X}, {v.Y})");
        var position = Planar.ToAether(t.Position);
        body.SetTransformIgnoreContacts(ref position, Planar.AngleZ(t.Rotation));
        return true;
    }

    // The 2D world counts in smaller units than ours: a finite position near float's end is infinite there.
    private static bool Reachable(System.Numerics.Vector3 position)
    {
        var at = Planar.ToAether(position);
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    private static void TellUnreachable(Rigidbody2D rb, System.Numerics.Vector3 position, string outcome) =>
        Diagnostics.Log.Error($"{nameof(Rigidbody2D)} on '{rb.Name}': refused a position past the 2D world's reach ({position}); {outcome}.");

    /// <summary>True when a static collider's transform is finite; otherwise it stays where it was, logged once.</summary>
    private static bool AcceptPlacement(Collider2D c)
    {
        var t = c.Transform;
        if (Finite.Is(t.Position) && Finite.Is(t.Rotation) && Finite.Is(t.LossyScale)) return true;
        Refusal.Report(c, "pose", $"(position {t.Position}, rotation {t.Rotation}, scale {t.LossyScale})");
        c.SyncedVersion = t.Version;
        c.SyncedStamp = c.ParameterStamp;
        return false;
    }

    /// <summary>Puts the non-finite parts of the transform's pose back at the body's.</summary>
    private static void PutBack(Transform t, Body body)
    {
        var position = t.Position;
        if (!Finite.Is(position) || !Reachable(position))
        {
            var at = Planar.ToNumerics(body.Position);
            var z = float.IsFinite(position.Z) ? position.Z : 0f;
            // A body made past the world's reach has no good pose to give: a finite position stays, and the next
            // step takes the body out.
            if (Finite.Is(at)) position = new System.Numerics.Vector3(at.X, at.Y, z);
            else if (!Finite.Is(position)) position = new System.Numerics.Vector3(0f, 0f, z);
        }
        var rotation = Finite.Is(t.Rotation) ? t.Rotation : Planar.FromAngleZ(body.Rotation);
        t.SetPositionAndRotation(position, rotation);
    }
}
