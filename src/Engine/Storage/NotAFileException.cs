namespace Engine.Storage;

/// <summary>A path opened for reading names a device, pipe or socket, which no reader of whole files may take.</summary>
public sealed class NotAFileException : IOException
{
    public NotAFileException(string path)
        : base($"'{path}' is a device or pipe, not a file") => Path = path;

    /// <summary>The path as given.</summary>
    public string Path { get; }
}
