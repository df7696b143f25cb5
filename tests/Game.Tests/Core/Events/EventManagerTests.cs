/*
 * Exercises a real event bus by registering handlers, raising events and comparing the resulting
 * call log with the expected one. NewBus supplies an initialised bus, and Recorder methods or
 * small lambdas append to a list shared within the test, so the list's order shows which handlers
 * ran and when. The expectations fix the rules callers rely on: a raise walks the handlers as they
 * stood when it began, a removal takes the latest equal registration, and LevelFinish or
 * LevelRestart first drops what was registered with the last argument true.
 */
using Qorvanel.Managers.Events;

namespace Game.Tests.Core.Events;

public class EventManagerTests
{
    /// <summary>A handler target that records its calls by name into a shared log.</summary>
    private sealed class Recorder(string name, List<string> calls)
    {
        public string Name { get; } = name;

        public void Handle(BaseArgs? args) => calls.Add(Name);

        /// <summary>
        /// Gives a delegate with the same target as Handle but another method, so the two compare
        /// unequal and one cannot remove the other.
        /// </summary>
        public void Throw(BaseArgs? args)
        {
            calls.Add(Name);
            throw new InvalidOperationException("handler " + Name + " failed");
        }
    }

    /// <summary>
    /// Initialize has to run before the bus is used: without it the identifier lookup throws
    /// KeyNotFoundException.
    /// </summary>
    private static EventManager NewBus()
    {
        var bus = new EventManager();
        bus.Initialize();
        return bus;
    }

    [Fact]
    public void InvokeEvent_SeveralHandlersAndADuplicate_RunInRegistrationOrderOncePerRegistration()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        BaseArgs? seen = null;
        var args = new IntArgs(3);
        bus.Register(EventTypes.LevelSuccess, a.Handle, false);
        bus.Register(EventTypes.LevelSuccess, b.Handle, true);
        // The second registration of the same handler is kept as an entry of its own, which is why
        // A appears twice in the log.
        bus.Register(EventTypes.LevelSuccess, a.Handle, false);
        bus.Register(EventTypes.LevelSuccess, x => seen = x, false);

        bus.InvokeEvent(EventTypes.LevelSuccess, args);
        // An event without handlers accepts a raise, and handlers of LevelSuccess stay untouched
        // by it.
        bus.InvokeEvent(EventTypes.LevelFail, null);

        Assert.Equal(["A", "B", "A"], calls);
        Assert.Same(args, seen);
    }

    [Fact]
    public void InvokeEvent_HandlerRegisteredDuringRaise_FirstRunsAtNextRaise()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var late = new Recorder("late", calls);
        // Limits the handler to one registration of late; without it the second raise would add
        // another entry, which a third raise would run.
        var registered = false;
        bus.Register(EventTypes.LevelLoaded, _ =>
        {
            calls.Add("first");
            if (registered) return;
            registered = true;
            bus.Register(EventTypes.LevelLoaded, late.Handle, false);
        }, false);

        bus.InvokeEvent(EventTypes.LevelLoaded, null);
        // The list already holds late at this point, but the raise in progress keeps to the
        // handlers present when it started.
        Assert.Equal(["first"], calls);

        bus.InvokeEvent(EventTypes.LevelLoaded, null);
        Assert.Equal(["first", "first", "late"], calls);
    }

    [Fact]
    public void InvokeEvent_HandlerRemovedDuringRaise_StillRunsInItAndNotAfter()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var victim = new Recorder("victim", calls);
        // Registered ahead of the victim so that the removal happens while the victim is still
        // waiting for its turn in the same raise.
        bus.Register(EventTypes.LevelStart, _ =>
        {
            calls.Add("remover");
            bus.Unregister(EventTypes.LevelStart, victim.Handle);
        }, false);
        bus.Register(EventTypes.LevelStart, victim.Handle, false);

        bus.InvokeEvent(EventTypes.LevelStart, null);
        bus.InvokeEvent(EventTypes.LevelStart, null);

        // The first raise logs remover and victim, the second only remover. The second Unregister
        // finds nothing left to remove and has no effect.
        Assert.Equal(["remover", "victim", "remover"], calls);
    }

    [Fact]
    public void InvokeEvent_HandlerThrows_EndsRaiseReachesRaiserAndNextRaiseRunsAll()
    {
        var calls = new List<string>();
        var bus = NewBus();
        // Captured by the handler below, so clearing it later turns the same registration into one
        // that succeeds, without touching the bus.
        var failing = true;
        bus.Register(EventTypes.LevelFail, new Recorder("A", calls).Handle, false);
        bus.Register(EventTypes.LevelFail, _ =>
        {
            calls.Add("B");
            if (failing) throw new InvalidOperationException("B failed");
        }, false);
        bus.Register(EventTypes.LevelFail, new Recorder("C", calls).Handle, false);

        // Assert.Throws accepts only the exact exception type, so the handler's exception must
        // arrive unwrapped.
        var error = Assert.Throws<InvalidOperationException>(() => bus.InvokeEvent(EventTypes.LevelFail, null));
        Assert.Equal("B failed", error.Message);
        // C is missing because the exception ends the walk at B.
        Assert.Equal(["A", "B"], calls);

        failing = false;
        calls.Clear();
        bus.InvokeEvent(EventTypes.LevelFail, null);
        // The failed raise left the registrations and their order intact, so C is reached once B
        // stops throwing.
        Assert.Equal(["A", "B", "C"], calls);
    }

    [Fact]
    public void Unregister_HandlerMadeSeparatelyFromSameTargetAndMethod_RemovesLatestEqualRegistration()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var a = new Recorder("A", calls);
        var x = new Recorder("X", calls);
        // Logs the same text as the first recorder but is a different object; delegates compare
        // their targets by reference, not by name.
        var twin = new Recorder("A", calls);
        bus.Register(EventTypes.CurrencyEarned, a.Handle, false);
        bus.Register(EventTypes.CurrencyEarned, x.Handle, false);
        bus.Register(EventTypes.CurrencyEarned, a.Handle, false);

        // Same name, other object: not equal, so nothing is removed.
        bus.Unregister(EventTypes.CurrencyEarned, twin.Handle);
        // Another method of the same object: not equal either.
        bus.Unregister(EventTypes.CurrencyEarned, a.Throw);
        // Not registered on this identifier.
        bus.Unregister(EventTypes.CurrencySpent, a.Handle);
        bus.InvokeEvent(EventTypes.CurrencyEarned, null);
        // The three removals above matched nothing, so all three entries remain and no exception
        // was raised.
        Assert.Equal(["A", "X", "A"], calls);

        // A new delegate object that still equals the registered ones, because target and method
        // are the same. Callers therefore need not keep the delegate they registered.
        Action<BaseArgs?> madeAgain = a.Handle;
        bus.Unregister(EventTypes.CurrencyEarned, madeAgain);
        calls.Clear();
        bus.InvokeEvent(EventTypes.CurrencyEarned, null);
        // From A, X, A the last A goes, leaving A, X. Removing the first one instead would leave
        // X, A.
        Assert.Equal(["A", "X"], calls);
    }

    [Theory]
    [InlineData(EventTypes.LevelFinish)]
    [InlineData(EventTypes.LevelRestart)]
    public void AutoUnregister_OnLevelEnd_RunsFirstAndDropsEveryLevelSubscription(EventTypes levelEnd)
    {
        var calls = new List<string>();
        var bus = NewBus();
        var manager = new Recorder("manager", calls);
        var level = new Recorder("level", calls);
        var levelOnEnd = new Recorder("levelOnEnd", calls);
        var stationary = new Recorder("stationary", calls);
        bus.Register(EventTypes.LevelStart, manager.Handle, false);
        bus.Register(EventTypes.LevelStart, level.Handle, true);
        bus.RegisterOnStationary(stationary.Handle, true);
        // A start-up handler of the ending event sees the level subscriptions already gone.
        bus.Register(levelEnd, _ =>
        {
            calls.Add("manager sees:");
            // A nested raise: only the manager's LevelStart handler answers, since the level's was
            // dropped before this handler ran. The stationary channel is likewise empty by now.
            bus.InvokeEvent(EventTypes.LevelStart, null);
            bus.RunOnStationary(new Vector3Args());
        }, false);
        bus.Register(levelEnd, levelOnEnd.Handle, true);

        bus.InvokeEvent(levelEnd, null);
        // The level's own handler of the ending event still runs in this raise, after the start-up handlers.
        Assert.Equal(["manager sees:", "manager", "levelOnEnd"], calls);
        // Both the records of what to drop and the stationary channel must be empty after a level
        // end, or subscriptions would carry over into the next level.
        Assert.Empty(bus.autoUnregisterEvents);
        Assert.Empty(bus.fastEvents);

        calls.Clear();
        bus.InvokeEvent(levelEnd, null);
        // levelOnEnd is gone now: the first raise still ran it although its registration had
        // already been dropped.
        Assert.Equal(["manager sees:", "manager"], calls);
    }

    /// <summary>
    /// Unregister takes the handler off the event but leaves the level-end record made by the first
    /// registration. At LevelFinish that record removes one equal entry, here the later one
    /// registered with false, so LoadSceneStart finds no handler.
    /// </summary>
    [Fact]
    public void AutoUnregister_RecordRemovedByHandThenRegisteredAgainWithout_LosesTheLaterRegistration()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var level = new Recorder("level", calls);
        bus.Register(EventTypes.LoadSceneStart, level.Handle, true);
        bus.Unregister(EventTypes.LoadSceneStart, level.Handle);
        bus.Register(EventTypes.LoadSceneStart, level.Handle, false);

        bus.InvokeEvent(EventTypes.LevelFinish, null);
        bus.InvokeEvent(EventTypes.LoadSceneStart, null);

        Assert.Empty(calls);
    }

    [Fact]
    public void RunOnStationary_ChannelAndOrdinaryEntry_AreSeparate()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        var ordinary = new Recorder("ordinary", calls);
        // This entry sits in the ordinary list of the OnStationary identifier and is reached by
        // InvokeEvent; RunOnStationary walks a separate channel and does not run it.
        bus.Register(EventTypes.OnStationary, ordinary.Handle, false);
        bus.RegisterOnStationary(a.Handle, true);
        bus.RegisterOnStationary(b.Handle, true);

        bus.RunOnStationary(new Vector3Args(1, 2, 3));
        Assert.Equal(["A", "B"], calls);

        bus.UnregisterOnStationary(b.Handle);
        // Assert.Single also returns the remaining entry, which must be A's: the delegate made
        // here equals the stored one by target and method.
        Assert.Equal((Action<BaseArgs?>)a.Handle, Assert.Single(bus.fastEvents).callback);

        // Ending the level empties the channel, while the ordinary entry survives because it was
        // registered with false.
        bus.InvokeEvent(EventTypes.LevelRestart, null);
        calls.Clear();
        bus.RunOnStationary(new Vector3Args());
        Assert.Empty(calls);
        Assert.Empty(bus.fastEvents);

        bus.InvokeEvent(EventTypes.OnStationary, null);
        Assert.Equal(["ordinary"], calls);
    }

    [Fact]
    public void Register_BeforeInitializeOrOutsideTheIdentifiers_FailsTheLookup()
    {
        var notReady = new EventManager();
        var before = Assert.Throws<KeyNotFoundException>(() => notReady.InvokeEvent(EventTypes.LevelStart, null));
        Assert.Contains("Initialize", before.Message, StringComparison.Ordinal);

        var bus = NewBus();
        // Values outside the declared identifiers have no list, so both registering and raising
        // fail at the lookup, above the range as well as below it.
        Assert.Throws<KeyNotFoundException>(() => bus.Register((EventTypes)34, _ => { }, false));
        Assert.Throws<KeyNotFoundException>(() => bus.InvokeEvent((EventTypes)(-1), null));
        // A declared identifier with no handlers raises quietly, so the failures above come from
        // the identifier and not from an empty list.
        bus.InvokeEvent(EventTypes.DamageTime, null);
    }

    [Fact]
    public void AutoUnregister_ThousandsOfLevelHandlers_AllocatesLinearlyNotAListPerRecord()
    {
        var bus = NewBus();
        // 4000 separate recorders, so no two handlers are equal, and each has its own list to
        // write to.
        var handlers = Enumerable.Range(0, 4000).Select(_ => (Action<BaseArgs?>)new Recorder("h", []).Handle).ToArray();
        foreach (var handler in handlers) bus.Register(EventTypes.LevelLoaded, handler, true);
        var args = new IntArgs(1);
        // Warms up before measuring: each recorder's empty list allocates room for four entries at
        // its first Add, so the second raise can add without growing anything.
        bus.InvokeEvent(EventTypes.LevelLoaded, args);

        var before = GC.GetAllocatedBytesForCurrentThread();
        bus.InvokeEvent(EventTypes.LevelLoaded, args);
        // Raising an unchanged list must allocate nothing at all, even with 4000 handlers.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        before = GC.GetAllocatedBytesForCurrentThread();
        bus.InvokeEvent(EventTypes.LevelFinish, null);
        // Removing each record from a list rebuilt whole every time allocates about 86 MB here; one pass about 0.25 MB.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 2 * 1024 * 1024);
        // After the mass removal the event must still accept and run a new registration.
        var calls = new List<string>();
        bus.Register(EventTypes.LevelLoaded, new Recorder("after", calls).Handle, false);
        bus.InvokeEvent(EventTypes.LevelLoaded, args);
        Assert.Equal(["after"], calls);
    }

    [Fact]
    public void InvokeEvent_AddsRemovalsAndNestedRaisesDuringRaise_EachRaiseWalksItsOwnList()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        var c = new Recorder("C", calls);
        var d = new Recorder("D", calls);
        // Lets only the first pass through the handler act. The nested raise sees 1 and returns
        // silently, and so does the later top-level raise, which is why the last log has no
        // "outer:".
        var depth = 0;
        bus.Register(EventTypes.ProgressChange, a.Handle, false);
        bus.Register(EventTypes.ProgressChange, _ =>
        {
            if (depth++ > 0) return;
            calls.Add("outer:");
            bus.Register(EventTypes.ProgressChange, c.Handle, false);
            // The nested raise sees C; the outer one does not.
            bus.InvokeEvent(EventTypes.ProgressChange, null);
            calls.Add("back:");
            bus.Unregister(EventTypes.ProgressChange, b.Handle);
            bus.Register(EventTypes.ProgressChange, d.Handle, false);
            bus.Unregister(EventTypes.ProgressChange, a.Handle);
        }, false);
        bus.Register(EventTypes.ProgressChange, b.Handle, false);

        bus.InvokeEvent(EventTypes.ProgressChange, null);
        // The outer raise walks A, the lambda, B. The nested one starts after C was added and logs
        // A, B, C. Back outside, B still runs although it has just been removed, and D waits for
        // the next raise.
        Assert.Equal(["A", "outer:", "A", "B", "C", "back:", "B"], calls);

        calls.Clear();
        bus.InvokeEvent(EventTypes.ProgressChange, null);
        // The changes leave the silent lambda, C and D, in that order.
        Assert.Equal(["C", "D"], calls);
    }

    [Fact]
    public void AutoUnregister_ManyRecordsSomeTwiceAndRemovedByHand_LeavesWhatOneRemovalPerRecordLeaves()
    {
        var calls = new List<string>();
        var bus = NewBus();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        var keep = new Recorder("keep", calls);
        bus.Register(EventTypes.CurrencySpent, a.Handle, false);
        // The list grows to A, A, keep, B, A, B, where the second, fourth and fifth entries also
        // leave a level-end record.
        bus.Register(EventTypes.CurrencySpent, a.Handle, true);
        bus.Register(EventTypes.CurrencySpent, keep.Handle, false);
        bus.Register(EventTypes.CurrencySpent, b.Handle, true);
        bus.Register(EventTypes.CurrencySpent, a.Handle, true);
        bus.Register(EventTypes.CurrencySpent, b.Handle, false);
        bus.Register(EventTypes.BoughtItem, b.Handle, true);
        // Registering a combined delegate adds its members one by one, so the BoughtItem list
        // becomes B, A, B and the single B record removes the last of them.
        Action<BaseArgs?> both = a.Handle;
        both += b.Handle;
        bus.Register(EventTypes.BoughtItem, both, false);

        bus.InvokeEvent(EventTypes.LevelRestart, null);
        bus.InvokeEvent(EventTypes.CurrencySpent, null);
        calls.Add("|");
        bus.InvokeEvent(EventTypes.BoughtItem, null);

        // Two records of A take its last two, one of B its last; on the other list B's latest is the pair's.
        Assert.Equal(["A", "keep", "B", "|", "B", "A"], calls);
    }
}
