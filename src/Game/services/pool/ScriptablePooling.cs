using Engine.Scenes;

namespace Qorvanel.Managers.Pool;

/// <summary>The pooling asset: entry i serves the <see cref="PoolID"/> of value i, so entries stand in id order.</summary>
public class ScriptablePooling : DataAsset
{
    public PoolObject[]? poolObjects = [];
}
