namespace Engine.Scenes;

/// <summary>
/// Base of editor-authored data assets (settings, tables). Loaded once per app from a data file and shared by
/// every reference; code may change values in memory, never on disk.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name (its file name without the extension).</summary>
    public string Name { get; internal set; } = "";

    /// <summary>
    /// Called once after the fields are bound, to check what binding cannot: the load fails, naming the file, on an
    /// <see cref="ArgumentException"/> (its parameter name is the field, e.g. <c>items[2].name</c>) or an
    /// <see cref="InvalidOperationException"/>.
    /// </summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
