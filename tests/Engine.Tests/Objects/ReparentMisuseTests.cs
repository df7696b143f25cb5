/*
 * Checks that impossible moves in the transform tree are refused with an exception and leave the
 * tree as it was. The theory tries four bad pairings on a root and child plus a destroyed object.
 * The other test makes the bad move from inside a destroy, where a disable hook asks for a parent
 * that is already going down, and then checks which hooks the moved object went through.
 */
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Objects;

public sealed class ReparentMisuseTests
{
    /// <summary>Moves its object under a given parent from its disable hook, which a destroy of an ancestor runs.</summary>
    private sealed class MoverOnDisable : Component
    {
        public Transform? Target;
        public Exception? Refused;

        protected internal override void OnDisabled()
        {
            // Caught here so the refusal does not escape into the running destroy. The test reads
            // it from Refused, which stays null if the move goes through.
            try { Transform.SetParent(Target); }
            catch (Exception e) { Refused = e; }
        }
    }

    [Theory]
    [InlineData("self", typeof(InvalidOperationException))]
    [InlineData("descendant", typeof(InvalidOperationException))]
    [InlineData("destroyed parent", typeof(ArgumentException))]
    [InlineData("destroyed child", typeof(InvalidOperationException))]
    public void SetParent_ImpossibleParent_ThrowsAndLeavesTreeAsItWas(string who, Type expected)
    {
        var app = new App();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var dead = new GameObject("dead");
        EngineObject.DestroyImmediate(dead);

        var (moved, target) = who switch
        {
            "self" => (root, root.Transform),
            "descendant" => (root, child.Transform),
            "destroyed parent" => (child, dead.Transform),
            _ => (dead, root.Transform),
        };
        var e = Assert.Throws(expected, () => moved.Transform.SetParent(target));
        Assert.Contains("'", e.Message);
        Assert.Same(root.Transform, child.Transform.Parent);
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal([root], app.Scenes.ActiveScene.GetRootGameObjects());
        app.Step(1 / 60f);
    }

    [Fact]
    public void SetParent_UnderAnObjectBeingDestroyed_IsRefusedSoTheMovedObjectLivesOn()
    {
        var app = new App();
        var doomed = new GameObject("doomed");
        var inner = new GameObject("inner");
        inner.Transform.SetParent(doomed.Transform, false);
        var stray = new GameObject("stray");
        var mover = stray.AddComponent<MoverOnDisable>();
        stray.Transform.SetParent(inner.Transform, false);
        // The stray's disable hook tries to move it back under the dying root: refused, so it stays where it is
        // and dies with the subtree, its destroy hook included.
        mover.Target = doomed.Transform;
        // The journal is static and so shared; it is cleared before the Recorder is added because
        // the created and enabled entries belong to the expected list.
        Recorder.Journal.Clear();
        stray.AddComponent<Recorder>().label = "stray";
        EngineObject.DestroyImmediate(doomed);
        Assert.IsType<ArgumentException>(mover.Refused);
        Assert.Equal(["stray:Created", "stray:Enabled", "stray:Disabled", "stray:Destroyed"], Recorder.Journal);
        // The variable still holds a reference, so this is true through an == that counts a
        // destroyed object as null. Assert.Null looks at the bare reference and would fail.
        Assert.True(stray == null);
    }
}
