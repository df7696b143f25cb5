using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Qorvanel.Managers;

/// <summary>
/// A ball's bookkeeping, explosion and braking. A ball is tracked by the level's <see cref="IngameManager"/> from
/// its enable (or first frame) until it is disabled, whatever disables it: the cart, the floor cleaner, an
/// explosion, the pool's reset at level end or the unloading of its scene.
/// </summary>
public class BallController : Component
{
    public const string BallTag = "Ball";

    /// <summary>The drag of a ball braked by a lens, for <see cref="BrakeTime"/> seconds of game time.</summary>
    public const float BrakeDrag = 500f;

    public const float RunDrag = 0.1f;
    public const float BrakeTime = 0.06f;

    private Rigidbody2D? body;
    private readonly Action decreaseDrag;

    public BallController()
    {
        decreaseDrag = DecreaseDrag;
        TrackNode = new LinkedListNode<BallController>(this);
    }

    /// <summary>The ball's place in the level's tracked balls (see <see cref="IngameManager"/>), made once.</summary>
    internal LinkedListNode<BallController> TrackNode { get; }

    private Rigidbody2D? Body => body != null ? body : body = GetComponent<Rigidbody2D>();

    /// <summary>The ball's 2D velocity now (zero without a body).</summary>
    public Vector2 Velocity => Body?.Velocity ?? Vector2.Zero;

    protected override void OnEnabled()
    {
        Singleton<IngameManager>.Instance?.AddBall(this);
        if (Body is { } rb) rb.Constraints = RigidbodyConstraints2D.None;
    }

    protected override void OnStart() => Singleton<IngameManager>.Instance?.AddBall(this);

    protected override void OnDisabled() => Singleton<IngameManager>.Instance?.RemoveBall(this);

    /// <summary>Leaves a burst from the pool where the ball is, then switches the ball off (it leaves play).</summary>
    public void Explode()
    {
        Pool.GetGameObjectById(PoolID.BallExplode, Transform.Position, Quaternion.Identity);
        GameObject.SetActive(false);
    }

    /// <summary>Brakes hard (drag 500) at the velocity (x, y) of <paramref name="tempvelo"/>; the drag drops to 0.1 after 0.06 s.</summary>
    public void IncreaseDrag(Vector3 tempvelo)
    {
        if (Body is { } rb)
        {
            rb.Drag = BrakeDrag;
            rb.Velocity = new Vector2(tempvelo.X, tempvelo.Y);
        }
        App.Invokes.Schedule(this, decreaseDrag, BrakeTime);
    }

    public void DecreaseDrag()
    {
        if (Body is { } rb) rb.Drag = RunDrag;
    }

    internal static PoolingManager Pool => HubPool.For("balls and lenses");
}
