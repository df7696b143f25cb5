using System.ComponentModel.DataAnnotations;
using Engine.Scenes;

namespace Qorvanel.Managers.Pool;

/// <summary>One entry of the pooling asset: the template of a pool and how its objects behave.</summary>
public class PoolObject
{
    /// <summary>The template instances are made from; its root must carry a <see cref="PoolElement"/>.</summary>
    public Template? objectPrefab;

    /// <summary>Must equal the name of the <see cref="PoolID"/> the entry serves (ordinal, case-sensitive).</summary>
    public string? poolName;

    /// <summary>Instances made at start-up, 0 to 10 000 (a data file asking for more fails to load).</summary>
    [Range(0, 10_000)]
    public int objectCount;

    /// <summary>Whether instances return to their queue when they are deactivated.</summary>
    public bool goBackOnDisable;

    /// <summary>An authoring hook; does nothing.</summary>
    public void OnPrefabSet()
    {
    }
}
