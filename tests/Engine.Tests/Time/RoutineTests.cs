/*
 * Tests what runs over time in an App: routines started on components, delayed calls by name or by
 * delegate, and work posted to the main thread. Nothing moves by itself; a test schedules
 * something and then advances the app with Step, StepFrames or StepSeconds, so the results do not
 * depend on the real clock. Logs and call counters show what ran and when. Several tests pin down
 * ownership, meaning that work ends with its component or object, and others check that pooled
 * scheduler entries are reused without mixing up calls or allocating each time.
 */
using System.Collections;
using Engine.Objects;
using Engine.Time;

namespace Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Host : Component;

    /// <summary>
    /// Logs "step0", "step1" and so on, yielding the same wait object after each, and logs "end"
    /// only when resumed after the last yield. A count of 3 therefore needs three resumes after the
    /// start to finish.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int count = 3)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"step{i}");
            yield return wait;
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStep_RunsInsideStartCall_ThenOncePerFrame()
    {
        var app = new App();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, null));
        Assert.Equal(["step0"], log);
        app.Step(1 / 60f);
        Assert.Equal(["step0", "step1"], log);
        // The first of these frames logs "step2", the second "end", and the third has nothing left
        // to run, which shows that a finished routine is not resumed.
        app.StepFrames(3);
        Assert.Equal(["step0", "step1", "step2", "end"], log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Deactivation_StopsRoutines_AndReactivationDoesNotResume()
    {
        var app = new App();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        // Ten steps cannot finish in the three frames below, so IsDone can only be true because
        // the deactivation stopped the routine.
        var r = host.StartRoutine(Steps(log, null, 10));
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        app.StepFrames(3);
        Assert.Equal(["step0"], log);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// The arrays name the routines that must survive. Switching off or destroying the object ends
    /// the sibling component's routine too, while the two actions on the component leave it
    /// running.
    /// </summary>
    [Theory]
    [InlineData("deactivate object", new[] { "other" })]
    [InlineData("destroy component", new[] { "sibling", "other" })]
    [InlineData("destroy object", new[] { "other" })]
    [InlineData("stop all on component", new[] { "sibling", "other" })]
    public void StoppingOneOwner_StopsItsRoutinesOnly(string action, string[] running)
    {
        var app = new App();
        var go = new GameObject("a");
        var owner = go.AddComponent<Host>();
        var sibling = go.AddComponent<Host>();
        var other = new GameObject("b").AddComponent<Host>();
        // The int.MaxValue count keeps these routines from ending on their own, so a done one was
        // stopped. The owner has two, to show that stopping is not limited to the first one found.
        var routines = new Dictionary<string, Routine>
        {
            ["owner 1"] = owner.StartRoutine(Steps([], null, int.MaxValue)),
            ["owner 2"] = owner.StartRoutine(Steps([], null, int.MaxValue)),
            ["sibling"] = sibling.StartRoutine(Steps([], null, int.MaxValue)),
            ["other"] = other.StartRoutine(Steps([], null, int.MaxValue)),
        };
        switch (action)
        {
            case "deactivate object": go.SetActive(false); break;
            case "destroy component": EngineObject.DestroyImmediate(owner); break;
            case "destroy object": EngineObject.Destroy(go); break;
            case "stop all on component": owner.StopAllRoutines(); break;
        }
        app.StepFrames(2);
        Assert.Equal(running, routines.Where(r => !r.Value.IsDone).Select(r => r.Key));
        // The scheduler must also let go of stopped routines, not just mark them done: destroying
        // the component leaves 2 of the 4.
        Assert.Equal(running.Length, app.Routines.Count);
    }

    [Fact]
    public void SetActive_PooledObjectWhileRoutinesRun_AllocatesNothing()
    {
        // Pools switch objects off and on during play; each switch-off looks for the object's routines to stop.
        var app = new App();
        // A live routine on another object gives each switch-off something to search through; with
        // none running, the measurement could miss the cost of that search.
        var runner = new GameObject("runner").AddComponent<Host>();
        runner.StartRoutine(Steps([], null, int.MaxValue));
        var pooled = new GameObject("pooled");
        pooled.AddComponent<Host>();
        app.StepFrames(2);
        // One round before measuring takes the allocations of first use out of the count.
        pooled.SetActive(false);
        pooled.SetActive(true);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            pooled.SetActive(false);
            pooled.SetActive(true);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, app.Routines.Count);
    }

    /// <summary>
    /// The wait is 0.5 s and the test advances 0.55 s, so a wait that runs gives "step0" at the
    /// start and "step1" after it, 2 entries in all. At time scale 0 the scaled wait never ends and
    /// the count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 0f, 2)]
    [InlineData(false, 1f, 2)]
    public void Waits_ScaledStandStillAtScaleZero_RealOnesGoOn(bool real, float timeScale, int expectedSteps)
    {
        var app = new App();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        object wait = real ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
        app.Time.TimeScale = timeScale;
        host.StartRoutine(Steps(log, wait, 5));
        // The 0.05 s beyond the wait leaves room for frame steps that do not land exactly on 0.5
        // s, yet is far too short for a second wait.
        app.StepSeconds(0.55f);
        Assert.Equal(expectedSteps, log.Count);
    }

    [Fact]
    public void NestedRoutineAndAwaitable_AreWaitedFor()
    {
        var app = new App();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine. It logs "step0", then "end" a
            // frame later, and only then may the outer routine go on.
            yield return Steps(log, null, 1);
            log.Add("after nested");
            yield return new WaitUntil(() => flag);
            log.Add("after flag");
        }
        host.StartRoutine(Outer());
        // Three frames are enough to finish the nested routine and reach the WaitUntil, which must
        // hold the outer one there while the flag is false.
        app.StepFrames(3);
        Assert.Equal(["step0", "end", "after nested"], log);
        flag = true;
        app.Step(1 / 60f);
        Assert.Equal("after flag", log[^1]);
    }

    private sealed class Timed : Component
    {
        public int Calls;
        public void Fire() => Calls++;
    }

    [Fact]
    public void Invoke_RunsAfterGameTime_CancelStopsIt_DiesWithComponent()
    {
        var app = new App();
        var t = new GameObject("t").AddComponent<Timed>();
        t.Invoke(nameof(Timed.Fire), 0.1f);
        app.StepSeconds(0.05f);
        Assert.Equal(0, t.Calls);
        Assert.True(t.IsInvoking(nameof(Timed.Fire)));
        // Game time is now 0.15 s, past the 0.1 s delay; at 0.05 s the call was still pending.
        app.StepSeconds(0.1f);
        Assert.Equal(1, t.Calls);

        t.Invoke(nameof(Timed.Fire), 0.1f);
        t.CancelInvoke(nameof(Timed.Fire));
        app.StepSeconds(0.2f);
        Assert.Equal(1, t.Calls);

        t.Invoke(nameof(Timed.Fire), 0.1f);
        EngineObject.DestroyImmediate(t);
        // Asked without a name, IsInvoking covers any pending call of the component, and
        // destruction must have cleared them at once, before another frame runs.
        Assert.False(t.IsInvoking());
        app.StepSeconds(0.2f);
        Assert.Equal(1, t.Calls);
    }

    [Fact]
    public void ScheduleDelegate_RunsOnce_CancelInvokeAndDestroyStopIt()
    {
        var app = new App();
        var t = new GameObject("t").AddComponent<Timed>();
        Action fire = t.Fire;
        app.Invokes.Schedule(t, fire, 0.1f);
        app.StepSeconds(0.05f);
        Assert.Equal(0, t.Calls);
        app.StepSeconds(0.2f);
        Assert.Equal(1, t.Calls);

        // Two calls are dropped in turn, the first by CancelInvoke and the second by destroying
        // the component. The count staying at 1 proves both.
        app.Invokes.Schedule(t, fire, 0.1f);
        t.CancelInvoke();
        app.Invokes.Schedule(t, fire, 0.1f);
        EngineObject.DestroyImmediate(t);
        app.StepSeconds(0.2f);
        Assert.Equal(1, t.Calls);
    }

    [Fact]
    public void ScheduleDelegate_PendingCallsCreepingUpToNewPeaks_AllocateInAFewOfThemOnly()
    {
        // Balls braking after each lens: the calls pending climb to a new high now and then, long after the start.
        var app = new App();
        // Components and delegates are made before the measuring loop, so that what is counted
        // there comes from Schedule alone.
        var timers = new List<Timed>();
        var fires = new List<Action>();
        for (var i = 0; i < 512; i++)
        {
            timers.Add(new GameObject("t" + i).AddComponent<Timed>());
            fires.Add(timers[i].Fire);
        }
        // Counts the calls that allocate, not the bytes. A list that doubles from 4 to 512 entries
        // grows 7 times, so a few such collections stay below 40, while an allocation in each call
        // would give 512.
        var allocating = 0;
        for (var i = 0; i < timers.Count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The long delay keeps the calls pending, so each one sets a new peak, up to 512.
            app.Invokes.Schedule(timers[i], fires[i], 100f);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }

        // The entries, the per-component lists and the lists and map holding them each grow by about doubling.
        Assert.InRange(allocating, 1, 40);
        // Running them all afterwards shows that no call was lost or run twice while the storage
        // grew.
        app.StepSeconds(101f);
        Assert.All(timers, t => Assert.Equal(1, t.Calls));
    }

    [Fact]
    public void Invoke_CancelledByAnEarlierCallOfTheSameFrame_StaysCancelledWhenItsEntryIsReused()
    {
        var app = new App();
        var go = new GameObject("t");
        var first = go.AddComponent<Timed>();
        var second = go.AddComponent<Timed>();
        var late = go.AddComponent<Timed>();
        // Both fall due in the same frame; the first cancels the second and schedules a new call at once.
        app.Invokes.Schedule(first, () =>
        {
            first.Fire();
            // The second call is already due in this frame, so the scheduler must notice the
            // cancellation even if it picked out the due calls beforehand.
            second.CancelInvoke();
            // This new call may take over the entry that the cancellation has just freed. If the
            // running pass went by the entry alone, it could run the late call a second too early.
            app.Invokes.Schedule(late, late.Fire, 1f);
        }, 0.1f);
        app.Invokes.Schedule(second, second.Fire, 0.1f);
        app.StepSeconds(0.2f);

        Assert.Equal((1, 0, 0), (first.Calls, second.Calls, late.Calls));
        app.StepSeconds(1.1f);
        Assert.Equal(1, late.Calls);
    }

    private sealed class TwoTimers : Component
    {
        public int A, B;
        public void FireA() => A++;
        public void FireB() => B++;
    }

    [Fact]
    public void CancelInvoke_ByNameAfterEntriesAreReused_CancelsOnlyThatComponentsCallsOfThatName()
    {
        var app = new App();
        var go = new GameObject("t");
        var first = go.AddComponent<TwoTimers>();
        var second = go.AddComponent<TwoTimers>();
        // Run and cancel some calls so that later ones reuse their entries under other components.
        for (var i = 0; i < 3; i++)
        {
            // The zero delay falls due in the step below, so each round frees one entry by running
            // it and another by cancelling it.
            first.Invoke(nameof(TwoTimers.FireA), 0f);
            second.Invoke(nameof(TwoTimers.FireA), 5f);
            second.CancelInvoke();
            app.Step(1 / 60f);
        }
        Assert.Equal((3, 0), (first.A, second.A));

        // Both components have a pending FireA and the second also a FireB, so a cancel that
        // matched by name alone, or by component alone, would remove too much.
        second.Invoke(nameof(TwoTimers.FireA), 0.1f);
        second.Invoke(nameof(TwoTimers.FireB), 0.1f);
        first.Invoke(nameof(TwoTimers.FireA), 0.1f);
        first.CancelInvoke(nameof(TwoTimers.FireA));
        Assert.False(first.IsInvoking());
        Assert.True(second.IsInvoking(nameof(TwoTimers.FireA)));
        second.CancelInvoke(nameof(TwoTimers.FireB));
        Assert.False(second.IsInvoking(nameof(TwoTimers.FireB)));
        app.StepSeconds(0.2f);
        // The first component keeps its 3 calls from the loop, as its last FireA was cancelled;
        // the second gains one FireA and no FireB.
        Assert.Equal((3, 0, 1, 0), (first.A, first.B, second.A, second.B));
        Assert.False(second.IsInvoking());
    }

    [Fact]
    public void MainThreadQueue_RunsWorkQueuedBeforePass_LaterWorkWaits()
    {
        var app = new App();
        var log = new List<string>();
        app.MainThread.Post(() =>
        {
            log.Add("first");
            // Posted while the queue is being worked through, so it has to wait for the next
            // frame. Otherwise work that posts itself again would keep a single frame from ever
            // ending.
            app.MainThread.Post(() => log.Add("second"));
        });
        app.Step(1 / 60f);
        Assert.Equal(["first"], log);
        app.Step(1 / 60f);
        Assert.Equal(["first", "second"], log);
    }
}
