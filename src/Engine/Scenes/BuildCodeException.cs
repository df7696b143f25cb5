namespace Engine.Scenes;

/// <summary>
/// Code run while objects are built from a data file threw: a component's constructor, a field's setter, a data
/// asset's load hook. The message says which file, object and field the build was at; the fault is in that code
/// (the inner exception, with its stack), not in the file.
/// </summary>
public sealed class BuildCodeException : Exception
{
    public BuildCodeException() { }

    public BuildCodeException(string message) : base(message) { }

    public BuildCodeException(string message, Exception inner) : base(message, inner) { }

    /// <summary>Where the build was and what threw there, the thrown exception kept as the inner one.</summary>
    public static BuildCodeException At(string file, string objectPath, string field, string what, Exception thrown)
    {
        var where = DataFileException.Where(file, objectPath, field);
        return new BuildCodeException($"{where}: {what} threw {thrown.GetType().Name}: {thrown.Message} (a fault in the code, not in the file)", thrown);
    }
}
