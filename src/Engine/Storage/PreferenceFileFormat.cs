/*
 * Converts PreferenceData to and from the UTF-8 JSON bytes of a preference file. Write emits the
 * three maps with sorted keys. Read parses the bytes and sends each top-level member through
 * ReadMap, which checks for duplicate keys and hands each value to the reader for its kind.
 * Reading is strict: an unknown member, a wrong type or an out-of-range number rejects the whole
 * file with an InvalidDataException, so a caller gets complete data or none.
 */
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The preference file: one JSON object, <c>{"int":{...},"float":{...},"string":{...}}</c>, each member a map from
/// key to value. Floats are written in their shortest exact form; the non-finite ones, which JSON has no number
/// for, as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// These names are part of the file format: Write emits them and Read accepts no others, so
    /// changing one makes existing files unreadable.
    /// </summary>
    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string StringMember = "string";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    /// <summary>
    /// Hand-added comments are accepted on reading, but they are not kept in the data, so the next
    /// Write drops them.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip };
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    public static byte[] Write(PreferenceData data)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; disposing it here puts the closing
        // brace into the buffer before the newline below is added.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // All three members are written even when their map is empty, though Read also accepts
            // a file that lacks some of them.
            writer.WriteStartObject(IntMember);
            foreach (var key in SortedKeys(data.Ints)) writer.WriteNumber(key, data.Ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject(FloatMember);
            foreach (var key in SortedKeys(data.Floats)) WriteFloat(writer, key, data.Floats[key]);
            writer.WriteEndObject();
            writer.WriteStartObject(StringMember);
            foreach (var key in SortedKeys(data.Strings)) writer.WriteString(key, data.Strings[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // A stable order keeps the file diffable and the same data always gives the same bytes.
    private static string[] SortedKeys<T>(Dictionary<string, T> map)
    {
        var keys = map.Keys.ToArray();
        // Ordinal order goes by character code and not by culture, so "B" comes before "a" on
        // every machine.
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        // WriteNumber throws on NaN and the infinities, hence the strings. NaN has to be tested
        // before the sign, because NaN > 0 is false and it would be written as "-Infinity".
        if (float.IsFinite(value)) writer.WriteNumber(key, value);
        else if (float.IsNaN(value)) writer.WriteString(key, "NaN");
        else writer.WriteString(key, value > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Reads a whole file; throws <see cref="InvalidDataException"/> naming the member that is wrong.</summary>
    public static PreferenceData Read(ReadOnlyMemory<byte> bytes)
    {
        // Editors may save a byte-order mark; JSON text itself has none.
        if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        // Tested after the mark is cut off, so a file holding just a byte-order mark also counts
        // as empty.
        if (bytes.IsEmpty) throw new InvalidDataException("the file is empty");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException e)
        {
            // Callers need to catch only one exception type for bad content; the parser's message,
            // which tells the position, is carried along.
            throw new InvalidDataException($"not valid JSON: {e.Message}", e);
        }
        // Elements are views into the document and become invalid once it is disposed, so the
        // values are copied into PreferenceData inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the top level is {Describe(root.ValueKind)}; expected an object with members \"int\", \"float\" and \"string\"");
            var data = new PreferenceData();
            foreach (var member in root.EnumerateObject())
            {
                // Names match by exact case, so "Int" is an unknown member. A member that occurs
                // twice is merged with the first, as long as no key repeats.
                switch (member.Name)
                {
                    case IntMember: ReadMap(member.Value, IntMember, data, ReadInt); break;
                    case FloatMember: ReadMap(member.Value, FloatMember, data, ReadFloat); break;
                    case StringMember: ReadMap(member.Value, StringMember, data, ReadString); break;
                    default:
                        throw new InvalidDataException($"unknown member \"{member.Name}\" at the top level; expected only \"int\", \"float\" and \"string\"");
                }
            }
            return data;
        }
    }

    /// <summary>
    /// Shared walk for the three members; readValue checks one value and adds it to the map of its
    /// kind.
    /// </summary>
    private static void ReadMap(JsonElement map, string kind, PreferenceData data, Action<JsonElement, string, string, PreferenceData> readValue)
    {
        if (map.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{kind}\" is {Describe(map.ValueKind)}; expected an object mapping keys to values");
        foreach (var entry in map.EnumerateObject())
        {
            // Looks in all three maps, which upholds the rule of one kind per key. For
            // {"int":{"a":1},"float":{"a":2}} it throws at the second "a", naming "float" and then
            // "int"; a key repeated within one member fails the same way.
            if (data.KindOf(entry.Name) is { } existing)
                throw new InvalidDataException($"key \"{entry.Name}\" appears twice (in \"{kind}\" and in \"{existing.ToString().ToLowerInvariant()}\")");
            readValue(entry.Value, kind, entry.Name, data);
        }
    }

    private static void ReadInt(JsonElement value, string kind, string key, PreferenceData data)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for 2147483648, one above the largest int.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw BadValue(kind, key, value, "a whole number in the 32-bit range");
        // Add cannot meet an existing key here, since ReadMap has already ruled that out.
        data.Ints.Add(key, number);
    }

    private static void ReadFloat(JsonElement value, string kind, string key, PreferenceData data)
    {
        float number;
        if (value.ValueKind == JsonValueKind.Number)
        {
            // TryGetSingle accepts numbers too large for a float as infinity; a file never holds those.
            if (!value.TryGetSingle(out number) || !float.IsFinite(number))
                throw BadValue(kind, key, value, "a number in the float range");
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            // Only the exact spellings that WriteFloat produces are accepted; a quoted number such
            // as "1.5" is rejected.
            number = value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw BadValue(kind, key, value, "a number, or \"NaN\", \"Infinity\" or \"-Infinity\""),
            };
        }
        else
        {
            throw BadValue(kind, key, value, "a number");
        }
        // Both accepted forms end here, so the map can hold non-finite values, but only those
        // spelled out as strings.
        data.Floats.Add(key, number);
    }

    private static void ReadString(JsonElement value, string kind, string key, PreferenceData data)
    {
        if (value.ValueKind != JsonValueKind.String) throw BadValue(kind, key, value, "a string");
        data.Strings.Add(key, value.GetString()!);
    }

    private static InvalidDataException BadValue(string kind, string key, JsonElement value, string expected)
    {
        var text = value.GetRawText();
        // Keeps messages short: a longer value is cut to its first 40 characters plus "...", 43 in
        // all. The raw text includes the quotes of a string.
        if (text.Length > 40) text = string.Concat(text.AsSpan(0, 40), "...");
        return new InvalidDataException($"\"{kind}\".\"{key}\" is {text}; expected {expected}");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
