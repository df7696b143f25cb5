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

    public static JsonDocument Parse(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "", "", $"cannot be read ({e.Message})", e);
        }
        return ParseText(text, path);
    }

    public static JsonDocument ParseText(string text, string fileName)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            throw new DataFileException(fileName, "", "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})", e);
        }
    }

    /// <summary>Throws when a key appears twice in <paramref name="obj"/>: the reader would silently keep one of them.</summary>
    public static void RejectDuplicateKeys(JsonElement obj, string file, string objectPath, string fieldPrefix)
    {
        if (obj.ValueKind != JsonValueKind.Object) return;
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                throw new DataFileException(file, objectPath, fieldPrefix + p.Name, $"the key '{p.Name}' is given twice");
    }
}
