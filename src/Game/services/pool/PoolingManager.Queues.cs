using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Pool;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

public partial class PoolingManager
{
    private GameObject Take(PoolID poolId, Vector3 position, Quaternion rotation)
    {
        if (!objectPools.TryGetValue(poolId, out var queue))
        {
            queue = new Queue<GameObject>();
            objectPools.Add(poolId, queue);
        }
        while (queue.Count > 0)
        {
            var idle = queue.Dequeue();
            queued.Remove(idle);
            // Destroyed while idle (with a parent that went away): never hand it out.
            if (idle == null) continue;
            idle.Transform.SetPositionAndRotation(position, rotation);
            return idle;
        }
        var (entry, index) = EntryNamed(poolId);
        var made = TemplateOf(entry, index).Instantiate(App, null, position, rotation);
        var element = ElementOf(made, index, TemplateOf(entry, index));
        element.Owner = this;
        made.Transform.SetParent(poolParent, true);
        element.Initialize(entry.goBackOnDisable, poolId);
        ReserveRoom(poolId, queue);
        return made;
    }

    /// <summary>
    /// Matches by name, not position. The first match wins, and a null or unnamed entry ahead of it
    /// throws.
    /// </summary>
    private (PoolObject Entry, int Index) EntryNamed(PoolID poolId)
    {
        var name = poolId.ToString();
        var entries = Entries;
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i] ?? throw new InvalidOperationException($"Pool entry {i} of '{poolingData!.Name}' is null; give it a template.");
            if (entry.poolName is null)
                throw new InvalidOperationException($"Pool entry {i} of '{poolingData!.Name}' has no poolName; name it after the PoolID it serves.");
            if (string.Equals(entry.poolName, name, StringComparison.Ordinal)) return (entry, i);
        }
        throw new InvalidOperationException(
            $"The {poolId} pool is empty and no entry of '{poolingData!.Name}' has the poolName \"{name}\" to make a new object from; add one.");
    }

    private Template TemplateOf(PoolObject entry, int index) =>
        entry.objectPrefab ?? throw new InvalidOperationException($"Pool entry {index} ({entry.poolName}) of '{poolingData!.Name}' has no objectPrefab; set its template.");

    private PoolElement ElementOf(GameObject made, int index, Template template)
    {
        var element = made.GetComponent<PoolElement>();
        if (element is not null) return element;
        var name = made.Name;
        EngineObject.DestroyImmediate(made);
        var problem = $"The template of pool entry {index} ({name}) has no PoolElement on its root; add one, the pool needs it to take the object back.";
        // The fault is the template file's: said as one, it ends the run instead of failing every spawn of the entry.
        throw new InvalidOperationException(problem,
            string.IsNullOrEmpty(template.File) ? null : new DataFileException(template.File, name, "components", problem));
    }

    // A pool's queue and the queued set can come to hold every object the pool has made: room for them is made as
    // objects are, so the object that brings back a new peak of idle ones allocates nothing as it is queued.
    private void ReserveRoom(PoolID poolId, Queue<GameObject> queue)
    {
        madeByPool.TryGetValue(poolId, out var made);
        madeByPool[poolId] = ++made;
        madeInAll++;
        queue.EnsureCapacity(made);
        // The set's own growth steps by primes about a fifth apart; doubling keeps its regrowths as rare as a list's.
        if (queued.EnsureCapacity(0) < madeInAll) queued.EnsureCapacity(madeInAll * 2);
    }

    private void Enqueue(PoolID poolId, GameObject go)
    {
        if (!objectPools.TryGetValue(poolId, out var queue))
            throw new KeyNotFoundException($"The pool has no queue for {poolId}: give the pooling asset an entry for it, and hand objects back only after PoolingManager.Initialize.");
        // GoBackToPool(PoolID, GameObject) relies on this: its SetActive(false) may already have
        // queued the object through OnDisabled, and the second Enqueue then changes nothing.
        if (!queued.Add(go)) return;
        queue.Enqueue(go);
    }

    // The level-end reset. Re-parented objects come home first, so they are not unloaded with the level; then every
    // active pooled object is deactivated, which queues those that go back by themselves.
    private void ResetPool(BaseArgs? args)
    {
        PutAway();
        var level = MonoSingleton<MainManager>.Instance.LastLoadedScene;
        endedLevelScene = level.Length > 0 ? level : null;
    }

    // The level that ended stays loaded until the next load unloads it, a few frames on: a ball of it that reached a
    // lens meanwhile took new balls from the pool, which rolled on into the next level (into its cart before its
    // start). Its scene goes before the next level's is loaded, so what is out of the pool then is all the old level's.
    private void SceneUnloaded(Engine.Scenes.Scene scene)
    {
        if (endedLevelScene is null || (scene.Path != endedLevelScene && scene.Name != LevelManager.NameFromPath(endedLevelScene))) return;
        endedLevelScene = null;
        PutAway();
    }

    private void PutAway()
    {
        var moved = parentsChangedPoolObjects.Count;
        for (var i = 0; i < moved; i++)
        {
            var element = parentsChangedPoolObjects[i];
            if (element == null) continue;
            element.Transform.SetParent(poolParent, true);
        }
        parentsChangedPoolObjects.Clear();
        if (poolParent == null) return;
        foreach (var element in poolParent.GameObject.GetComponentsInChildren<PoolElement>())
            element.GameObject.SetActive(false);
    }
}
