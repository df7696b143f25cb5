using System.Diagnostics;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Time;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// The app's 2D physics: an Aether.Physics2D world, independent of the 3D one, stepped once per fixed step after
/// it. Made on first use by <see cref="Of"/>. Every step: transforms moved by code (and static colliders that
/// moved with their objects) are read back, the world steps, constraints are applied, poses are written to the
/// transforms, and then the trigger contacts that began are delivered to <see cref="ITriggerBegin2D"/> components.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Where the 2D step runs among the fixed-step systems: after the 3D step, so colliders riding on 3D
    /// bodies see this step's poses.</summary>
    public const int StepOrder = 10;

    private readonly World aether;
    private readonly ComponentRegistry<Rigidbody2D> bodies = new();
    private readonly ComponentRegistry<Collider2D> colliders = new();
    private readonly List<Collider2D> scratch = [];
    private readonly List<Rigidbody2D> unparked = [];
    private int nextId;

    private PhysicsWorld2D(App app)
    {
        App = app;
        aether = new World(Planar.ToAether(new Vector2(0f, -9.81f)));
        aether.ContactManager.BeginContact = OnBeginContact;
        aether.ContactManager.ContactFilter = OnContactFilter;
        overlapQuery = OnOverlapCandidate;
        app.AddSystem(FramePhase.FixedStep, StepOrder, _ => Step());
    }

    /// <summary>The world of <paramref name="app"/>, made on first use.</summary>
    public static PhysicsWorld2D Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new PhysicsWorld2D(a));
    }

    public App App { get; }

    public Vector2 Gravity
    {
        get => Planar.ToNumerics(aether.Gravity);
        set => aether.Gravity = Finite.Is(value) ? Planar.ToAether(value) : throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies and colliders currently in the simulation (for diagnostics and benchmarks).</summary>
    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Bodies in the library's world, including those kept switched off for pooled objects.</summary>
    internal int LibraryBodyCount => aether.BodyList.Count;

    /// <summary>The library's contacts now, touching or only with overlapping boxes (for benchmarks).</summary>
    internal int LibraryContactCount => aether.ContactCount;

    /// <summary>Stopwatch ticks spent inside the library's own steps, so benchmarks can tell them from ours.</summary>
    internal long LibraryStepTicks { get; private set; }

    private static readonly Lock ContinuousLock = new();
    private static int continuousBodies;

    // The swept-contact pass walks every contact on every step even when no body asks for it, and the switch is the
    // library's, shared by all worlds of the process: it is on while any body anywhere is continuous.
    static PhysicsWorld2D() => Settings.ContinuousPhysics = false;

    /// <summary>Counts a body's change to or from continuous collision.</summary>
    internal static void CountContinuous(bool now, bool before)
    {
        if (now == before) return;
        lock (ContinuousLock)
        {
            continuousBodies += now ? 1 : -1;
            Settings.ContinuousPhysics = continuousBodies > 0;
        }
    }

    internal void Step()
    {
        const float dt = Clock.FixedDeltaTime;
        ReleaseStayingParked();
        BeforeStep(dt);
        // At the poses the step starts from, as the engine's own contact update sees them.
        FindTriggerContacts();
        var start = Stopwatch.GetTimestamp();
        aether.Step(dt);
        LibraryStepTicks += Stopwatch.GetTimestamp() - start;
        AfterStep();
        StepCount++;
        DispatchTriggers();
    }
}
