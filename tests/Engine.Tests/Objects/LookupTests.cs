/*
 * Checks lookups by name, tag and component type against one small tree, in which the first match
 * in walk order for the tag and the component sits in an inactive subtree. Tree builds it and
 * hands back the objects that the asserts compare by reference. The test runs the same asserts
 * twice: the first pass proves the results and warms things up, the second sits between two
 * readings of the thread's allocation counter.
 */
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Objects;

public sealed class LookupTests
{
    private sealed class Marker : Component;

    /// <summary>
    /// r1 { a, b (inactive) { x: tag T, Marker } }, r2 { x: tag T, Marker, a }: pre-order, roots in order, inactive
    /// subtrees skipped unless asked for.
    /// </summary>
    private static (App App, GameObject A1, GameObject HiddenX, GameObject X2) Tree()
    {
        var app = new App();
        GameObject Make(string name, GameObject? parent, string? tag = null, bool marker = false)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent.Transform);
            if (tag is not null) go.Tag = tag;
            if (marker) go.AddComponent<Marker>();
            return go;
        }
        var r1 = Make("r1", null);
        var a1 = Make("a", r1);
        var b = Make("b", r1);
        var hidden = Make("x", b, "T", marker: true);
        // Switched off after x is in place below it, so x is inactive through its parent without
        // having been switched off itself.
        b.SetActive(false);
        var r2 = Make("r2", null);
        var x2 = Make("x", r2, "T", marker: true);
        Make("a", r2);
        return (app, a1, hidden, x2);
    }

    [Fact]
    public void Finds_WalkPreOrderSkippingInactive_AndAllocateNothing()
    {
        var (app, a1, hidden, x2) = Tree();
        var objects = app.Objects;
        // Whatever runs in here is counted on the second pass, so an assert that allocates when it
        // succeeds belongs outside, like the two collection comparisons below.
        void Check()
        {
            Assert.Same(a1, objects.FindByName("a"));
            Assert.Same(x2, objects.FindByName("x"));
            Assert.Null(objects.FindByName("missing"));
            Assert.Same(x2, objects.FindByTag("T"));
            Assert.Null(objects.FindByTag("Nope"));
            Assert.Same(x2, objects.FindObjectOfType<Marker>()!.GameObject);
            Assert.Same(hidden, objects.FindObjectOfType<Marker>(includeInactive: true)!.GameObject);
            Assert.Null(objects.FindObjectOfType<Recorder>());
        }
        Check();
        Assert.Equal([x2], objects.FindAllByTag("T"));
        Assert.Equal([hidden, x2], objects.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.GameObject));

        var before = GC.GetAllocatedBytesForCurrentThread();
        Check();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
