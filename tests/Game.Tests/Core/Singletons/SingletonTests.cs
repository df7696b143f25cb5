/*
 * Compares two ways of reaching a component through a static Instance. MonoSingleton creates a
 * holder object when no active instance exists, whereas Singleton only searches and returns null
 * on a miss. Both look in the current game, so the tests create a TestGame first and dispose of it
 * afterwards. The small types below exist only to be looked up.
 */
using Engine.Objects;
using Qorvanel.Utility;

namespace Game.Tests.Core.Singletons;

public sealed class ManagerOne : MonoSingleton<ManagerOne>;

public sealed class ManagerTwo : MonoSingleton<ManagerTwo>;

public sealed class ManagerThree : MonoSingleton<ManagerThree>;

public sealed class LevelThing : Singleton<LevelThing>;

public sealed class SingletonTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Counts inactive objects too, so a test can tell an instance that was overlooked from one
    /// that was never there.
    /// </summary>
    private int CountOf<T>() where T : class => game.App.Objects.FindObjectsOfType<T>(includeInactive: true).Length;

    [Fact]
    public void MonoSingletonInstance_NoneLoaded_CreatesOneHolderNamedAfterTheTypeAndKeepsIt()
    {
        var first = MonoSingleton<ManagerOne>.Instance;
        var second = MonoSingleton<ManagerOne>.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, CountOf<ManagerOne>());
        // The holder's name is the full type name, namespace included, followed by " (Singleton)".
        Assert.Equal("Game.Tests.Core.Singletons.ManagerOne (Singleton)", first.GameObject.Name);
        Assert.Same(game.App.Scenes.ActiveScene, first.GameObject.Scene);
    }

    [Fact]
    public void MonoSingletonInstance_OneInScene_ReturnsItAndCreatesNothing()
    {
        var placed = TestGame.Add<ManagerTwo>(game.App, "Placed");

        Assert.Same(placed, MonoSingleton<ManagerTwo>.Instance);
        Assert.Same(placed, MonoSingleton<ManagerTwo>.Instance);
        Assert.Equal(1, CountOf<ManagerTwo>());
    }

    [Fact]
    public void MonoSingletonInstance_OnlyAnInactiveOneOrTheCachedOneDestroyed_CreatesAHolder()
    {
        var inactive = TestGame.Add<ManagerThree>(game.App, "Inactive", active: false);

        var made = MonoSingleton<ManagerThree>.Instance;
        Assert.NotSame(inactive, made);
        // The inactive one is still there, next to the newly made holder: the search skips it but
        // does not remove it.
        Assert.Equal(2, CountOf<ManagerThree>());

        // The remembered instance is now destroyed, so the next access must notice that and make a
        // new holder rather than return the dead one.
        EngineObject.DestroyImmediate(made.GameObject);
        var again = MonoSingleton<ManagerThree>.Instance;
        Assert.NotSame(made, again);
        Assert.True(again);
        Assert.Same(again, MonoSingleton<ManagerThree>.Instance);
    }

    [Fact]
    public void MonoSingletonInstance_SecondCopyDestroyed_StillReturnsTheFirst()
    {
        var first = TestGame.Add<ManagerTwo>(game.App, "First");
        // Resolves the first one before the copy exists, so destroying the copy must not disturb
        // what was already found.
        Assert.Same(first, MonoSingleton<ManagerTwo>.Instance);
        var copy = TestGame.Add<ManagerTwo>(game.App, "Copy");

        EngineObject.DestroyImmediate(copy.GameObject);

        Assert.Same(first, MonoSingleton<ManagerTwo>.Instance);
        Assert.Equal(1, CountOf<ManagerTwo>());
    }

    [Fact]
    public void MonoSingletonInstance_AnotherGameInTheProcess_FindsItsOwnInstance()
    {
        var mine = MonoSingleton<ManagerOne>.Instance;
        // The new game becomes current on creation, so the same static property now has to answer
        // for another application.
        using (var other = new TestGame())
        {
            var theirs = MonoSingleton<ManagerOne>.Instance;
            Assert.NotSame(mine, theirs);
            Assert.Same(other.App, theirs.App);
        }
        // The first game must be made current again by hand before its instance can be found.
        game.App.MakeCurrent();
        Assert.Same(mine, MonoSingleton<ManagerOne>.Instance);
    }

    [Fact]
    public void SingletonInstance_AcrossLevelLoads_FindsEachLevelsObjectAndCreatesNothing()
    {
        Assert.Null(Singleton<LevelThing>.Instance);
        Assert.Equal(0, CountOf<LevelThing>());

        LevelThing? firstThing = null;
        game.Load("Level1", app => firstThing = TestGame.Add<LevelThing>(app, "Thing"));
        Assert.Same(firstThing, Singleton<LevelThing>.Instance);

        LevelThing? secondThing = null;
        game.Register("Level2", app => secondThing = TestGame.Add<LevelThing>(app, "Thing"));
        game.App.Scenes.UnloadSceneAsync("Level1");
        game.App.Scenes.LoadSceneAsync("Level2", Engine.Scenes.LoadSceneMode.Additive);
        // The requested scene change is carried out by a frame step; until then the second object
        // does not exist.
        game.App.Step(1f / 60f);

        Assert.NotNull(secondThing);
        // The object found in Level1 must not be returned once its scene is unloaded.
        Assert.Same(secondThing, Singleton<LevelThing>.Instance);
    }

    [Fact]
    public void SingletonInstance_OnlyInactive_ReturnsNull()
    {
        TestGame.Add<LevelThing>(game.App, "Hidden", active: false);

        Assert.Null(Singleton<LevelThing>.Instance);
        Assert.Equal(1, CountOf<LevelThing>());
    }

    [Fact]
    public void SingletonInstance_MissThenTheObjectIsActivatedOrAdded_FindsItAtTheNextCall()
    {
        var hidden = TestGame.Add<LevelThing>(game.App, "Hidden", active: false);
        Assert.Null(Singleton<LevelThing>.Instance);
        // Asks twice so that a remembered miss, if there is one, is in place before the object is
        // activated.
        Assert.Null(Singleton<LevelThing>.Instance);

        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, Singleton<LevelThing>.Instance);

        EngineObject.DestroyImmediate(hidden.GameObject);
        Assert.Null(Singleton<LevelThing>.Instance);
        // An object without the component is still a miss; adding the component to it later must
        // be enough for the next call to succeed.
        var holder = new GameObject(game.App, "Holder", ui: false);
        Assert.Null(Singleton<LevelThing>.Instance);
        var added = holder.AddComponent<LevelThing>();
        Assert.Same(added, Singleton<LevelThing>.Instance);
    }
}
