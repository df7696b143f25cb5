using Engine.Scenes;

/// <summary>The keyed asset registry. Skeleton: the start-up calls <see cref="Initialize"/> first; the tables come with the registry itself.</summary>
public class AssetManager : DataAsset
{
    public virtual void Initialize()
    {
    }
}
