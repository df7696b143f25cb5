namespace Engine.Scenes;

/// <summary>A data file that cannot be loaded; the message names the file, the object path and the field.</summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string objectPath, string field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public DataFileException() { }

    public DataFileException(string message) : base(message) { }

    public DataFileException(string message, Exception inner) : base(message, inner) { }

    public string File { get; } = "";
    public string ObjectPath { get; } = "";
    public string Field { get; } = "";
    public string Problem { get; } = "";

    // Names and values in the message come from the file: a name, key or text a megabyte long was echoed whole, into
    // the console and the log file, in every message about it.
    private const int MaxNameLength = 256;
    private const int MaxProblemLength = 4096;

    private static string Format(string file, string objectPath, string field, string problem) =>
        $"{Where(file, objectPath, field)}: {Diagnostics.LogText.Excerpt(problem, MaxProblemLength)}";

    /// <summary>The file, then the object path and the field where they are known.</summary>
    internal static string Where(string file, string objectPath, string field)
    {
        var where = file;
        if (objectPath.Length > 0) where += $", object '{Diagnostics.LogText.Excerpt(objectPath, MaxNameLength)}'";
        if (field.Length > 0) where += $", field '{Diagnostics.LogText.Excerpt(field, MaxNameLength)}'";
        return where;
    }
}
