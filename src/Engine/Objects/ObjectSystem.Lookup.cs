/*
 * Searches the loaded scenes depth-first, so a single-result search returns the earliest match in
 * scene, root and child order. The finders filter AllObjects, which is lazy: the walk advances
 * only as the caller pulls, and the caller's code runs between steps.
 */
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

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // Checked when the walk arrives, so an object destroyed meanwhile is skipped with its
        // branch; an inactive one also hides its children.
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) yield break;
        yield return go;
        foreach (var child in go.Transform.ChildList.ToArray())
            foreach (var d in Walk(child.GameObject, includeInactive))
                yield return d;
    }

    /// <summary>The first component of the type on an active object (enabled or not) in the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.ComponentList)
                if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    /// <summary>
    /// An object with two matching components contributes both; no match gives an empty array.
    /// </summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.ComponentList)
                if (c is T match && !c.IsDestroyed) list.Add(match);
        return [.. list];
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
