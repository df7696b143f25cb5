/*
 * Exercises the pooling manager through its whole cycle: making objects in advance, handing them
 * out, taking them back, resetting at level end and coping with destroyed objects. The constructor
 * only wires a manager and its pool parent onto the hub; a test then passes entries to Start,
 * which sets the data before the hub's start-up builds the queues from it. From there the tests
 * drive objects by activation, reparenting, bus events or destruction, and read the outcome from
 * the queues, the hierarchy and the record of changed parents. ScaleProbe is a small component
 * that lets one test see the state at the moment of enabling.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Pool;

namespace Game.Tests.Services.Pool;

public sealed class PoolingManagerTests : IDisposable
{
    /// <summary>
    /// Entry puts this first in its templates, because initialization rejects a template without a
    /// PoolElement.
    /// </summary>
    private const string Element = """{ "type": "PoolElement" }""";

    private readonly ServiceGame game = new();
    private readonly PoolingManager pool;
    private readonly Transform poolParent;

    /// <summary>
    /// Nothing is pooled yet when this returns. The pool parent has to be assigned before start-up,
    /// since the objects made then are placed under it.
    /// </summary>
    public PoolingManagerTests()
    {
        var holder = game.Object("PoolingManager");
        pool = holder.AddComponent<PoolingManager>();
        poolParent = game.Object("Pool", holder.Transform).Transform;
        pool.poolParent = poolParent;
        game.Hub.poolingManager = pool;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Writes and registers a template as a side effect. A template name that differs from the pool
    /// name gives the objects a name that shows which entry made them; extra holds further
    /// components as JSON objects.
    /// </summary>
    private PoolObject Entry(string poolName, int count, bool goBack, string? template = null, params string[] extra) => new()
    {
        poolName = poolName,
        objectCount = count,
        goBackOnDisable = goBack,
        objectPrefab = game.Template(template ?? poolName, [Element, .. extra]),
    };

    /// <summary>
    /// The data must be in place before the start-up runs, because the queues are filled from it
    /// there. The order of entries matters: an entry's position decides which id its pre-made
    /// objects serve.
    /// </summary>
    private void Start(params PoolObject[] entries)
    {
        pool.poolingData = new ScriptablePooling { poolObjects = entries };
        game.Start();
    }

    [Fact]
    public void Initialize_Entries_MakesInactiveObjectsUnderPoolParentQueuedOnceEach()
    {
        // Counts of 2, 0 and 3 give five children in all. The middle entry makes no object, so its
        // queue is empty, yet it keeps the third entry in the position of CurrencyText.
        Start(Entry("Currency", 2, goBack: true), Entry("CurrencyDropElement", 0, goBack: false), Entry("CurrencyText", 3, goBack: false));

        Assert.Equal(5, poolParent.ChildCount);
        Assert.Equal(2, pool.Queued(PoolID.Currency).Count);
        Assert.Empty(pool.Queued(PoolID.CurrencyDropElement));
        Assert.Equal(3, pool.Queued(PoolID.CurrencyText).Count);
        foreach (var go in pool.Queued(PoolID.Currency).Concat(pool.Queued(PoolID.CurrencyText)))
        {
            Assert.False(go.ActiveSelf);
            Assert.Same(poolParent, go.Transform.Parent);
        }
        // The element on each object carries its id and return flag from the entry, which is how
        // an object can later go back without the caller naming its queue.
        var currency = pool.Queued(PoolID.Currency).First().GetComponent<PoolElement>()!;
        Assert.Equal(PoolID.Currency, currency.PoolId);
        Assert.True(currency.GoBackOnDisable);
        Assert.False(pool.Queued(PoolID.CurrencyText).First().GetComponent<PoolElement>()!.GoBackOnDisable);
    }

    [Fact]
    public void GetGameObjectById_PreMadeThenDry_HandsOutPreMadeInOrderThenMakesOnePerFetch()
    {
        Start(Entry("Currency", 2, goBack: true));
        // Copied to an array because the fetches below drain the queue itself.
        var preMade = pool.Queued(PoolID.Currency).ToArray();

        // The first two fetches empty the queue; the third and fourth find it dry and each make
        // one object, so the parent ends with 2 + 2 = 4 children.
        var first = pool.GetGameObjectById(PoolID.Currency, new Vector3(1, 2, 3));
        var second = pool.GetGameObjectById(PoolID.Currency);
        var third = pool.GetGameObjectById(PoolID.Currency, new Vector3(4, 5, 6), Quaternion.Identity);
        var fourth = pool.GetGameObjectById(PoolID.Currency);

        Assert.Same(preMade[0], first);
        Assert.Same(preMade[1], second);
        Assert.DoesNotContain(third, preMade);
        Assert.NotSame(third, fourth);
        Assert.All(new[] { first, second, third, fourth }, go => Assert.True(go.ActiveInHierarchy));
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(new Vector3(4, 5, 6), third.Transform.Position);
        Assert.Same(poolParent, third.Transform.Parent);
        var made = third.GetComponent<PoolElement>()!;
        Assert.Equal(PoolID.Currency, made.PoolId);
        Assert.True(made.GoBackOnDisable);
        Assert.Equal(4, poolParent.ChildCount);
        // Being placed under the pool parent on creation must not count as a parent change, or the
        // record would fill up with objects that are already at home.
        Assert.Empty(pool.parentsChangedPoolObjects);
    }

    [Fact]
    public void Deactivate_PoolGrownInPlay_TakesEveryObjectBackWithoutAllocating()
    {
        Start(Entry("Currency", 2, goBack: true), Entry("CurrencyText", 1, goBack: true));
        // Grown one object at a time past what was made in advance, as a pour of balls grows its pool.
        var handedOut = new List<GameObject>();
        // Every third fetch asks for text, which gives 14 CurrencyText and 26 Currency objects,
        // far more than were made in advance.
        for (var i = 0; i < 40; i++) handedOut.Add(pool.GetGameObjectById(i % 3 == 0 ? PoolID.CurrencyText : PoolID.Currency));

        // The counter covers this thread alone, so tests running in parallel don't disturb it.
        // Only the deactivations are measured: for the result to be zero, the queues must already
        // have room for each object by the time it is handed out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in handedOut) go.SetActive(false);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The two counts add up to 40 only if all the objects came back; a lost or doubly queued
        // one would shift the sum.
        Assert.Equal(handedOut.Count, pool.Queued(PoolID.Currency).Count + pool.Queued(PoolID.CurrencyText).Count);
    }

    [Fact]
    public void Deactivate_GoBackElements_ReturnToTheTailInOrderWhereTheyStand()
    {
        Start(Entry("Currency", 3, goBack: true));
        var a = pool.GetGameObjectById(PoolID.Currency);
        var b = pool.GetGameObjectById(PoolID.Currency);
        var level = game.Object("Level");
        b.Transform.SetParent(level.Transform, true);

        b.SetActive(false);
        a.SetActive(false);

        // The third pre-made object was never fetched and stays at the head; b and a follow in the
        // order they were deactivated, not the order they were fetched.
        var idle = pool.Queued(PoolID.Currency).ToArray();
        Assert.Equal(3, idle.Length);
        Assert.Same(b, idle[1]);
        Assert.Same(a, idle[2]);
        // Returning by deactivation leaves the object under its current parent. Moving it home is
        // left to the level-end reset or the object form of GoBackToPool.
        Assert.Same(level.Transform, b.Transform.Parent);
        // A dequeued object keeps its parent and scale: only its pose is set.
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        // Takes the untouched object off the head, so that the next fetch reaches b.
        pool.GetGameObjectById(PoolID.Currency);
        Assert.Same(b, pool.GetGameObjectById(PoolID.Currency, new Vector3(7, 0, 0)));
        Assert.Same(level.Transform, b.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), b.Transform.LocalScale);
        Assert.Equal(new Vector3(7, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void Deactivate_GoBackOff_ObjectIsNeverHandedOutAgain()
    {
        Start(Entry("Ball", 1, goBack: false, template: "Ball0"), Entry("Currency", 0, goBack: false));
        // Entry 0 serves Currency by position, whatever its name; dry fetches use the entry named after the id.
        var preMade = pool.GetGameObjectById(PoolID.Currency);
        Assert.Equal("Ball0", preMade.Name);

        preMade.SetActive(false);
        // With the return flag off, the deactivation queued nothing, so this fetch makes a new
        // object from the second entry, found by its name.
        var next = pool.GetGameObjectById(PoolID.Currency);

        Assert.NotSame(preMade, next);
        Assert.Equal("Currency", next.Name);
        Assert.Empty(pool.Queued(PoolID.Currency));
    }

    [Fact]
    public void GetGameObjectById_DryQueueWithoutEntryOfThatName_ThrowsAndLeavesAnEmptyQueue()
    {
        // Uses up the only object of the only entry and shows that this id works, so the failure
        // below belongs to the missing Ball entry alone.
        Start(Entry("Currency", 1, goBack: true));
        Assert.Same(pool.Queued(PoolID.Currency).Single(), pool.GetGameObjectById(PoolID.Currency));

        var error = Assert.Throws<InvalidOperationException>(() => pool.GetGameObjectById(PoolID.Ball));

        // The message quotes the name that was looked for, which tells whoever edits the data
        // which entry to add.
        Assert.Contains("\"Ball\"", error.Message, StringComparison.Ordinal);
        Assert.Empty(pool.Queued(PoolID.Ball));
    }

    [Fact]
    public void GetGameObjectById_ScaleForm_QueuedObjectWakesAlreadyScaled()
    {
        // The zero-count first entry only takes up a position, so that the second one serves
        // CurrencyDropElement.
        Start(Entry("Currency", 0, goBack: true), Entry("CurrencyDropElement", 1, goBack: true, template: "Drop", """{ "type": "ScaleProbe" }"""));

        var go = pool.GetGameObjectById(PoolID.CurrencyDropElement, Vector3.One, Quaternion.Identity, Vector3.Zero);

        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        // The probe reads the scale inside the enable callback. Were the scale applied after
        // activation, it would hold the template's scale here although the final LocalScale is
        // zero.
        Assert.Equal(Vector3.Zero, go.GetComponent<ScaleProbe>()!.ScaleWhenEnabled);
    }

    [Fact]
    public void GoBackToPool_ObjectAlreadyQueued_QueuesItOnce()
    {
        Start(Entry("Currency", 1, goBack: true));
        var go = pool.GetGameObjectById(PoolID.Currency);

        // The deactivation queues it by itself; the explicit hand-back must not queue it a second time.
        pool.GoBackToPool(PoolID.Currency, go);
        // Together with the call above, these cover all three ways to hand back: by id and object,
        // by element, and by object alone.
        pool.GoBackToPool(go.GetComponent<PoolElement>()!);
        pool.GoBackToPool(go);

        Assert.Same(go, pool.Queued(PoolID.Currency).Single());
        Assert.Same(go, pool.GetGameObjectById(PoolID.Currency));
        // A second queue entry would make this fetch return the same object again while it is
        // already in use.
        Assert.NotSame(go, pool.GetGameObjectById(PoolID.Currency));
    }

    [Fact]
    public void GoBackToPool_ObjectForm_MovesItHomeAndQueuesItWithoutDeactivating()
    {
        // The return flag is off, so only the explicit call can put the object into the queue.
        Start(Entry("Currency", 0, goBack: false));
        var go = pool.GetGameObjectById(PoolID.Currency);
        var level = game.Object("Level");
        go.Transform.SetParent(level.Transform, true);

        pool.GoBackToPool(go);

        Assert.Same(poolParent, go.Transform.Parent);
        // This form does not touch the active state; a caller who wants the object hidden has to
        // deactivate it as well.
        Assert.True(go.ActiveSelf);
        Assert.Same(go, pool.Queued(PoolID.Currency).Single());
    }

    [Theory]
    [InlineData(EventTypes.LevelFinish)]
    [InlineData(EventTypes.LevelRestart)]
    public void ResetPool_LevelEnd_MovesRecordedObjectsHomeDeactivatesAndRequeuesInHierarchyOrder(EventTypes levelEnd)
    {
        // The two entries differ in their return flag: the reset brings both kinds home and
        // deactivates them, but only the first kind is queued again.
        Start(Entry("Currency", 0, goBack: true), Entry("CurrencyDropElement", 0, goBack: false));
        var a = pool.GetGameObjectById(PoolID.Currency);
        var b = pool.GetGameObjectById(PoolID.Currency);
        var dormant = pool.GetGameObjectById(PoolID.CurrencyDropElement);
        var level = game.Object("Level");
        var hud = game.Object("HUD");
        // Each change of parent adds a record, even for an object already recorded: two for a and
        // one for dormant make three. Object b never leaves the pool parent and has none.
        a.Transform.SetParent(level.Transform, true);
        a.Transform.SetParent(hud.Transform, true);
        dormant.Transform.SetParent(level.Transform, true);
        Assert.Equal(3, pool.parentsChangedPoolObjects.Count);

        game.Bus.InvokeEvent(levelEnd, null);

        Assert.Empty(pool.parentsChangedPoolObjects);
        Assert.All(new[] { a, b, dormant }, go =>
        {
            Assert.Same(poolParent, go.Transform.Parent);
            Assert.False(go.ActiveSelf);
        });
        // Hierarchy order under the pool's parent: b stayed, then a and the dormant one came back in record order.
        Assert.Equal([b, a], pool.Queued(PoolID.Currency));
        Assert.Empty(pool.Queued(PoolID.CurrencyDropElement));
    }

    [Fact]
    public void ElementDestroyedWithItsLevel_IsDroppedFromTheRecordAndTheQueue()
    {
        // The first of the two objects is fetched and destroyed with its level; the last stays
        // idle and must survive untouched.
        Start(Entry("Currency", 2, goBack: true));
        var kept = pool.Queued(PoolID.Currency).Last();
        var doomed = pool.GetGameObjectById(PoolID.Currency);
        var level = game.Object("Level");
        doomed.Transform.SetParent(level.Transform, true);
        // A second move gives doomed a second record, which matters because the destroy hook
        // removes just one.
        doomed.Transform.SetParent(game.Object("Row", level.Transform).Transform, true);

        EngineObject.Destroy(level);
        // The destruction requested above is carried out during this step, so the checks have to
        // wait for it.
        game.App.Step(1f / 60f);

        Assert.True(game.Game.Log.Contains("element Destroyed : Currency (PoolElement)"));
        // Its disable hook queued it on the way out; the destroy hook took it out again.
        Assert.Equal([kept], pool.Queued(PoolID.Currency));
        // One of its two records went with it; the reset skips the other.
        Assert.True(pool.parentsChangedPoolObjects.Single() == null);
        game.Bus.InvokeEvent(EventTypes.LevelFinish, null);
        Assert.Empty(pool.parentsChangedPoolObjects);
        Assert.Same(kept, pool.GetGameObjectById(PoolID.Currency));
        // The queue is dry after kept, so this fetch must make a new object instead of returning
        // the destroyed one.
        Assert.NotSame(doomed, pool.GetGameObjectById(PoolID.Currency));
    }

    [Fact]
    public void ResetPool_RecordHoldsADestroyedElement_SkipsIt()
    {
        Start(Entry("Currency", 0, goBack: true));
        var doomed = pool.GetGameObjectById(PoolID.Currency);
        var survivor = pool.GetGameObjectById(PoolID.Currency);
        var level = game.Object("Level");
        doomed.Transform.SetParent(level.Transform, true);
        doomed.Transform.SetParent(game.Object("Other").Transform, true);
        survivor.Transform.SetParent(level.Transform, true);
        // Twice recorded: the destroy callback removes one record, the reset must skip the other.
        EngineObject.DestroyImmediate(doomed);

        game.Bus.InvokeEvent(EventTypes.LevelRestart, null);

        // The survivor was recorded after doomed, so it comes home only if the reset carries on
        // past the dead record.
        Assert.Same(poolParent, survivor.Transform.Parent);
        Assert.Equal([survivor], pool.Queued(PoolID.Currency));
        // An exception that is caught and logged during the event would not fail the test by
        // itself, so the log is searched too.
        Assert.DoesNotContain(game.Game.Log.Lines, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void GetGameObjectById_IdleObjectDestroyed_HandsOutTheNextLiveOne()
    {
        Start(Entry("Currency", 2, goBack: true));
        var idle = pool.Queued(PoolID.Currency).ToArray();

        // Destroys the object at the head of the queue while it is idle, so the next fetch would
        // meet it first.
        EngineObject.DestroyImmediate(idle[0]);

        Assert.Same(idle[1], pool.GetGameObjectById(PoolID.Currency));
    }

    [Fact]
    public void ApplicationQuit_ThenDeactivatedOrDestroyed_QueuesAndReportsNothing()
    {
        Start(Entry("Currency", 1, goBack: true));
        var go = pool.GetGameObjectById(PoolID.Currency);

        // After the quit notice the disable hook must no longer queue and the destroy hook must no
        // longer report; the next two lines trigger both.
        game.App.NotifyQuit();
        go.SetActive(false);
        EngineObject.DestroyImmediate(go);

        Assert.Empty(pool.Queued(PoolID.Currency));
        Assert.False(game.Game.Log.Contains("element Destroyed"));
    }

    [Fact]
    public void GetParticleById_WithParentInfo_PlacesBesideItScalesAndPlays()
    {
        // With playOnEnable off, activation alone emits nothing, so the five particles counted
        // later prove that the fetch itself started the system.
        const string particles = """{ "type": "ParticleSystem", "playOnEnable": false, "burstCount": 5 }""";
        // The four zero-count entries fill the positions before BallExplode, so that its pre-made
        // object serves the right id.
        Start(Entry("Currency", 0, goBack: true), Entry("CurrencyDropElement", 0, goBack: true),
            Entry("CurrencyText", 0, goBack: true), Entry("Ball", 0, goBack: true),
            Entry("BallExplode", 1, goBack: true, template: "Explode", particles));
        var level = game.Object("Level");
        var anchor = game.Object("Anchor", level.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 3, 0);

        var go = pool.GetParticleById(PoolID.BallExplode, Vector3.One, new Vector3(2, 2, 2), anchor.Transform);

        // The object becomes a sibling of the anchor, not its child: it takes the anchor's parent
        // and local position, while the scale comes from the argument.
        Assert.Same(level.Transform, go.Transform.Parent);
        Assert.Equal(new Vector3(0, 3, 0), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        // The burst is emitted when a frame is simulated, so the count is read after one step.
        game.App.Step(1f / 60f);
        Assert.Equal(5, go.GetComponent<ParticleSystem>()!.ParticleCount);
        // Moving from the pool parent to the level is one parent change, which lets the reset
        // fetch the object home later.
        Assert.Single(pool.parentsChangedPoolObjects);
    }

    [Fact]
    public void GetParticleById_NoParticleSystem_ThrowsAfterFetching()
    {
        Start(Entry("Currency", 1, goBack: true));
        var go = pool.Queued(PoolID.Currency).Single();

        Assert.Throws<InvalidOperationException>(() => pool.GetParticleById(PoolID.Currency, poolParent));

        // The component check comes after the object is dequeued and activated, and the throw does
        // not undo either step.
        Assert.True(go.ActiveSelf);
        Assert.Empty(pool.Queued(PoolID.Currency));
    }

    [Fact]
    public void Initialize_BadData_FailsWithAMessageThatSaysWhat()
    {
        // The template has no components at all. Start is not used here, so Initialize can be
        // called directly and its exception observed.
        pool.poolingData = new ScriptablePooling { poolObjects = [new PoolObject { poolName = "Currency", objectCount = 1, objectPrefab = game.Template("Bare") }] };
        var bare = Assert.Throws<InvalidOperationException>(pool.Initialize);
        Assert.Contains("no PoolElement", bare.Message, StringComparison.Ordinal);
        // The failed call must leave no half-made object under the parent.
        Assert.Equal(0, poolParent.ChildCount);

        pool.poolingData = null;
        Assert.Throws<InvalidOperationException>(pool.Initialize);
    }

    [Fact]
    public void Initialize_SecondCall_Throws()
    {
        Start(Entry("Currency", 1, goBack: true));

        // Start has already initialized the pool. The repeated call has to fail before it adds
        // anything, or the queue would hold two objects.
        Assert.Throws<InvalidOperationException>(pool.Initialize);
        Assert.Single(pool.Queued(PoolID.Currency));
    }

    [Fact]
    public void GoBackToPool_IdWithoutQueue_Throws()
    {
        // Only Currency has an entry, so no queue exists for Multifx; handing back does not create
        // one.
        Start(Entry("Currency", 0, goBack: false));

        Assert.Throws<KeyNotFoundException>(() => pool.GoBackToPool(PoolID.Multifx, game.Object("Stray")));
    }
}

/// <summary>Records the local scale its object had when it was last enabled.</summary>
internal sealed class ScaleProbe : Component
{
    /// <summary>
    /// Starts at -1, a scale no test asks for, so a probe that was never enabled can't pass for one
    /// that saw zero.
    /// </summary>
    public Vector3 ScaleWhenEnabled { get; private set; } = new(-1, -1, -1);

    protected override void OnEnabled() => ScaleWhenEnabled = Transform.LocalScale;
}
