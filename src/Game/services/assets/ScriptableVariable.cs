using Engine.Scenes;

/// <summary>
/// A named configuration value that a remote source may overwrite. No remote source is wired: every
/// <see cref="GetFromRemote"/> leaves the authored value as it is.
/// </summary>
public class ScriptableVariable : DataAsset
{
    public string? name;

    /// <summary>Refreshes the value from the remote source; does nothing here.</summary>
    public virtual void GetFromRemote()
    {
    }
}
