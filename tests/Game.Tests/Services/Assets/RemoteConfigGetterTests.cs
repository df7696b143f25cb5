/*
 * Checks that RemoteConfigGetter asks its variables for their remote values in list order, once on
 * Initialize and again after each LevelLoaded event. Counting variables write their names into one
 * shared list, which the tests compare.
 */
using Qorvanel.Managers.Events;

namespace Game.Tests.Services.Assets;

public sealed class RemoteConfigGetterTests : IDisposable
{
    private readonly ServiceGame game = new();
    private readonly List<string> fetches = [];

    /// <summary>
    /// Started first, so the getter is initialized in a running game.
    /// </summary>
    public RemoteConfigGetterTests() => game.Start();

    public void Dispose() => game.Dispose();

    private sealed class CountingVariable : ScriptableVariable
    {
        /// <summary>
        /// Both variables get the same list, so the order across variables is visible, not just a
        /// count for each.
        /// </summary>
        public List<string> Fetches { get; init; } = [];

        public override void GetFromRemote() => Fetches.Add(name!);
    }

    [Fact]
    public void Initialize_Variables_FetchesEachInOrderNowAndAfterEveryLevelLoad()
    {
        var getter = game.Object("RemoteConfig").AddComponent<RemoteConfigGetter>();
        getter.Variables = [new CountingVariable { name = "a", Fetches = fetches }, new CountingVariable { name = "b", Fetches = fetches }];

        getter.Initialize();
        game.Bus.InvokeEvent(EventTypes.LevelLoaded, null);
        // An event that must not fetch: three rounds of two names remain, not four.
        game.Bus.InvokeEvent(EventTypes.LevelFinish, null);
        game.Bus.InvokeEvent(EventTypes.LevelLoaded, null);

        Assert.Equal(["a", "b", "a", "b", "a", "b"], fetches);
    }

    [Fact]
    public void Initialize_NullVariable_FailsAfterTheOnesBeforeIt()
    {
        var getter = game.Object("RemoteConfig").AddComponent<RemoteConfigGetter>();
        getter.Variables = [new CountingVariable { name = "a", Fetches = fetches }, null!];

        Assert.Throws<InvalidOperationException>(getter.Initialize);
        // The list is walked in order, so "a" was fetched before the null entry threw.
        Assert.Equal(["a"], fetches);
    }
}
