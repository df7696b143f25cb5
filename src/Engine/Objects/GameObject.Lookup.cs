namespace Engine.Objects;

public sealed partial class GameObject
{
    public T? GetComponent<T>() where T : class
    {
        // The transform is held apart from the component list, so it is tested first; after it,
        // the earliest attached match wins because Attach appends.
        if (Transform is T t) return t;
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) results.Add(match);
    }

    // The searches below run no user code, so one scratch stack per thread serves them all without allocating.
    [ThreadStatic] private static List<GameObject>? searchScratch;

    /// <summary>The first match on this object or its descendants, pre-order, root first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null || Transform.ChildCount == 0) return own;
        // An explicit stack (children pushed in reverse) keeps pre-order without recursing, for any depth.
        var pending = searchScratch ??= [];
        var floor = pending.Count;
        PushChildrenReversed(this, pending);
        T? found = null;
        while (found is null && pending.Count > floor)
        {
            var go = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            found = go.GetComponent<T>();
            PushChildrenReversed(go, pending);
        }
        pending.RemoveRange(floor, pending.Count - floor);
        return found;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        var pending = searchScratch ??= [];
        var floor = pending.Count;
        pending.Add(this);
        while (pending.Count > floor)
        {
            var go = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            if (go.Transform is T t) results.Add(t);
            foreach (var c in go.components)
                if (c is T match && !c.IsDestroyed) results.Add(match);
            PushChildrenReversed(go, pending);
        }
    }

    private static void PushChildrenReversed(GameObject go, List<GameObject> pending)
    {
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) pending.Add(children[i].GameObject);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // An inactive level is skipped without ending the climb: a search from an inactive
            // child can still find a component on its active parent.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => App.Current.Objects.FindByName(name);

    /// <summary>The first active object with this tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => App.Current.Objects.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => App.Current.Objects.FindAllByTag(tag);
}
