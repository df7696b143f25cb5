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

    /// <summary>The most a data file may hold: the largest shipped is a few kilobytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The file's root value. Its document is never disposed: the nodes read numbers from it.</summary>
    public static DataNode Parse(string path)
    {
        byte[] bytes;
        try { bytes = Storage.OutsideFile.ReadAll(path, MaxFileBytes, static length => $"it is {length} bytes, more than a data file may hold ({MaxFileBytes})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "", "", $"cannot be read ({e.Message})", e);
        }
        var json = Storage.Utf8Text.Of(bytes);
        return Parse(json, path);
    }

    private static DataNode Parse(ReadOnlyMemory<byte> utf8, string fileName)
    {
        try { return DataNode.Of(JsonDocument.Parse(utf8, Options)); }
        catch (JsonException e)
        {
            throw new DataFileException(fileName, "", "", $"is not valid JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: {Reason(e)})", e);
        }
    }

    // The reader's message ends with the place again, counted from 0 ("LineNumber: 13 | BytePositionInLine: 81."),
    // which beside the line counted from 1 read as two different places.
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        var place = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0 && (place < 0 || path < place)) place = path;
        return place > 0 ? message[..place] : message;
    }

    /// <summary>Throws when a key appears twice in <paramref name="obj"/>: the reader would silently keep one of them.</summary>
    public static void RejectDuplicateKeys(DataNode obj, string file, string objectPath, string fieldPrefix)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.DuplicateKey is { } key)
            throw new DataFileException(file, objectPath, fieldPrefix + key, $"the key '{key}' is given twice");
    }
}
