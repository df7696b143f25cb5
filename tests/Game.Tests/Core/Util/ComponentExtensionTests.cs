/*
 * Checks how GetComponentsInChildrensWithoutParent picks its results from a small tree built by
 * Node. The tests together pin a rule the name hides: the first active match in the tree is
 * dropped, whoever owns it, and the rest come back in child order. With no match to drop, the call
 * throws.
 */
using Engine.Objects;
using Qorvanel.Extensions;

namespace Game.Tests.Core.Util;

public sealed class Marker : Component;

/// <summary>
/// Sits on all nodes, marked or not, so the tests have a component to call the extension from.
/// </summary>
public sealed class Plain : Component;

public sealed class ComponentExtensionTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private GameObject Node(string name, GameObject? parent, bool marked)
    {
        var go = new GameObject(game.App, name, ui: false);
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        if (marked) go.AddComponent<Marker>();
        go.AddComponent<Plain>();
        return go;
    }

    [Fact]
    public void GetComponentsInChildrensWithoutParent_OwnAndTwoChildren_ReturnsTheChildrensInOrder()
    {
        var root = Node("root", null, marked: true);
        var first = Node("first", root, marked: true);
        var hidden = Node("hidden", root, marked: true);
        var second = Node("second", root, marked: true);
        hidden.SetActive(false);

        // The root's own marker is the one dropped, and the inactive child is passed over.
        var found = root.GetComponent<Plain>()!.GetComponentsInChildrensWithoutParent<Marker>();

        Assert.Equal([first.GetComponent<Marker>()!, second.GetComponent<Marker>()!], found);
    }

    [Fact]
    public void GetComponentsInChildrensWithoutParent_NoOwn_LeavesOutTheFirstDescendants()
    {
        var root = Node("root", null, marked: false);
        Node("first", root, marked: true);
        var second = Node("second", root, marked: true);

        // With no marker on the root, first's marker is dropped in its place, so only second is
        // left.
        Assert.Equal([second.GetComponent<Marker>()!], root.GetComponent<Plain>()!.GetComponentsInChildrensWithoutParent<Marker>());
    }

    [Fact]
    public void GetComponentsInChildrensWithoutParent_NoneAtAll_Throws()
    {
        var root = Node("root", null, marked: false);
        Node("child", root, marked: false);

        // The message must name the object searched.
        var error = Assert.Throws<InvalidOperationException>(() => root.GetComponent<Plain>()!.GetComponentsInChildrensWithoutParent<Marker>());
        Assert.Contains("root", error.Message, StringComparison.Ordinal);
    }
}
