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

    private static string Format(string file, string objectPath, string field, string problem) =>
        $"{Where(file, objectPath, field)}: {problem}";

    /// <summary>The file, then the object path and the field where they are known.</summary>
    internal static string Where(string file, string objectPath, string field)
    {
        var where = file;
        if (objectPath.Length > 0) where += $", object '{objectPath}'";
        if (field.Length > 0) where += $", field '{field}'";
        return where;
    }
}
