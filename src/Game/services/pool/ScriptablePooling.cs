using Engine.Scenes;

namespace Qorvanel.Managers.Pool;

/// <summary>The pooling asset: entry i serves the <see cref="PoolID"/> of value i, so entries stand in id order.</summary>
public class ScriptablePooling : DataAsset
{
    public PoolObject[]? poolObjects = [];

    private static readonly string[] Pools = Enum.GetNames<PoolID>();

    // A pool entry is first read when its first object is asked for, deep in play: a broken one found then would
    // fail every spawn while the game plays on, so the file is refused as it loads.
    protected override void OnLoaded()
    {
        var entries = poolObjects ?? [];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i] ?? throw new ArgumentException("the entry is null; give it a poolName and an objectPrefab", $"poolObjects[{i}]");
            if (string.IsNullOrEmpty(entry.poolName))
                throw new ArgumentException("the entry has no poolName; name it after the PoolID it serves", $"poolObjects[{i}].poolName");
            if (entry.objectPrefab is null)
                throw new ArgumentException($"the entry \"{entry.poolName}\" has no objectPrefab; set its template", $"poolObjects[{i}].objectPrefab");
            // The objects made in advance go to the pool of the entry's place, and those made later come from the
            // entry of the pool's name: an entry out of its place filled the ball pool with coins, say.
            if (i < Pools.Length && !string.Equals(entry.poolName, Pools[i], StringComparison.Ordinal))
                throw new ArgumentException($"entry {i} serves the {Pools[i]} pool, not \"{entry.poolName}\": the entries stand in the pools' order ({string.Join(", ", Pools)})", $"poolObjects[{i}].poolName");
        }
        // A pool left without an entry failed its first spawn deep in play (a level's first lens) while the game played on.
        if (entries.Length != Pools.Length)
            throw new ArgumentException($"{entries.Length} entries; it needs one per pool, in this order: {string.Join(", ", Pools)}", "poolObjects");
    }
}
