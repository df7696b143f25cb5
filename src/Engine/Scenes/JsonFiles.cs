using System.Text.Json;

namespace Engine.Scenes;

/// <summary>Reads the hand-edited JSON of data files: comments and trailing commas allowed.</summary>
internal static class JsonFiles
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's root value. Its document is never disposed: the nodes read numbers from it.</summary>
    public static DataNode Parse(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "", "", $"cannot be read ({e.Message})", e);
        }
        return ParseText(text, path);
    }

    public static DataNode ParseText(string text, string fileName)
    {
        try { return DataNode.Of(JsonDocument.Parse(text, Options)); }
        catch (JsonException e)
        {
            throw new DataFileException(fileName, "", "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})", e);
        }
    }

    /// <summary>Throws when a key appears twice in <paramref name="obj"/>: the reader would silently keep one of them.</summary>
    public static void RejectDuplicateKeys(DataNode obj, string file, string objectPath, string fieldPrefix)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.DuplicateKey is { } key)
            throw new DataFileException(file, objectPath, fieldPrefix + key, $"the key '{key}' is given twice");
    }
}
