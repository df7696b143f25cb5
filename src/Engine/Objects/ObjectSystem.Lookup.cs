namespace Engine.Objects;

public sealed partial class ObjectSystem
{
    /// <summary>Every object of the loaded scenes, pre-order per root, scenes in load order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in app.Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootList.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject root, bool includeInactive)
    {
        // Each object's children are read once the caller is done with it, as nested iterators did, but from an
        // explicit stack: any depth is safe and each step costs O(1).
        var pending = new Stack<(Transform[] Children, int Next)>();
        if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchy)) yield break;
        yield return root;
        pending.Push((root.Transform.ChildList.ToArray(), 0));
        while (pending.Count > 0)
        {
            var (children, next) = pending.Pop();
            if (next >= children.Length) continue;
            pending.Push((children, next + 1));
            var go = children[next].GameObject;
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            yield return go;
            pending.Push((go.Transform.ChildList.ToArray(), 0));
        }
    }

    // The searches below run no user code, so they walk the live lists (no snapshots) with one reused stack.
    private readonly Stack<GameObject> searchStack = new();

    /// <summary>The first component of the type on an active object (enabled or not) in the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Search<T>(includeInactive, c =>
        {
            found = c;
            return false;
        });
        return found;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Search<T>(includeInactive, c =>
        {
            list.Add(c);
            return true;
        });
        return [.. list];
    }

    /// <summary>Offers each live T of the loaded scenes, in the order of <see cref="AllObjects"/>, until told to stop.</summary>
    private void Search<T>(bool includeInactive, Func<T, bool> offer) where T : class
    {
        var stack = searchStack;
        // A search started from inside another one's offer (none today) gets its own stack.
        if (stack.Count > 0) stack = new Stack<GameObject>();
        var scenes = app.Scenes.LoadedScenes();
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                stack.Push(roots[r]);
                while (stack.Count > 0)
                {
                    var go = stack.Pop();
                    if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                    var components = go.ComponentList;
                    for (var i = 0; i < components.Count; i++)
                    {
                        if (components[i] is not T match || components[i].IsDestroyed || offer(match)) continue;
                        stack.Clear();
                        return;
                    }
                    var children = go.Transform.ChildList;
                    for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
                }
            }
        }
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var go in AllObjects(false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag) => [.. AllObjects(false).Where(go => go.CompareTag(tag))];
}
