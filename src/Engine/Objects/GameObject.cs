using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform (a rect transform for UI objects) and components.
/// New objects go to the app's active scene.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> components = [];
    private string tag = "Untagged";
    private int layer;

    public GameObject(string name = "GameObject") : this(App.Current, name, ui: false) { }

    /// <summary>Creates a UI object, whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUi(string name, Transform? parent = null)
    {
        var go = new GameObject(App.Current, name, ui: true);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object in <paramref name="app"/>; while a loader builds, it waits for the load to activate it.</summary>
    public GameObject(App app, string name, bool ui)
    {
        ArgumentNullException.ThrowIfNull(app);
        App = app;
        Name = name;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        Scene = app.Objects.BuildTarget ?? app.Scenes.ActiveSceneOrDefault;
        Scene.AddRoot(this);
        ActiveSelf = true;
        if (app.Objects.IsBatching)
        {
            Batched = true;
            app.Objects.OnBatchedObject(this);
        }
        app.Objects.OnObjectCreated(this);
    }

    public App App { get; }

    /// <summary>The scene that owns the object; follows its root.</summary>
    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The own active flag; the object runs only when it and all its ancestors are active.</summary>
    public bool ActiveSelf { get; private set; }

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>
    /// True while a deactivation is walking down to this object: it or an ancestor is already inactive or switched
    /// off, though this object's own disable hooks may not have run yet.
    /// </summary>
    internal bool IsGoingInactive
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveInHierarchy || !t.GameObject.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>While set, the object is being built by a loader and its callbacks wait until the load activates it.</summary>
    internal bool Batched { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            if (layer == value) return;
            layer = value;
            for (var i = 0; i < components.Count; i++) components[i].ObjectLayer = value;
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    internal List<Component> ComponentList => components;

    /// <summary>Set on the object a destroy started from: the subtree reads as inactive so its disable hooks run first.</summary>
    internal bool Dying { get; private set; }

    /// <summary>True from the start of a destroy of this object or an ancestor until it is gone.</summary>
    public bool IsDying
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.Dying) return true;
            return false;
        }
    }

    internal void SetActiveForDestroy()
    {
        Dying = true;
        App.Objects.RefreshHierarchy(this);
    }

    public int ComponentCount => components.Count;

    /// <summary>Sets the own active flag; enable and disable hooks of the affected subtree run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value) return;
        ActiveSelf = value;
        App.Objects.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (the loader fills its fields before it is attached).</summary>
    internal void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        component.GameObject = this;
        components.Add(component);
        App.Objects.OnComponentAdded(component);
    }

    // By reference: a destroyed component compares equal to every other destroyed one.
    internal void Detach(Component component)
    {
        // A plain loop: a capturing predicate would allocate on every destroy.
        for (var i = 0; i < components.Count; i++)
        {
            if (!ReferenceEquals(components[i], component)) continue;
            components.RemoveAt(i);
            return;
        }
    }

    internal void OnParentChanged()
    {
        App.Objects.RefreshHierarchy(this);
        foreach (var c in components)
        {
            if (!c.Created) continue;
            App.Objects.Guard(c, static x => x.OnParentChanged(), nameof(Component.OnParentChanged));
        }
    }

    internal void MoveToSceneRecursive(Scene scene) => App.Objects.MoveToScene(this, scene);

    public override string ToString() => Name;
}
