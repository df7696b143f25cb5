using Engine.Scenes;

namespace Engine.Objects;

public sealed partial class ObjectSystem
{
    private List<GameObject>? batch;
    private Scene? batchScene;

    /// <summary>The scene that new root objects join while a loader builds; null otherwise.</summary>
    internal Scene? BuildTarget => batchScene;

    internal bool IsBatching => batch is not null;

    internal void OnBatchedObject(GameObject go) => batch?.Add(go);

    /// <summary>
    /// Runs <paramref name="build"/> with new objects held back from every hook. On failure the objects made so
    /// far are destroyed without hooks and the exception is handed back.
    /// </summary>
    internal List<GameObject> BuildBatched(Action build, Scene? scene, out Exception? failure)
    {
        var outerBatch = batch;
        var outerScene = batchScene;
        var made = new List<GameObject>();
        batch = made;
        batchScene = scene ?? outerScene;
        failure = null;
        try { build(); }
        catch (Exception e) { failure = e; }
        finally
        {
            batch = outerBatch;
            batchScene = outerScene;
        }
        if (failure is not null)
        {
            foreach (var go in made)
            {
                MarkDead(go);
                go.Transform.DetachForDestroy();
                go.Scene.RemoveRoot(go);
            }
            made.Clear();
        }
        return made;
    }

    /// <summary>
    /// Releases objects built in a batch. All of them are active in the hierarchy before any hook runs, so a lookup
    /// from an early object's hook finds the later ones; then every creation hook runs, then every enable hook, each
    /// pass top-down in hierarchy order.
    /// </summary>
    internal void ActivateBatch(List<GameObject> made)
    {
        if (batch is not null)
        {
            // Nested build (an instantiation inside a scene build): the outer batch activates everything.
            batch.AddRange(made);
            return;
        }
        var members = new HashSet<GameObject>(made, ReferenceEqualityComparer.Instance);
        foreach (var go in made) go.Batched = false;
        var order = new List<GameObject>(made.Count);
        foreach (var go in made)
        {
            var parent = go.Transform.Parent;
            if (parent is null || !members.Contains(parent.GameObject)) MarkActive(go, members, order);
        }
        foreach (var go in order)
        {
            var list = go.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // A hook may deactivate or destroy objects met later in the pass: re-check each one.
                if (!c.Created && !c.IsDestroyed && go.ActiveInHierarchy) RunCreated(c);
            }
        }
        foreach (var go in order)
        {
            var list = go.ComponentList;
            for (var i = 0; i < list.Count && !go.IsDestroyed; i++) RefreshComponent(list[i]);
        }
    }

    // Marking and scene moves run no game code, so they share one stack.
    private readonly Stack<GameObject> markPending = new();

    /// <summary>Sets active-in-hierarchy on a batch's subtree without running hooks, listing it in pre-order.</summary>
    private void MarkActive(GameObject root, HashSet<GameObject> members, List<GameObject> order) =>
        // Parents are marked before their children are read, so a pre-order walk gives the same result as recursion.
        SubtreeWalk.PreOrder(root, markPending, (members, order), static (go, s) =>
        {
            if (go.IsDestroyed || !s.members.Contains(go)) return false;
            go.ActiveInHierarchy = ShouldBeActive(go);
            s.order.Add(go);
            return true;
        });

    /// <summary>Moves <paramref name="root"/> and its subtree into <paramref name="scene"/>.</summary>
    internal void MoveToScene(GameObject root, Scene scene) =>
        SubtreeWalk.PreOrder(root, markPending, scene, static (go, s) =>
        {
            go.Scene = s;
            return true;
        });
}
