using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// The app's data files: scenes (registered in the scene catalog), templates, data assets and media files, found by
/// name under a mounted assets folder. See docs/data-files.md for the layout and format.
/// </summary>
public sealed class AssetDatabase
{
    private readonly App app;
    private readonly Dictionary<string, string> templateFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> assetFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> mediaFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> sceneFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object> media = [];
    private readonly Dictionary<Type, Func<string, object>> fileLoaders = [];

    internal NameCache Names { get; } = new();

    internal ParsedFiles SceneFiles { get; } = new();

    /// <summary>Builders free for the next file (one is in use per template nesting level).</summary>
    internal Stack<ObjectTreeBuilder> Builders { get; } = new();

    private AssetDatabase(App app) => this.app = app;

    public static AssetDatabase Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new AssetDatabase(a));
    }

    /// <summary>The mounted assets folder, or null before <see cref="Mount"/>.</summary>
    public string? Root { get; private set; }

    /// <summary>Indexes the folder and registers its scenes in build order (scenes/build.json first, then by name).</summary>
    public void Mount(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Assets folder '{root}' does not exist.");
        // Made absolute so that the stored paths keep working if the process changes its current
        // directory.
        Root = Path.GetFullPath(root);
        Index(Path.Combine(Root, "templates"), ".template.json", templateFiles);
        Index(Path.Combine(Root, "data"), ".asset.json", assetFiles);
        // The folder order settles name clashes, since TryAdd keeps the first path and does not
        // throw: with sprites/coin.png and sounds/coin.wav, "coin" leads to the sprite file.
        // Folders that do not exist are skipped.
        foreach (var folder in new[] { "sprites", "textures", "sounds", "fonts", "maps" })
        {
            var dir = Path.Combine(Root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                mediaFiles.TryAdd(Path.GetFileNameWithoutExtension(f), f);
        }
        RegisterScenes(Path.Combine(Root, "scenes"));
    }

    private void RegisterScenes(string dir)
    {
        if (!Directory.Exists(dir)) return;
        var files = Directory.EnumerateFiles(dir, "*.scene.json").ToDictionary(f => Path.GetFileName(f)[..^".scene.json".Length], StringComparer.Ordinal);
        var order = new List<string>();
        var buildList = Path.Combine(dir, "build.json");
        if (File.Exists(buildList))
        {
            var list = JsonFiles.Parse(buildList);
            if (list.ValueKind != JsonValueKind.Array)
                throw new DataFileException(buildList, "", "", "the build list is an array of scene names");
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String)
                    throw new DataFileException(buildList, "", $"[{order.Count}]", "the build list is an array of scene names");
                var name = e.GetString() ?? "";
                if (!files.ContainsKey(name)) throw new DataFileException(buildList, "", name, $"no scene file '{name}.scene.json'");
                order.Add(name);
            }
        }
        order.AddRange(files.Keys.Where(k => !order.Contains(k)).OrderBy(k => k, StringComparer.Ordinal));
        foreach (var name in order)
        {
            if (app.Scenes.IsRegistered(name)) continue;
            app.Scenes.Register(name, "scenes/" + name, new SceneFileSource(files[name], this));
            sceneFiles[name] = files[name];
        }
    }

    /// <summary>
    /// Maps each file's name without the suffix to its path, subfolders included, so a name must be
    /// unique across the whole tree. Names already in the dictionary count too, and a clash throws
    /// with both paths. A missing folder adds nothing.
    /// </summary>
    private static void Index(string dir, string suffix, Dictionary<string, string> into)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + suffix, SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(f)[..^suffix.Length];
            if (!into.TryAdd(name, f)) throw new DataFileException(f, "", "", $"a second file is named '{name}' (first: {into[name]})");
        }
    }

    /// <summary>Teaches the loader to read media files for fields of type <typeparamref name="T"/> (sprites, sounds, fonts).</summary>
    public void RegisterFileLoader<T>(Func<string, T> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        // The lambda adapts the typed delegate to one that returns object. A later call for the
        // same type replaces the loader, but objects already cached stay as they are.
        fileLoaders[typeof(T)] = path => load(path);
    }

    internal bool HasFileLoader(Type type) => fileLoaders.ContainsKey(type);

    public string? FindFile(string name) => mediaFiles.GetValueOrDefault(name);

    /// <summary>
    /// Gives null when the name is not indexed or the type has no loader; an exception from the
    /// loader itself reaches the caller.
    /// </summary>
    public T? LoadFile<T>(string name) where T : class => (T?)TryLoadFile(typeof(T), name);

    private object? TryLoadFile(Type type, string name)
    {
        if (media.TryGetValue((type, name), out var cached)) return cached;
        if (!mediaFiles.TryGetValue(name, out var path) || !fileLoaders.TryGetValue(type, out var load)) return null;
        var value = load(path);
        // Stored only after the loader returns, so a load that threw is tried again on the next
        // request.
        media[(type, name)] = value;
        return value;
    }

    /// <summary>
    /// Loads a file named by a "$file" reference. The two checks turn the cases where TryLoadFile
    /// would return null into errors that name the referring field, and other loader exceptions are
    /// wrapped the same way.
    /// </summary>
    internal object LoadFileForReference(Type type, string name, string file, string objectPath, string field)
    {
        if (!fileLoaders.ContainsKey(type)) throw new DataFileException(file, objectPath, field, $"no file loader for {type.Name}");
        if (!mediaFiles.ContainsKey(name)) throw new DataFileException(file, objectPath, field, $"no media file named '{name}'");
        try { return TryLoadFile(type, name)!; }
        catch (Exception e) when (e is not DataFileException)
        {
            throw new DataFileException(file, objectPath, field, $"file '{name}' cannot be loaded: {e.Message}", e);
        }
    }

    public Template? TryGetTemplate(string name)
    {
        if (templates.TryGetValue(name, out var t)) return t;
        if (!templateFiles.TryGetValue(name, out var path)) return null;
        var root = JsonFiles.Parse(path);
        JsonFiles.RejectDuplicateKeys(root, path, "", "");
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) ||
            objects.ValueKind != JsonValueKind.Array || objects.GetArrayLength() != 1)
            throw new DataFileException(path, "", "objects", "a template file holds exactly one root object in \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw new DataFileException(path, "", p.Name, $"unknown template key '{p.Name}'");
        t = new Template(name, path, objects[0], this);
        templates[name] = t;
        return t;
    }

    public Template GetTemplate(string name) =>
        TryGetTemplate(name) ?? throw new KeyNotFoundException($"No template named '{name}' under {Root}/templates.");

    /// <summary>The shared instance of the named data asset, loaded on first use.</summary>
    public T GetAsset<T>(string name) where T : DataAsset
    {
        var asset = LoadAsset(name);
        // A missing name has already thrown in LoadAsset, so a failed cast here means the asset
        // exists with another type.
        return asset as T ?? throw new InvalidCastException($"Asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>
    /// Answers from the indexes alone, without loading the file.
    /// </summary>
    public bool HasAsset(string name) => assets.ContainsKey(name) || assetFiles.ContainsKey(name);

    /// <summary>The file a data asset is read from, for errors that name it; null for one made in code.</summary>
    public string? AssetFile(string name) => assetFiles.GetValueOrDefault(name);

    public DataAsset LoadAsset(string name)
    {
        if (assets.TryGetValue(name, out var a)) return a;
        if (!assetFiles.TryGetValue(name, out var path)) throw new KeyNotFoundException($"No data asset named '{name}' under {Root}/data.");
        var root = JsonFiles.Parse(path);
        JsonFiles.RejectDuplicateKeys(root, path, "", "");
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new DataFileException(path, "", "type", "a data asset file is an object with a \"type\" and \"fields\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("type" or "fields")) throw new DataFileException(path, "", p.Name, $"unknown data asset key '{p.Name}' (allowed: type, fields)");
        var type = TypeRegistry.Resolve(typeName.GetString()!, typeof(DataAsset), path, "", "type");
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = name;
        // Registered before binding so assets that refer to each other resolve to the one instance.
        assets[name] = asset;
        try
        {
            if (root.TryGetProperty("fields", out var fields))
                new FieldBinder(new BindContext(path, this)).BindObject(asset, fields, "", type.Name + ".");
            LoadedCheck(asset, path, type.Name);
        }
        catch
        {
            assets.Remove(name);
            throw;
        }
        return asset;
    }

    /// <summary>
    /// Runs the asset's own check of its bound values. Its refusal is the file's fault and is reported like a bad
    /// value: an <see cref="ArgumentException"/> names the field in its parameter name, other refusals the asset.
    /// </summary>
    private static void LoadedCheck(DataAsset asset, string path, string typeName)
    {
        try { asset.OnLoaded(); }
        catch (ArgumentException e) when (e.ParamName is { Length: > 0 } field)
        {
            var cut = e.Message.IndexOf(" (Parameter '", StringComparison.Ordinal);
            throw new DataFileException(path, "", $"{typeName}.{field}", cut >= 0 ? e.Message[..cut] : e.Message, e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            throw new DataFileException(path, "", typeName, e.Message, e);
        }
    }

    /// <summary>
    /// Reports an unknown name against the field that refers to it, rather than as the
    /// KeyNotFoundException LoadAsset would throw.
    /// </summary>
    internal DataAsset LoadAssetForReference(string name, string file, string objectPath, string field)
    {
        if (!HasAsset(name)) throw new DataFileException(file, objectPath, field, $"no data asset named '{name}'");
        return LoadAsset(name);
    }

    /// <summary>Adds an asset made in code (tests, generated data) under a name.</summary>
    public void AddAsset(string name, DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        asset.Name = name;
        // Replaces an asset of the same name and takes precedence over a file, since LoadAsset
        // looks here first. OnLoaded is not called.
        assets[name] = asset;
    }

    /// <summary>Registers a scene file outside the mounted folder (tests).</summary>
    public void RegisterSceneFile(string name, string path)
    {
        app.Scenes.Register(name, "scenes/" + name, new SceneFileSource(path, this));
        sceneFiles[name] = path;
    }

    /// <summary>The file a scene is built from, for errors that name it; null for a scene made in code.</summary>
    public string? SceneFile(string name) => sceneFiles.GetValueOrDefault(name);

    /// <summary>Registers a template file outside the mounted folder (tests).</summary>
    public void RegisterTemplateFile(string name, string path) => templateFiles[name] = path;

    /// <summary>
    /// Overrides the indexed path, but has no effect on an asset already loaded under this name.
    /// </summary>
    public void RegisterAssetFile(string name, string path) => assetFiles[name] = path;

    public void RegisterMediaFile(string name, string path) => mediaFiles[name] = path;

    public IEnumerable<string> TemplateNames => templateFiles.Keys;

    /// <summary>
    /// Lists names that have a file, so assets added only through AddAsset do not appear.
    /// </summary>
    public IEnumerable<string> AssetNames => assetFiles.Keys;

}
