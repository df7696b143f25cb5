using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Pool;

namespace Qorvanel.Managers;

/// <summary>
/// The object pool, in "ManagerScene": hands out objects made from the pool entries' templates and takes them back
/// when they are deactivated (entries with go-back-on-disable) or handed back. At every level end it moves the
/// pooled objects that callers re-parented back under <see cref="PoolParent"/> and deactivates every active one, and
/// does so once more when the scene of the level that ended has gone: it plays on for a few frames under the closed
/// wipe, and what it fetched then must not outlive it. Objects live for the run; the pool never destroys one, and
/// forgets one the engine destroyed.
/// </summary>
public partial class PoolingManager : Component
{
    [Serialized] internal ScriptablePooling? poolingData;
    [Serialized] internal Transform? poolParent;
    [Serialized] internal PoolID testPoolId;

    /// <summary>Elements moved under another parent since the last reset; one record per move.</summary>
    internal readonly List<PoolElement> parentsChangedPoolObjects = [];

    private readonly Dictionary<PoolID, Queue<GameObject>> objectPools = [];

    // Every object standing in some queue, by reference (a destroyed object compares equal to null, so the engine
    // objects' own equality would mix up dead ones): a second hand-back of a queued object does nothing.
    private readonly HashSet<GameObject> queued = new(ReferenceEqualityComparer.Instance);

    // How many objects each pool, and all of them, have made: the most their queues can come to hold.
    private readonly Dictionary<PoolID, int> madeByPool = [];
    private int madeInAll;

    private readonly Action<BaseArgs?> resetPool;
    private readonly Action<Engine.Scenes.Scene> sceneUnloaded;

    // The scene of the level whose end the pool was last reset for, until it has gone.
    private string? endedLevelScene;

    public PoolingManager()
    {
        resetPool = ResetPool;
        sceneUnloaded = SceneUnloaded;
    }

    protected override void OnCreated() => App.Scenes.SceneUnloaded += sceneUnloaded;

    protected override void OnDestroyed() => App.Scenes.SceneUnloaded -= sceneUnloaded;

    /// <summary>Where the pool keeps its objects; it lives in the manager scene, so they outlive level loads.</summary>
    public Transform? PoolParent => poolParent;

    /// <summary>
    /// Makes a queue per entry (entry k serves the <see cref="PoolID"/> of value k) holding its pre-made objects,
    /// inactive under <see cref="PoolParent"/>, and subscribes the level-end reset to
    /// <see cref="EventTypes.LevelRestart"/> and <see cref="EventTypes.LevelFinish"/> for the run.
    /// </summary>
    /// <exception cref="InvalidOperationException">Missing pooling data, entry or template, a template root without
    /// a <see cref="PoolElement"/>, or a second call.</exception>
    public virtual void Initialize()
    {
        var entries = Entries;
        for (var k = 0; k < entries.Length; k++)
        {
            var entry = entries[k] ?? throw new InvalidOperationException($"Pool entry {k} of '{poolingData!.Name}' is null; give it a template.");
            var id = (PoolID)k;
            var queue = new Queue<GameObject>();
            if (!objectPools.TryAdd(id, queue))
                throw new InvalidOperationException($"The pool already has a queue for {id}: PoolingManager.Initialize runs once per run.");
            for (var n = 0; n < entry.objectCount; n++)
            {
                var made = TemplateOf(entry, k).Instantiate(App, poolParent, null, null);
                // Deactivated before its fields are set, so this first disable does not queue it on its own.
                made.SetActive(false);
                var element = ElementOf(made, k, TemplateOf(entry, k));
                element.Initialize(entry.goBackOnDisable, id);
                element.Owner = this;
                ReserveRoom(id, queue);
                queued.Add(made);
                queue.Enqueue(made);
            }
        }
        var bus = HubBus.For("PoolingManager.Initialize");
        bus.Register(EventTypes.LevelRestart, resetPool, false);
        bus.Register(EventTypes.LevelFinish, resetPool, false);
    }

    public GameObject GetGameObjectById(PoolID poolId) => GetGameObjectById(poolId, Vector3.Zero, Quaternion.Identity);

    public GameObject GetGameObjectById(PoolID poolId, Vector3 position) => GetGameObjectById(poolId, position, Quaternion.Identity);

    /// <summary>The base fetch at <paramref name="objectTransform"/>'s world position and rotation.</summary>
    public GameObject GetGameObjectById(PoolID poolId, Transform objectTransform)
    {
        ArgumentNullException.ThrowIfNull(objectTransform);
        return GetGameObjectById(poolId, objectTransform.Position, objectTransform.Rotation);
    }

    /// <summary>
    /// Hands out the oldest idle object of the pool at the given world pose, active. A queued object keeps its
    /// parent, scale and component state; destroyed ones are skipped. When the queue is dry, one new object is made
    /// from the first entry named after <paramref name="poolId"/> and put under <see cref="PoolParent"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The queue is dry and no entry carries the id's name.</exception>
    public GameObject GetGameObjectById(PoolID poolId, Vector3 position, Quaternion rotation)
    {
        var go = Take(poolId, position, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>The base fetch, with the local scale set to <paramref name="targetScale"/> before a queued object wakes.</summary>
    public GameObject GetGameObjectById(PoolID poolId, Vector3 position, Quaternion rotation, Vector3 targetScale)
    {
        var go = Take(poolId, position, rotation);
        go.Transform.LocalScale = targetScale;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Fetches at <paramref name="position"/>, scales, optionally moves the object beside <paramref name="parentInfo"/>
    /// (under its parent, at its local position) and plays the object's particle system.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object has no <see cref="ParticleSystem"/>; it stays fetched.</exception>
    public GameObject GetParticleById(PoolID poolId, Vector3 position, Vector3 targetScale, Transform? parentInfo)
    {
        var go = GetGameObjectById(poolId, position, Quaternion.Identity);
        go.Transform.LocalScale = targetScale;
        if (parentInfo is not null)
        {
            go.Transform.SetParent(parentInfo.Parent, true);
            go.Transform.LocalPosition = parentInfo.LocalPosition;
        }
        var particles = go.GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"Pooled object '{go.Name}' ({poolId}) has no ParticleSystem; give the template one or fetch it with GetGameObjectById.");
        particles.Play();
        return go;
    }

    public GameObject GetParticleById(PoolID poolId, Transform referance)
    {
        ArgumentNullException.ThrowIfNull(referance);
        return GetParticleById(poolId, referance.Position, Vector3.One, null);
    }

    public GameObject GetParticleById(PoolID poolId, Transform referance, Vector3 targetScale)
    {
        ArgumentNullException.ThrowIfNull(referance);
        return GetParticleById(poolId, referance.Position, targetScale, null);
    }

    /// <summary>Queues the element's object at the tail of its pool's queue, where it stands; nothing if it is queued already.</summary>
    /// <exception cref="KeyNotFoundException">The pool has no queue for the element's id.</exception>
    public void GoBackToPool(PoolElement elementToGoBackToPool)
    {
        ArgumentNullException.ThrowIfNull(elementToGoBackToPool);
        elementToGoBackToPool.Owner ??= this;
        Enqueue(elementToGoBackToPool.PoolId, elementToGoBackToPool.GameObject);
    }

    /// <summary>Moves the object under <see cref="PoolParent"/> and queues it by its element's id; it is not deactivated.</summary>
    public void GoBackToPool(GameObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        poolObject.Transform.SetParent(poolParent, true);
        var element = poolObject.GetComponent<PoolElement>()
            ?? throw new InvalidOperationException($"'{poolObject.Name}' has no PoolElement, so it has no pool to go back to; use GoBackToPool(PoolID, GameObject).");
        Enqueue(element.PoolId, poolObject);
    }

    /// <summary>Deactivates the object and queues it under <paramref name="poolId"/>, for objects that do not go back by themselves.</summary>
    public void GoBackToPool(PoolID poolId, GameObject objectToAddPool)
    {
        ArgumentNullException.ThrowIfNull(objectToAddPool);
        objectToAddPool.SetActive(false);
        Enqueue(poolId, objectToAddPool);
    }

    /// <summary>Records a pooled object moved away from <see cref="PoolParent"/>, so the level-end reset brings it back.</summary>
    public void PoolElementParentChanged(PoolElement parentChangedObject) => parentsChangedPoolObjects.Add(parentChangedObject);

    /// <summary>Forgets a destroyed element: its first re-parent record, and its object in its queue (with any other dead ones).</summary>
    public void OnPoolElementDestroyed(PoolElement? destroyedPoolElement)
    {
        Log.Line("element Destroyed : " + destroyedPoolElement);
        if (destroyedPoolElement is null) return;
        var index = parentsChangedPoolObjects.FindIndex(e => ReferenceEquals(e, destroyedPoolElement));
        if (index >= 0) parentsChangedPoolObjects.RemoveAt(index);
        if (!objectPools.TryGetValue(destroyedPoolElement.PoolId, out var queue)) return;
        var gone = destroyedPoolElement.GameObject;
        var kept = new Queue<GameObject>(queue.Count);
        foreach (var go in queue)
        {
            if (go != null && !ReferenceEquals(go, gone)) kept.Enqueue(go);
            else queued.Remove(go!);
        }
        objectPools[destroyedPoolElement.PoolId] = kept;
    }

    /// <summary>Fetches <see cref="testPoolId"/>; a hook for trying the pool by hand.</summary>
    public void GetTestGameObject() => GetGameObjectById(testPoolId);

    /// <summary>The idle objects of a pool, oldest first (tests and diagnostics); empty for an id with no queue.</summary>
    internal IReadOnlyCollection<GameObject> Queued(PoolID poolId) =>
        objectPools.TryGetValue(poolId, out var queue) ? queue : [];

    private PoolObject[] Entries
    {
        get
        {
            var data = poolingData ?? throw new InvalidOperationException($"PoolingManager on '{Name}' has no pooling data: set poolingData to the pooling asset.");
            return data.poolObjects ?? throw new InvalidOperationException($"Pooling asset '{data.Name}' has no poolObjects array.");
        }
    }
}
