using System.Numerics;
using Engine.Objects;
using Qorvanel.Managers;
using Qorvanel.Utility;

namespace Bench.Gameplay;

/// <summary>
/// Tops the balls in play (the level's ball bookkeeping) back up to <see cref="Target"/>, a few pooled balls a frame
/// dropped across the top of the run, so the run stays full however many balls the lenses add and the cleaner takes.
/// </summary>
internal sealed class BallFeeder : Component
{
    public int Target;
    public Vector3 Origin;
    public float Spread;

    /// <summary>New balls at most per frame: a full run of 1 000 takes about two seconds to fill.</summary>
    public int PerFrame = 12;

    protected internal override void OnUpdate()
    {
        var inPlay = Singleton<IngameManager>.Instance?.BallControllers.Count ?? 0;
        var random = GameServices.Random;
        for (var i = 0; i < PerFrame && inPlay < Target; i++, inPlay++)
        {
            var at = Origin + new Vector3(random.Range(-Spread, Spread), random.Range(-0.3f, 0.3f), 0f);
            BallController.Pool.GetGameObjectById(PoolID.Ball, at, Quaternion.Identity);
        }
    }
}
