using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// Scene loading and unloading, single or additive, immediate or asynchronous. Every request takes effect at the
/// start of a later frame, never inside the caller, and requests complete in the order they were made.
/// </summary>
public sealed class SceneManager
{
    private readonly App app;
    private readonly List<CatalogEntry> catalog = [];
    private readonly List<Scene> loaded = [];
    private readonly Queue<(SceneOperation Op, LoadSceneMode Mode, Scene? Target)> pending = new();
    private Scene? active;
    private int nextHandle = 1;

    private sealed record CatalogEntry(string Name, string Path, int BuildIndex, ISceneSource Source);

    internal SceneManager(App app)
    {
        this.app = app;
        // Objects made before any load live in an untitled scene, like an editor's new scene.
        var untitled = new Scene("Untitled", "", -1, nextHandle++) { IsLoaded = true };
        loaded.Add(untitled);
        active = untitled;
    }

    // Each handler of these events runs in its own guard: one that throws is logged and the rest, and the load, go on.

    /// <summary>Raised once a loaded scene's objects are active and started, before its operation reports done.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised once an unloaded scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when a load fails (unknown scene, bad data file), with the operation and its error.</summary>
    public event Action<SceneOperation>? LoadFailed;

    /// <summary>Raised with the old active scene (null when it was just unloaded) and the new one.</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Adds a scene to the catalog; its build index is its position in registration order.</summary>
    public void Register(string name, string path, ISceneSource source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        if (catalog.Exists(e => e.Name == name)) throw new InvalidOperationException($"Scene '{name}' is already registered.");
        catalog.Add(new CatalogEntry(name, path, catalog.Count, source));
    }

    public bool IsRegistered(string nameOrPath) => Find(nameOrPath) is not null;

    public int CatalogCount => catalog.Count;

    public string CatalogName(int buildIndex) => catalog[buildIndex].Name;

    public string CatalogPath(int buildIndex) => catalog[buildIndex].Path;

    public Scene ActiveScene => active ?? throw new InvalidOperationException("No scene is loaded.");

    internal Scene ActiveSceneOrDefault
    {
        get
        {
            if (active is { IsLoaded: true }) return active;
            if (loaded.Count > 0) return active = loaded[0];
            var untitled = new Scene("Untitled", "", -1, nextHandle++) { IsLoaded = true };
            loaded.Add(untitled);
            return active = untitled;
        }
    }

    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded) return false;
        if (ReferenceEquals(scene, active)) return true;
        var old = active;
        active = scene;
        GuardedEvent.Raise(ActiveSceneChanged, old, scene, "active scene changed handler");
        return true;
    }

    public int SceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    public IReadOnlyList<Scene> LoadedScenes() => loaded;

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    public Scene? GetSceneByPath(string path) => loaded.Find(s => s.Path == path);

    public Scene? GetSceneByBuildIndex(int index) => loaded.Find(s => s.BuildIndex == index);

    /// <summary>Loads at the start of the next frame.</summary>
    public void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(nameOrPath, mode);

    public SceneOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var op = new SceneOperation(nameOrPath, isLoad: true);
        pending.Enqueue((op, mode, null));
        return op;
    }

    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(buildIndex >= 0 && buildIndex < catalog.Count ? catalog[buildIndex].Name : $"#{buildIndex}", mode);

    /// <summary>Unloads the scene of that name or path that is loaded when the operation's turn comes.</summary>
    public SceneOperation UnloadSceneAsync(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        // Resolved at its turn, not now: a load requested just before must take effect first.
        var op = new SceneOperation(nameOrPath, isLoad: false);
        pending.Enqueue((op, LoadSceneMode.Additive, null));
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneOperation(scene.Name, isLoad: false);
        pending.Enqueue((op, LoadSceneMode.Additive, scene));
        return op;
    }

    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(scene);
        if (go.Transform.Parent is not null) throw new ArgumentException($"Only root objects can move between scenes; '{go.Name}' has a parent.", nameof(go));
        if (!scene.IsLoaded) throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        go.Scene.RemoveRoot(go);
        scene.AddRoot(go);
        go.MoveToSceneRecursive(scene);
    }

    public bool HasPendingOperations => pending.Count > 0;

    /// <summary>Runs the operations queued before this frame began, in order.</summary>
    internal void ProcessPending()
    {
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var (op, mode, target) = pending.Dequeue();
            if (op.IsLoad) RunLoad(op, mode);
            else RunUnload(op, target ?? GetSceneByName(op.SceneName) ?? GetSceneByPath(op.SceneName));
        }
    }

    private CatalogEntry? Find(string nameOrPath) => catalog.Find(e => e.Name == nameOrPath || e.Path == nameOrPath);

    private void RunLoad(SceneOperation op, LoadSceneMode mode)
    {
        var entry = Find(op.SceneName);
        if (entry is null)
        {
            var error = $"Scene '{op.SceneName}' is not in the scene catalog.";
            Log.Error(error);
            op.Complete(error);
            GuardedEvent.Raise(LoadFailed, op, "scene load failure handler");
            return;
        }
        // Built before anything is unloaded: a file found bad leaves the running scenes as they were.
        var scene = new Scene(entry.Name, entry.Path, entry.BuildIndex, nextHandle++) { IsLoaded = true };
        var made = app.Objects.BuildBatched(() => entry.Source.Build(app, scene), scene, out var failure);
        if (failure is not null)
        {
            scene.IsLoaded = false;
            // A bad file says all in its message; a fault in code needs its stack.
            if (Log.FindDataFileError(failure) is not null) Log.Error($"Scene '{entry.Name}' failed to load: {failure.Message}");
            else Log.Exception(failure, $"loading the scene '{entry.Name}'");
            op.Complete(failure.Message);
            GuardedEvent.Raise(LoadFailed, op, "scene load failure handler");
            return;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) UnloadNow(s);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active is null || !active.IsLoaded) SetActiveScene(scene);
        app.Objects.ActivateBatch(made);
        app.Objects.RunStarts();
        op.Scene = scene;
        GuardedEvent.Raise(SceneLoaded, scene, mode, "scene loaded handler");
        op.Complete(null);
    }

    private void RunUnload(SceneOperation op, Scene? target)
    {
        if (target is null || !target.IsLoaded)
        {
            var error = $"Scene '{op.SceneName}' is not loaded.";
            Log.Warning(error);
            op.Complete(error);
            return;
        }
        UnloadNow(target);
        op.Complete(null);
    }

    // Passes of an unload over objects its own destroy hooks made; code that makes more at every destroy gives up here.
    private const int UnloadPasses = 16;

    private void UnloadNow(Scene scene)
    {
        // A destroy hook may make objects; until the unload ends they join this scene, so they go with it too
        // rather than run on in a scene no longer loaded.
        var roots = scene.RootList;
        for (var pass = 0; roots.Count > 0; pass++)
        {
            if (pass == UnloadPasses)
            {
                Log.Error($"Scene '{scene.Name}': its destroy hooks kept making objects while it unloaded; {roots.Count} left behind (first: '{roots[0].Name}')");
                break;
            }
            foreach (var root in roots.ToArray()) app.Objects.DestroyImmediate(root);
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(active, scene)) active = loaded.Count > 0 ? loaded[0] : null;
        GuardedEvent.Raise(SceneUnloaded, scene, "scene unloaded handler");
    }
}
