namespace Engine.Scenes;

/// <summary>
/// Base of editor-authored data assets (settings, tables). Loaded once per app from a data file and shared by
/// every reference; code may change values in memory, never on disk.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name (its file name without the extension).</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Called once after the fields are bound.</summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
