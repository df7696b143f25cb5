using Engine.Diagnostics;

namespace Engine.Objects;

/// <summary>
/// Runs the lifecycle: activation and deactivation of subtrees, the start queue, the per-frame lists and the
/// end-of-frame destroy queue. Owned by the <see cref="App"/>.
/// </summary>
public sealed partial class ObjectSystem
{
    private readonly App app;
    private readonly OrderedRefList<Component> updates = new();
    private readonly OrderedRefList<Component> lateUpdates = new();
    private readonly OrderedRefList<Component> fixedUpdates = new();
    private readonly List<Component> startQueue = [];
    private readonly List<EngineObject> destroyQueue = [];
    // Membership of the queue by reference: engine objects' own equality makes every dead object equal to null.
    private readonly HashSet<EngineObject> destroyQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> destroying = [];

    internal ObjectSystem(App app) => this.app = app;

    /// <summary>
    /// Bumped whenever an object becomes active in the hierarchy or a component is added: a search of the loaded
    /// scenes that found nothing stays true until it changes, so a lookup can remember its miss.
    /// </summary>
    public long ActivationStamp { get; private set; }

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/>; an exception is logged with its stack and swallowed.</summary>
    public void Guard<T>(T target, Action<T> call, string what) where T : class
    {
        try { call(target); }
        catch (Exception e) { Log.Exception(e, $"{what} of {target}"); }
    }

    internal void OnObjectCreated(GameObject go) => RefreshHierarchy(go);

    internal void OnComponentAdded(Component c)
    {
        ActivationStamp++;
        RefreshComponent(c);
    }

    // Frames of the hierarchy walks: an explicit stack, so a chain of any depth cannot overflow the thread's stack.
    // Walks nest (a hook may call SetActive): each one works above the frames it found and leaves them as they were.
    private readonly List<(GameObject Go, int Next)> refreshFrames = [];

    /// <summary>Recomputes active-in-hierarchy for the object and its subtree and runs the hooks of what changed.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        if (!RefreshOne(go)) return;
        var floor = refreshFrames.Count;
        refreshFrames.Add((go, 0));
        try
        {
            // Pre-order, reading each child list live at every step, as a recursive walk would.
            while (refreshFrames.Count > floor)
            {
                var top = refreshFrames.Count - 1;
                var (parent, next) = refreshFrames[top];
                var children = parent.Transform.ChildList;
                if (next >= children.Count)
                {
                    refreshFrames.RemoveAt(top);
                    continue;
                }
                refreshFrames[top] = (parent, next + 1);
                var child = children[next].GameObject;
                if (RefreshOne(child)) refreshFrames.Add((child, 0));
            }
        }
        finally
        {
            refreshFrames.RemoveRange(floor, refreshFrames.Count - floor);
        }
    }

    /// <summary>Brings one object in line with its parent; false when its children are to be left alone.</summary>
    private bool RefreshOne(GameObject go)
    {
        if (go.IsDestroyed) return false;
        var active = ShouldBeActive(go);
        if (active == go.ActiveInHierarchy) return true;
        if (active) ActivationStamp++;
        go.ActiveInHierarchy = active;
        if (!active) app.Routines.StopAllOn(go);
        // A hook may add or remove components: walk a snapshot by index and re-check each.
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            RefreshComponent(list[i]);
            if (go.ActiveInHierarchy != active || go.IsDestroyed) return false;
        }
        return true;
    }

    /// <summary>
    /// Active in the hierarchy: its own flag set, not held back by a batch, not being destroyed, and its parent active
    /// (which folds in every ancestor's state, their destroys included).
    /// </summary>
    private static bool ShouldBeActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        return go.ActiveSelf && !go.Batched && !go.Dying && (parent is null || parent.GameObject.ActiveInHierarchy);
    }

    /// <summary>Runs the creation hook; false when the hook destroyed the component or deactivated its object.</summary>
    private bool RunCreated(Component c)
    {
        c.Created = true;
        Guard(c, static x => x.OnCreated(), nameof(Component.OnCreated));
        return !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
    }

    /// <summary>Brings one component's created/enabled state in line with its object and flag.</summary>
    internal void RefreshComponent(Component c)
    {
        var go = c.GameObject;
        if (c.IsDestroyed || !go.ActiveInHierarchy)
        {
            if (c.Live) GoDormant(c);
            return;
        }
        if (!c.Created && !RunCreated(c)) return;
        if (c.Enabled && !c.Live)
        {
            c.Live = true;
            var info = ComponentTypeInfo.Of(c.GetType());
            if (info.HasUpdate) updates.Add(c);
            if (info.HasLateUpdate) lateUpdates.Add(c);
            if (info.HasFixedUpdate) fixedUpdates.Add(c);
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                startQueue.Add(c);
            }
            Guard(c, static x => x.OnEnabled(), nameof(Component.OnEnabled));
        }
        else if (!c.Enabled && c.Live)
        {
            GoDormant(c);
        }
    }

    private void GoDormant(Component c)
    {
        c.Live = false;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) updates.Remove(c);
        if (info.HasLateUpdate) lateUpdates.Remove(c);
        if (info.HasFixedUpdate) fixedUpdates.Remove(c);
        Guard(c, static x => x.OnDisabled(), nameof(Component.OnDisabled));
    }

    /// <summary>Runs <see cref="Component.OnStart"/> for every live component that has not started, including ones queued meanwhile.</summary>
    internal void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.QueuedForStart = false;
            if (!c.Live || c.Started) continue;
            c.Started = true;
            Guard(c, static x => x.OnStart(), nameof(Component.OnStart));
        }
        startQueue.Clear();
    }

    internal void RunUpdates() => updates.Walk(this, static (c, self) =>
    {
        if (c.Live && c.Started) self.Guard(c, static x => x.OnUpdate(), nameof(Component.OnUpdate));
    });

    internal void RunLateUpdates() => lateUpdates.Walk(this, static (c, self) =>
    {
        if (c.Live && c.Started) self.Guard(c, static x => x.OnLateUpdate(), nameof(Component.OnLateUpdate));
    });

    internal void RunFixedUpdates() => fixedUpdates.Walk(this, static (c, self) =>
    {
        if (c.Live && c.Started) self.Guard(c, static x => x.OnFixedUpdate(), nameof(Component.OnFixedUpdate));
    });

    /// <summary>Queues the object or component for destruction at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform t) target = t.GameObject;
        if (destroyQueued.Add(target)) destroyQueue.Add(target);
    }

    /// <summary>Destroys at once: disable hooks of the subtree, then destroy hooks, then the object is gone.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case Transform t: DestroyObject(t.GameObject); break;
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    internal void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        destroying.AddRange(destroyQueue);
        destroyQueue.Clear();
        destroyQueued.Clear();
        foreach (var target in destroying) DestroyImmediate(target);
        destroying.Clear();
    }

    private void DestroyComponent(Component c)
    {
        // A hook that destroys what is already being destroyed (itself, its object) must not run the hooks again.
        if (c.IsDestroyed || c.IsDying) return;
        c.Dying = true;
        if (c.Live) GoDormant(c);
        app.Routines.StopAll(c);
        // Its delayed calls need no search here: the scheduler skips and drops those of destroyed components.
        if (c.Created) Guard(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
        c.MarkDestroyed();
        c.GameObject.Detach(c);
    }

    private void DestroyObject(GameObject go)
    {
        // The whole subtree reads as dying from here on, so a destroy from any of its hooks is a no-op.
        if (go.IsDestroyed || go.IsDying) return;
        go.SetActiveForDestroy();
        if (go.IsDestroyed) return;
        CallDestroyHooks(go);
        MarkDead(go);
        go.Transform.DetachForDestroy();
        go.Scene.RemoveRoot(go);
    }

    private readonly Stack<(Transform[] Children, int Count, int Next)> destroyFrames = new();

    /// <summary>Destroy hooks of the subtree, pre-order, each object's components and children as they were when it was reached.</summary>
    private void CallDestroyHooks(GameObject go)
    {
        // Hooks may add or remove components and children, so they run over copies: pooled ones, as an unload
        // calls this for every object of the scene. The walk keeps its own stack, as a hierarchy may be deeper than
        // the thread's; a hook that destroys more nests on the same stack above this walk's floor.
        var floor = destroyFrames.Count;
        destroyFrames.Push(CallOwnDestroyHooks(go));
        while (destroyFrames.Count > floor)
        {
            var (children, count, next) = destroyFrames.Pop();
            if (next >= count)
            {
                ReturnSnapshot(children, count);
                continue;
            }
            destroyFrames.Push((children, count, next + 1));
            destroyFrames.Push(CallOwnDestroyHooks(children[next].GameObject));
        }
    }

    private (Transform[] Children, int Count, int Next) CallOwnDestroyHooks(GameObject go)
    {
        var components = go.ComponentList;
        var count = components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
                if (snapshot[i] is { Created: true, IsDestroyed: false } c) Guard(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
        }
        finally { ReturnSnapshot(snapshot, count); }
        var children = go.Transform.ChildList;
        var childCount = children.Count;
        var childSnapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++) childSnapshot[i] = children[i];
        return (childSnapshot, childCount, 0);
    }

    private static void ReturnSnapshot<T>(T[] snapshot, int count)
    {
        if (snapshot.Length == 0) return;
        Array.Clear(snapshot, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(snapshot);
    }

    // Marking runs no game code, so one stack serves every call.
    private readonly Stack<GameObject> deadPending = new();

    private void MarkDead(GameObject root)
    {
        var pending = deadPending;
        pending.Push(root);
        while (pending.TryPop(out var go))
        {
            go.MarkDestroyed();
            foreach (var c in go.ComponentList) c.MarkDestroyed();
            foreach (var child in go.Transform.ChildList) pending.Push(child.GameObject);
        }
    }

    /// <summary>Calls the quit hook on every created component of the loaded scenes.</summary>
    internal void NotifyQuit()
    {
        foreach (var go in AllObjects(includeInactive: true))
            foreach (var c in go.ComponentList.ToArray())
                if (c.Created && !c.IsDestroyed) Guard(c, static x => x.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
    }
}
