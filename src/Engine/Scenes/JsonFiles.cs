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
        try { bytes = ReadBounded(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "", "", $"cannot be read ({e.Message})", e);
        }
        // Well-formed UTF-8 (the usual case) is parsed as it lies, without decoding it to text and back; a file with
        // another encoding's mark or with bytes that are not UTF-8 is read as text would read it.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || json.Span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ||
            !System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return ParseText(reader.ReadToEnd(), path);
        }
        return Parse(json, path);
    }

    private static byte[] ReadBounded(string path)
    {
        Storage.SpecialFile.ThrowIfSpecial(path);
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        if (length > MaxFileBytes) throw new IOException($"it is {length} bytes, more than a data file may hold ({MaxFileBytes})");
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    public static DataNode ParseText(string text, string fileName)
    {
        try { return DataNode.Of(JsonDocument.Parse(text, Options)); }
        catch (JsonException e)
        {
            throw new DataFileException(fileName, "", "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})", e);
        }
    }

    private static DataNode Parse(ReadOnlyMemory<byte> utf8, string fileName)
    {
        try { return DataNode.Of(JsonDocument.Parse(utf8, Options)); }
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
