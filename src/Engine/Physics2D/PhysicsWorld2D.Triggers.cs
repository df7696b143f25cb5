using Engine.Diagnostics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics2D;

// Trigger contacts and per-pair ignoring. The 2D engine never makes contacts for a trigger: its own sensor test
// builds throwaway proxies for every overlapping pair on every step. Instead, before each step, every trigger asks
// the broad phase what its shape's box overlaps and tests each candidate exactly, without allocating; pairs that
// touch now and did not before the last step are delivered after the step (the world is locked during it).
public sealed partial class PhysicsWorld2D
{
    private readonly List<TriggerContact> pending = [];
    private readonly List<Collider2D> steppedTriggers = [];
    private readonly HashSet<long> ignored = [];
    // Ignored pairs of two solid colliders: the only ones the library's contacts can meet. Lenses ignore the balls
    // that passed them, thousands of trigger pairs, and without this count every new ball pair would look itself up.
    private int solidIgnores;
    private HashSet<long> touching = [];
    private HashSet<long> touchingBefore = [];
    private int pairCapacity;
    private readonly QueryReportFixtureDelegate overlapQuery;
    private Collider2D? queryTrigger;

    private readonly record struct TriggerContact(Collider2D A, int IdA, Collider2D B, int IdB);

    /// <summary>Trigger contacts waiting for delivery (recorded during the step, delivered after it).</summary>
    internal int PendingContacts => pending.Count;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Keeps room in the pair sets for at least twice the most colliders yet in play, and in the step's new trigger
    /// contacts for as many as there are colliders. A collider touches about one trigger at a time and is ignored by
    /// about as many, so these never grow in a step that only meets a new peak of touching pairs; they grow when more
    /// colliders come into play, in the frame that enables them.
    /// </summary>
    private void ReservePairs()
    {
        if (colliders.Count <= pairCapacity / 2) return;
        pairCapacity = colliders.Count * 4;
        touching.EnsureCapacity(pairCapacity);
        touchingBefore.EnsureCapacity(pairCapacity);
        ignored.EnsureCapacity(pairCapacity);
        pending.EnsureCapacity(colliders.Count);
    }

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) contacts between two colliders. It takes effect
    /// before the next contact, also for a pair touching now, and is forgotten when either collider is disabled.
    /// </summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!a.IsRegistered || !b.IsRegistered || a == b) return;
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (!ignored.Add(key)) return;
            a.IgnoredWith.Add(b);
            b.IgnoredWith.Add(a);
            if (BothSolid(a, b)) solidIgnores++;
        }
        else
        {
            if (!ignored.Remove(key)) return;
            a.IgnoredWith.Remove(b);
            b.IgnoredWith.Remove(a);
            if (BothSolid(a, b)) solidIgnores--;
        }
        // Trigger pairs are tested here, not by the engine's contacts.
        if (!a.IsTrigger && !b.IsTrigger) Refilter(a.Fixture);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.IsRegistered && b.IsRegistered && ignored.Contains(PairKey(a.Id, b.Id));
    }

    /// <summary>
    /// The engine re-runs its contact filter only for contacts it has flagged, and changing a filter property is
    /// its public way to flag them: switching the collision group away and back flags every contact of the fixture.
    /// </summary>
    private static void Refilter(Fixture? fixture)
    {
        if (fixture?.Body is null) return;
        var group = fixture.CollisionGroup;
        fixture.CollisionGroup = (short)(group == 1 ? 2 : 1);
        fixture.CollisionGroup = group;
    }

    private void ForgetIgnores(Collider2D c)
    {
        foreach (var other in c.IgnoredWith)
        {
            ignored.Remove(PairKey(c.Id, other.Id));
            other.IgnoredWith.Remove(c);
            if (BothSolid(c, other)) solidIgnores--;
        }
        c.IgnoredWith.Clear();
    }

    private static bool BothSolid(Collider2D a, Collider2D b) => !a.IsTrigger && !b.IsTrigger;

    /// <summary>Keeps the solid-pair count true when a collider with ignored pairs turns trigger or solid.</summary>
    internal void TriggerChanging(Collider2D c, bool toTrigger)
    {
        if (!c.IsRegistered || toTrigger == c.IsTrigger) return;
        foreach (var other in c.IgnoredWith)
            if (!other.IsTrigger) solidIgnores += toTrigger ? -1 : 1;
    }

    // Sensors never reach here (the filter turns them away first), so only solid pairs need looking up.
    private bool IsIgnored(Fixture a, Fixture b) =>
        solidIgnores > 0 && a.Tag is Collider2D ca && b.Tag is Collider2D cb && ignored.Contains(PairKey(ca.Id, cb.Id));

    private bool OnContactFilter(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor && !IsIgnored(a, b);

    private bool OnBeginContact(Contact contact) => !IsIgnored(contact.FixtureA, contact.FixtureB);

    private void FindTriggerContacts()
    {
        for (var i = 0; i < steppedTriggers.Count; i++)
        {
            var c = steppedTriggers[i];
            if (c.Fixture is not { } fixture) continue;
            queryTrigger = c;
            // From the shape, not the broad phase's proxy, whose box is padded and stretched ahead of a moving body.
            fixture.Body.GetTransform(out Transform xf);
            fixture.Shape.ComputeAABB(out var box, ref xf, 0);
            aether.QueryAABB(overlapQuery, ref box);
        }
        queryTrigger = null;
        steppedTriggers.Clear();
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
    }

    private bool OnOverlapCandidate(Fixture candidate)
    {
        var trigger = queryTrigger!;
        var own = trigger.Fixture!;
        if (candidate.Tag is not Collider2D other || other == trigger || candidate.Body == own.Body) return true;
        var key = PairKey(trigger.Id, other.Id);
        // Two triggers meet twice, once from each side.
        if (touching.Contains(key) || ignored.Contains(key)) return true;
        own.Body.GetTransform(out Transform xfA);
        candidate.Body.GetTransform(out Transform xfB);
        if (!Overlap2D.Test(own.Shape, xfA, candidate.Shape, xfB)) return true;
        touching.Add(key);
        if (!touchingBefore.Contains(key)) pending.Add(new TriggerContact(trigger, trigger.Id, other, other.Id));
        return true;
    }

    /// <summary>Delivers the step's new trigger contacts to both objects, skipping any whose collider has been
    /// disabled (or disabled and enabled again) since, including earlier in this same pass.</summary>
    private void DispatchTriggers()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            Deliver(e.A, e.IdA, e.B, e.IdB);
            Deliver(e.B, e.IdB, e.A, e.IdA);
        }
        pending.Clear();
    }

    private static bool IsCurrent(Collider2D c, int id) => c.IsRegistered && c.Id == id;

    private static void Deliver(Collider2D self, int selfId, Collider2D other, int otherId)
    {
        var components = self.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!IsCurrent(self, selfId) || !IsCurrent(other, otherId)) return;
            var component = components[i];
            if (component is not ITriggerBegin2D handler || !component.IsActiveAndEnabled) continue;
            try
            {
                handler.OnTriggerBegin2D(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{nameof(ITriggerBegin2D.OnTriggerBegin2D)} of {component}");
            }
        }
    }
}
