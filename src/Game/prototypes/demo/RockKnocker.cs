using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Tweening;

/// <summary>
/// Every <see cref="interval"/> seconds of game time, knocks the rocks (objects tagged "Rock" with a dynamic rigid
/// body) within <see cref="radius"/> away from it and up, and punches its own scale; the rock check's spots then
/// find themselves empty and grow new rocks at their next check.
/// </summary>
public class RockKnocker : Component
{
    /// <summary>Seconds between knocks, 0 to 3600 in a data file.</summary>
    [Range(0, 3600)] public float interval = 8f;

    [Range(0, 10_000)] public float radius = 3f;

    /// <summary>
    /// Sideways speed given to a rock, world units per second, away from the knocker; -10 000 to 10 000 in a data
    /// file, as is <see cref="lift"/>: one of 1e30 knocked the rocks out of the physics, failing every step after.
    /// </summary>
    [Range(-10_000, 10_000)] public float push = 7f;

    /// <summary>Upward speed given to a rock.</summary>
    [Range(-10_000, 10_000)] public float lift = 4f;

    private readonly List<Collider> found = [];
    private float wait;
    private TweenHandle punch;

    protected override void OnStart() => wait = interval;

    protected override void OnUpdate()
    {
        wait -= App.Time.DeltaTime;
        if (wait > 0f) return;
        wait += interval;
        Knock();
    }

    private void Knock()
    {
        var centre = Transform.Position;
        PhysicsWorld.Of(App).OverlapSphere(centre, radius, found);
        foreach (var collider in found)
        {
            if (!collider.CompareTag(CheckCubes.RockTag) || collider.AttachedRigidbody is not { IsKinematic: false } body) continue;
            var away = collider.Transform.Position - centre;
            away.Y = 0f;
            var direction = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
            body.AddForce(direction * push + Vector3.UnitY * lift, ForceMode.VelocityChange);
        }
        found.Clear();
        if (punch.IsActive) punch.Kill(complete: true);
        punch = Transform.PunchScale(new Vector3(0.4f, 0.4f, 0.4f), 0.4f, 6, 1f);
    }
}
