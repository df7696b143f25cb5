using System.Numerics;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Tweening;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

/// <summary>
/// Keeps one spot of a level supplied: before its first frame and then every 20 s of game time until the level
/// ends, it deactivates the objects tagged "Rock" standing on its spot (a box 0.2 × 2 × 0.2 about its position) and
/// takes a fresh object from the pool <see cref="spawnid"/> there. On a spot that held no rock the new object grows
/// from nothing to half size over 0.5 s.
/// </summary>
public class CheckCubes : Component
{
    public const string RockTag = "Rock";
    public const float CheckSeconds = 20f;
    public const float GrowSeconds = 0.5f;

    private static readonly Vector3 HalfExtents = new(0.1f, 1f, 0.1f);
    private static readonly Vector3 GrownScale = new(0.5f);

    /// <summary>The pool the new objects come from.</summary>
    public PoolID spawnid;

    private readonly List<Collider> found = [];
    private readonly Action<BaseArgs?> stop;

    public CheckCubes() => stop = Stop;

    protected override void OnStart()
    {
        CheckIT();
        var bus = HubBus.For("CheckCubes");
        bus.Register(EventTypes.LevelRestart, stop, true);
        bus.Register(EventTypes.LevelSuccess, stop, true);
        bus.Register(EventTypes.LevelFail, stop, true);
    }

    private void CheckIT()
    {
        PhysicsWorld.Of(App).OverlapBox(Transform.Position, HalfExtents, Quaternion.Identity, found);
        var removed = 0;
        for (var i = 0; i < found.Count; i++)
        {
            var go = found[i].GameObject;
            if (!go.CompareTag(RockTag)) continue;
            go.SetActive(false);
            removed++;
        }
        found.Clear();
        var pool = HubPool.For("CheckCubes");
        var fresh = pool.GetGameObjectById(spawnid, Transform.Position, Quaternion.Identity);
        if (removed == 0)
        {
            fresh.Transform.LocalScale = Vector3.Zero;
            fresh.Transform.TweenLocalScale(GrownScale, GrowSeconds);
        }
        Invoke(nameof(CheckIT), CheckSeconds);
    }

    private void Stop(BaseArgs? args) => CancelInvoke(nameof(CheckIT));
}
