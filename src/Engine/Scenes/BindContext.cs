using Engine.Objects;

namespace Engine.Scenes;

/// <summary>What one data file's references resolve against: its file name, its objects by path, the assets.</summary>
internal sealed class BindContext(string file, AssetDatabase assets)
{
    private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);

    // Paths two objects share (siblings of one name): a reference along one would bind whichever came first.
    private readonly HashSet<string> shared = new(StringComparer.Ordinal);

    public string File { get; set; } = file;

    public AssetDatabase Assets { get; } = assets;

    /// <summary>Records an object under its path (first one wins for duplicate names, like a lookup by name would).</summary>
    public void Register(string path, GameObject go)
    {
        if (!byPath.TryAdd(path, go)) shared.Add(path);
    }

    /// <summary>True when more than one object of the file has this path, so a reference along it names none for sure.</summary>
    public bool IsShared(string path) => shared.Count > 0 && shared.Contains(path.Trim('/'));

    public Dictionary<string, GameObject> Paths => byPath;

    /// <summary>Forgets the objects, keeping the storage for the next file.</summary>
    public void Clear()
    {
        byPath.Clear();
        shared.Clear();
    }

    public GameObject? ResolvePath(string path) => byPath.GetValueOrDefault(path.Trim('/'));
}
