using Engine.Objects;

namespace Engine.Scenes;

/// <summary>A loaded (or loading) scene: a name, a path, a build index and its root objects in order.</summary>
public sealed class Scene
{
    private readonly OrderedRefList<GameObject> roots = new();

    internal Scene(string name, string path, int buildIndex, int handle)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>The scene's address in the catalog, e.g. "scenes/Menu".</summary>
    public string Path { get; }

    /// <summary>Position in the catalog's build list; -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per load: the same scene loaded twice gives two handles.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    internal OrderedRefList<GameObject> RootList => roots;

    public GameObject[] GetRootGameObjects()
    {
        var live = new List<GameObject>(roots.Count);
        foreach (var r in roots)
            if (!r.IsDestroyed) live.Add(r);
        return [.. live];
    }

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        go.Scene = this;
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{Name} ({Path})";
}
