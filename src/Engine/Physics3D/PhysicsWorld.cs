using System.Numerics;
using Engine.Mathematics;
using Engine.Time;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics3D;

/// <summary>
/// The app's 3D physics: a Jitter2 world stepped once per fixed step (0.02 s of game time, none at time scale 0),
/// plus exact queries over the enabled colliders. Made on first use by <see cref="Of"/>; components reach it
/// themselves, game code through <see cref="Physics"/>. Every step: transforms moved by code are read back, the
/// world steps, constraint flags are enforced and poses are written to the transforms.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Where the 3D step runs among the fixed-step systems; the 2D step follows it.</summary>
    public const int StepOrder = 0;

    private readonly World jitter;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<HingeJoint> hinges = [];
    private readonly List<Collider> scratch = [];
    private readonly Dictionary<(ulong, ulong), int> joinedPairs = [];

    private PhysicsWorld(App app)
    {
        App = app;
        jitter = new World
        {
            Gravity = new Vector3(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(joinedPairs),
        };
        app.AddSystem(FramePhase.FixedStep, StepOrder, _ => Step());
    }

    /// <summary>The world of <paramref name="app"/>, made on first use.</summary>
    public static PhysicsWorld Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new PhysicsWorld(a));
    }

    public App App { get; }

    public Vector3 Gravity
    {
        get => jitter.Gravity;
        set => jitter.Gravity = Finite.Is(value) ? value : throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
    }

    /// <summary>Whether overlap and ray queries report trigger colliders (the default) or skip them.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>The enabled colliders, in the order they were enabled.</summary>
    internal List<Collider> Colliders => colliders;

    internal void Step()
    {
        const float dt = Clock.FixedDeltaTime;
        BeforeStep(dt);
        jitter.Step(dt, multiThread: false);
        AfterStep();
        StepCount++;
    }

    private static (ulong, ulong) PairKey(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    /// <summary>Drops shape pairs the solver must not see: joined bodies, and pairs with no dynamic body (kinematic
    /// against static would give the solver an unsolvable contact).</summary>
    private sealed class PairFilter(Dictionary<(ulong, ulong), int> joined) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
            var a = shapeA.RigidBody;
            var b = shapeB.RigidBody;
            if (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic) return false;
            return joined.Count == 0 || !joined.ContainsKey(PairKey(a.RigidBodyId, b.RigidBodyId));
        }
    }
}
