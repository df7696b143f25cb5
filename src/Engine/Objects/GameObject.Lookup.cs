/*
 * Finds components on an object, below it and above it, and finds objects by name or tag through
 * the current app. Component matches go by runtime type, so T may be an interface or a base class,
 * and destroyed components in the list are passed over. Downward searches recurse through the
 * transform's child list, while the upward one climbs the parent links.
 */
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

    /// <summary>The first match on this object or its descendants, pre-order, root first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An object inactive in the hierarchy has no active descendants, so the whole subtree can
        // be cut here.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// One list is passed down the recursion, so for A with children B and D, and C under B,
    /// matches arrive in the order A, B, C, D.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        if (Transform is T t) results.Add(t);
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) results.Add(match);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(results, includeInactive);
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
