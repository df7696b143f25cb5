using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>An instantiable object tree from a template file. Instances are independent objects.</summary>
public sealed class Template
{
    private const int MaxNesting = 32;

    [ThreadStatic] private static int nesting;

    private readonly DataNode root;
    private readonly AssetDatabase assets;

    internal Template(string name, string file, DataNode root, AssetDatabase assets)
    {
        Name = name;
        File = file;
        this.root = root;
        this.assets = assets;
    }

    public string Name { get; }

    public string File { get; }

    /// <summary>
    /// Makes an instance under <paramref name="parent"/> (or a root of the active scene); its creation and enable hooks
    /// have run when this returns. A bad template throws <see cref="DataFileException"/> and leaves nothing behind.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null) => Instantiate(App.Current, parent, null, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(App.Current, parent, position, rotation);

    public GameObject Instantiate(App app, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (parent is not null && parent.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate '{Name}' under '{parent.Name}': it is destroyed.", nameof(parent));
        GameObject? made = null;
        var objects = app.Objects.BuildBatched(() =>
        {
            made = BuildInto(app, parent, false, out _);
            if (position is { } p) made.Transform.Position = p;
            if (rotation is { } r) made.Transform.Rotation = r;
        }, null, out var failure);
        if (failure is not null)
        {
            // A bad file and a fault of the code found while building say where they were; anything else is told
            // apart from the file, its stack kept.
            if (failure is DataFileException or BuildCodeException) ExceptionDispatchInfo.Throw(failure);
            throw new BuildCodeException($"instantiating the template '{Name}' ({File}) threw {failure.GetType().Name}: {failure.Message}", failure);
        }
        app.Objects.ActivateBatch(objects);
        return made!;
    }

    /// <summary>
    /// Builds the tree (no hooks run; the caller is batching) and, when <paramref name="wantMap"/> (the instance has
    /// overrides), maps template-relative paths to objects.
    /// </summary>
    internal GameObject BuildInto(App app, Transform? parent, bool wantMap, out Dictionary<string, GameObject>? map)
    {
        if (nesting >= MaxNesting)
            throw new DataFileException(File, "", "template", $"templates nest more than {MaxNesting} deep (does '{Name}' contain itself?)");
        nesting++;
        try
        {
            var builder = ObjectTreeBuilder.Rent(app, assets, File);
            try
            {
                var go = builder.BuildSingle(root, parent);
                map = wantMap ? MapPaths(builder.Context, go) : null;
                return go;
            }
            finally { builder.Return(); }
        }
        finally { nesting--; }
    }

    private Dictionary<string, GameObject> MapPaths(BindContext context, GameObject go)
    {
        var map = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var rootName = root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "GameObject";
        var names = context.Assets.Names;
        var prefix = names.Concat(rootName, "/");
        foreach (var (path, obj) in context.Paths)
        {
            if (path == rootName) map[""] = obj;
            else if (path.StartsWith(prefix, StringComparison.Ordinal)) map[names.Tail(path, prefix.Length)] = obj;
        }
        map.TryAdd("", go);
        return map;
    }

    public override string ToString() => $"{Name} (Template)";
}
