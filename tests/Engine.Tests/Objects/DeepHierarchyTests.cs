/*
 * Runs activation, transform, lookup and destroy walks over a chain of SmallStack.Depth objects,
 * each the child of the one before. The thread's stack is small, so a walk that recursed once per
 * level would overflow it. A Recorder on the leaf journals its hooks, which shows that the walks
 * reach the far end and run each hook once.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Objects;

/// <summary>A very deep chain of objects, handled on a thread with a small stack, as a worker-thread boot would.</summary>
public sealed class DeepHierarchyTests
{
    private const int Depth = SmallStack.Depth;

    private static void OnSmallStack(Action body) => SmallStack.Run(body);

    private static GameObject[] Chain(int depth) => SmallStack.Chain(depth);

    [Fact]
    public void Walks_ChainOfHundredThousand_RunOnSmallStackWithEachHookOnce()
    {
        OnSmallStack(() =>
        {
            var app = new App();
            Recorder.Journal.Clear();
            var chain = Chain(Depth);
            var root = chain[0];
            var leaf = chain[^1];
            leaf.AddComponent<Recorder>();
            leaf.Transform.LocalPosition = new Vector3(0, 1, 0);

            root.SetActive(false);
            root.SetActive(true);
            // Objects are named by their index, so the leaf's prefix is Depth - 1, swapped here
            // for a readable name.
            Assert.Equal(["leaf:Created", "leaf:Enabled", "leaf:Disabled", "leaf:Enabled"],
                Recorder.Journal.Select(e => e.Replace($"{Depth - 1}:", "leaf:")));

            root.Transform.Position = new Vector3(5, 0, 0);
            // The root's (5, 0, 0) plus the leaf's local (0, 1, 0), with no offset in between.
            Assert.Equal(new Vector3(5, 1, 0), leaf.Transform.Position);
            Assert.NotNull(root.GetComponentInChildren<Recorder>());
            Assert.Single(root.GetComponentsInChildren<Recorder>());
            Assert.Equal(Depth, app.Objects.AllObjects(includeInactive: false).Count());

            Recorder.Journal.Clear();
            EngineObject.DestroyImmediate(root);
            Assert.Equal([$"{Depth - 1}:Disabled", $"{Depth - 1}:Destroyed"], Recorder.Journal);
            Assert.True(leaf == null);
        });
    }
}
