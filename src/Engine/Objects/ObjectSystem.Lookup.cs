namespace Engine.Objects;

public sealed partial class ObjectSystem
{
    /// <summary>Every object of the loaded scenes, pre-order per root, scenes in load order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in app.Scenes.LoadedScenes())
        {
            // The copies here and in Walk let a caller such as NotifyQuit run hooks that add or
            // remove objects between yields without breaking the enumeration.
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
        var first = new FirstComponent<T>();
        Search(includeInactive, ref first);
        return first.Found;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var all = new AllComponents<T> { Found = [] };
        Search(includeInactive, ref all);
        return [.. all.Found];
    }

    public GameObject? FindByName(string name)
    {
        var first = new FirstObject { Key = name };
        Search(false, ref first);
        return first.Found;
    }

    public GameObject? FindByTag(string tag)
    {
        var first = new FirstObject { Key = tag, ByTag = true };
        Search(false, ref first);
        return first.Found;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var all = new AllWithTag { Tag = tag, Found = [] };
        Search(false, ref all);
        return [.. all.Found];
    }

    /// <summary>What a search offers each live object to; false stops the search. A struct, so a search allocates nothing.</summary>
    private interface IObjectVisitor
    {
        bool Visit(GameObject go);
    }

    /// <summary>Offers each live object of the loaded scenes, in the order of <see cref="AllObjects"/>, until told to stop.</summary>
    private void Search<TVisitor>(bool includeInactive, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        var stack = searchStack;
        // A search started from inside another one's visit (none today) gets its own stack.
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
                    if (!visitor.Visit(go))
                    {
                        stack.Clear();
                        return;
                    }
                    var children = go.Transform.ChildList;
                    for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
                }
            }
        }
    }

    private struct FirstComponent<T> : IObjectVisitor where T : class
    {
        public T? Found;

        public bool Visit(GameObject go)
        {
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T match && !components[i].IsDestroyed)
                {
                    Found = match;
                    return false;
                }
            return true;
        }
    }

    private struct AllComponents<T> : IObjectVisitor where T : class
    {
        public List<T> Found;

        public readonly bool Visit(GameObject go)
        {
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T match && !components[i].IsDestroyed) Found.Add(match);
            return true;
        }
    }

    private struct FirstObject : IObjectVisitor
    {
        public string Key;
        public bool ByTag;
        public GameObject? Found;

        public bool Visit(GameObject go)
        {
            if (ByTag ? !go.CompareTag(Key) : go.Name != Key) return true;
            Found = go;
            return false;
        }
    }

    private struct AllWithTag : IObjectVisitor
    {
        public string Tag;
        public List<GameObject> Found;

        public readonly bool Visit(GameObject go)
        {
            if (go.CompareTag(Tag)) Found.Add(go);
            return true;
        }
    }
}
