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

    /// <summary>Releases objects built in a batch: all are marked live first, then their hooks run top-down.</summary>
    internal void ActivateBatch(List<GameObject> made)
    {
        if (batch is not null)
        {
            // Nested build (an instantiation inside a scene build): the outer batch activates everything.
            batch.AddRange(made);
            return;
        }
        foreach (var go in made) go.Batched = false;
        foreach (var go in made)
        {
            var parent = go.Transform.Parent;
            if (parent is null || !made.Contains(parent.GameObject)) RefreshHierarchy(go);
        }
    }
}
