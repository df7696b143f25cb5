/*
 * Exercises WzBehaviour.Initialize, a static pass that gathers the behaviours of the current game
 * from its loaded scenes, inactive ones included, and calls OnSceneLoadComplete on them by
 * ascending priorityLevel. Probes append their names to one list per test, so that list is the
 * order of the calls. The trace switch is static and outlives a test, which is why Dispose turns
 * it off.
 */
using Engine.Objects;
using Qorvanel.Managers.Game;

namespace Game.Tests.Core.Singletons;

/// <summary>Records its hook into the list it was given; throws when told to.</summary>
public sealed class OrderedProbe : WzBehaviour
{
    /// <summary>
    /// Must be set before the hook runs; the Probe helper does that for each probe it makes.
    /// </summary>
    internal List<string>? Calls;
    internal bool Fail;

    public override void OnSceneLoadComplete()
    {
        // The name goes in before the throw, so a failing probe still appears in the list.
        Calls!.Add(Name);
        if (Fail) throw new InvalidOperationException(Name + " failed");
    }
}

public sealed class WzBehaviourTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly List<string> calls = [];

    public void Dispose()
    {
        WzBehaviour.setLog(false);
        game.Dispose();
    }

    private OrderedProbe Probe(Engine.App app, string name, int priority, bool active = true)
    {
        var probe = TestGame.Add<OrderedProbe>(app, name, active);
        // The priority is set after the component was added, so the sort has to read it when
        // Initialize runs.
        probe.priorityLevel = priority;
        probe.Calls = calls;
        return probe;
    }

    [Fact]
    public void Initialize_ProbesInTwoScenesSomeInactive_CallsEveryHookByAscendingPriority()
    {
        Probe(game.App, "five", 5);
        game.Load("Level", app =>
        {
            Probe(app, "minus one", -1, active: false);
            var parent = new GameObject(app, "Hidden parent", ui: false);
            var child = Probe(app, "zero", 0);
            child.Transform.SetParent(parent.Transform);
            // The probe "zero" is active itself and hidden only through its parent, the second way
            // in which a behaviour can be inactive.
            parent.SetActive(false);
            Probe(app, "three", 3);
        });

        WzBehaviour.Initialize();
        Assert.Equal(["minus one", "zero", "three", "five"], calls);

        // The next load calls them all again, the long-lived scene's included.
        calls.Clear();
        WzBehaviour.Initialize();
        Assert.Equal(["minus one", "zero", "three", "five"], calls);
    }

    /// <summary>
    /// A sorted set would take two equal priorities for the same item and drop one. The order
    /// between the two is left open, hence the sort before the comparison.
    /// </summary>
    [Fact]
    public void Initialize_EqualPriorities_CallsBoth()
    {
        Probe(game.App, "a", 2);
        Probe(game.App, "b", 2);
        Probe(game.App, "first", 1);

        WzBehaviour.Initialize();

        Assert.Equal("first", calls[0]);
        Assert.Equal(["a", "b"], calls.Skip(1).Order());
    }

    [Fact]
    public void Initialize_SecondHookThrows_StopsTheRestAndReachesTheCaller()
    {
        Probe(game.App, "first", 1);
        Probe(game.App, "second", 2).Fail = true;
        Probe(game.App, "third", 3);

        // The hook's own exception arrives unwrapped, and "third" is not called.
        var error = Assert.Throws<InvalidOperationException>(WzBehaviour.Initialize);

        Assert.Equal("second failed", error.Message);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void Initialize_TraceOnThenOff_WritesOneLinePerHookOnlyWhileOn()
    {
        Probe(game.App, "Cam", 4);
        Probe(game.App, "Timer", -2);

        WzBehaviour.setLog(true);
        WzBehaviour.Initialize();
        Assert.Equal(
            ["Initializing :... Timer (OrderedProbe)-Priority:-2", "Initializing :... Cam (OrderedProbe)-Priority:4"],
            game.Log.Lines);

        game.Log.Clear();
        WzBehaviour.setLog(false);
        WzBehaviour.Initialize();
        Assert.Empty(game.Log.Lines);
        // Two probes over two runs give 4 calls, so turning the trace off silences the lines and
        // not the hooks.
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Compare_MissingArgument_Throws()
    {
        var probe = Probe(game.App, "only", 0);
        var comparer = new WzBehaviourComparetor();

        Assert.Throws<ArgumentNullException>(() => comparer.Compare(probe, null));
        Assert.Throws<ArgumentNullException>(() => comparer.Compare(null, probe));
    }
}
