using System.Collections;
using Engine.Time;

namespace Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy;</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled and its object active (synchronously inside
/// <c>SetActive</c> and <c>Enabled = true</c>);</item>
/// <item><see cref="OnStart"/> once, before the first <see cref="OnUpdate"/> (for a loaded scene, before the load reports done);</item>
/// <item>every frame <see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/>; every physics step (0.02 s of game time,
/// none at time scale 0) <see cref="OnFixedUpdate"/>;</item>
/// <item><see cref="OnDisabled"/> when it stops being enabled and active; <see cref="OnDestroyed"/> once, when destroyed
/// (only if it was created).</item>
/// </list>
/// Plus <see cref="OnParentChanged"/> and <see cref="OnApplicationQuit"/>. Per-frame hooks cost nothing unless
/// overridden: the engine discovers overrides once per type. Every hook is guarded: an exception is logged and the
/// frame goes on. Changes made while the engine walks its lists take effect at the next walk.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    private GameObject gameObject = null!;
    private Transform? transform;

    public GameObject GameObject
    {
        get => gameObject;
        internal set
        {
            gameObject = value;
            transform = value?.Transform;
            ObjectLayer = value?.Layer ?? 0;
        }
    }

    // The object's layer, kept here for the same reason as the transform: the draw passes cull thousands of
    // renderers by layer each frame.
    internal int ObjectLayer { get; set; }

    // Kept on the component: loops over thousands of components each frame would otherwise load every object only
    // to read its transform.
    public Transform Transform => transform ?? GameObject.Transform;

    /// <summary>The kept transform, without a fallback that would load the object (for <see cref="CachePrefetch"/>).</summary>
    internal Transform? KeptTransform => transform;

    /// <summary>The object's name, like every engine object reached through a component.</summary>
    public override string Name
    {
        get => GameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public App App => GameObject.App;

    public override bool IsDestroyed => base.IsDestroyed || GameObject is null || GameObject.IsDestroyed;

    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal bool QueuedForStart;
    internal bool Dying;

    /// <summary>The routines this component runs, so stopping them all does not walk every routine.</summary>
    internal List<Routine>? OwnedRoutines;

    /// <summary>True while this component or its object is being destroyed (its destroy hooks may be running).</summary>
    public bool IsDying => Dying || (GameObject is not null && GameObject.IsDying);

    /// <summary>Disabled components get no per-frame calls. Flipping it runs the enable/disable hook at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is not null && !IsDestroyed) App.Objects.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; its first step runs before this call returns. Refused (logged) on an inactive object.</summary>
    public Routine StartRoutine(IEnumerator routine) => App.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => App.Routines.Stop(routine);

    public void StopAllRoutines() => App.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => App.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        App.Invokes.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels the pending calls of one method, or of all methods when the name is null.</summary>
    public void CancelInvoke(string? methodName = null) => App.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => App.Invokes.IsPending(this, methodName);

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnParentChanged() { }
    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => $"{(GameObject is null ? "?" : GameObject.Name)} ({GetType().Name})";
}
