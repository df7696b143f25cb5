using System.Buffers;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The preference file: one JSON object, <c>{"int":{...},"float":{...},"string":{...}}</c>, each member a map from
/// key to value. Floats are written in their shortest exact form; the non-finite ones, which JSON has no number
/// for, as the strings "NaN", "Infinity" and "-Infinity". Top-level members of another build are carried through.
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
    // Deeper than the parser's usual limit: one member of another build nested past it must cost that member, not
    // every entry of the file. The document is built without recursion, so depth costs memory, never the stack.
    private const int MaxReadDepth = 1_000_000;

    // What a member carried through may hold: its text is checked at this depth again when it is written back.
    private const int MaxKeptDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxReadDepth };

    public static byte[] Write(PreferenceData data, IReadOnlyList<KeyValuePair<string, string>>? unknownMembers = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer, WriterOptions);
        Write(writer, data, unknownMembers, []);
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The file's bytes for <paramref name="data"/>, written into <paramref name="buffer"/> (emptied first) through
    /// <paramref name="writer"/> and <paramref name="keys"/>, all kept by the caller for the next save: the
    /// background saver makes no garbage.
    /// </summary>
    public static ReadOnlyMemory<byte> Write(ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer, List<string> keys,
        PreferenceData data, IReadOnlyList<KeyValuePair<string, string>>? unknownMembers)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        Write(writer, data, unknownMembers, keys);
        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }

    /// <summary>A writer with the file's layout, for <see cref="Write(ArrayBufferWriter{byte}, Utf8JsonWriter, List{string}, PreferenceData, IReadOnlyList{KeyValuePair{string, string}}?)"/>.</summary>
    public static Utf8JsonWriter NewWriter(ArrayBufferWriter<byte> buffer) => new(buffer, WriterOptions);

    private static void Write(Utf8JsonWriter writer, PreferenceData data, IReadOnlyList<KeyValuePair<string, string>>? unknownMembers, List<string> keys)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(IntMember);
        foreach (var key in SortedKeys(data.Ints, keys)) writer.WriteNumber(key, data.Ints[key]);
        writer.WriteEndObject();
        writer.WriteStartObject(FloatMember);
        foreach (var key in SortedKeys(data.Floats, keys)) WriteFloat(writer, key, data.Floats[key]);
        writer.WriteEndObject();
        writer.WriteStartObject(StringMember);
        foreach (var key in SortedKeys(data.Strings, keys)) writer.WriteString(key, data.Strings[key]);
        writer.WriteEndObject();
        if (unknownMembers is not null)
        {
            for (var i = 0; i < unknownMembers.Count; i++)
            {
                writer.WritePropertyName(unknownMembers[i].Key);
                writer.WriteRawValue(unknownMembers[i].Value);
            }
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    // A stable order keeps the file diffable and the same data always gives the same bytes.
    private static List<string> SortedKeys<T>(Dictionary<string, T> map, List<string> keys)
    {
        keys.Clear();
        keys.AddRange(map.Keys);
        keys.Sort(StringComparer.Ordinal);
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

    /// <summary>
    /// Reads a whole file, keeping every entry that can be read. Throws <see cref="InvalidDataException"/> only when
    /// nothing can be: the file is empty, not JSON, or not a JSON object.
    /// </summary>
    public static PreferenceFileContent Read(ReadOnlyMemory<byte> bytes)
    {
        // Editors may save a byte-order mark, or UTF-16; JSON text itself is UTF-8 with none.
        bytes = Utf8Text.Of(bytes);
        if (bytes.IsEmpty) throw new InvalidDataException("the file is empty");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the top level is {Describe(root.ValueKind)}; expected an object with members \"int\", \"float\" and \"string\"");
            var content = new PreferenceFileContent();
            // By name, so a file of many unknown members reads in linear time.
            var unknownNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case IntMember: ReadMap(member.Value, IntMember, content, ReadInt); break;
                    case FloatMember: ReadMap(member.Value, FloatMember, content, ReadFloat); break;
                    case StringMember: ReadMap(member.Value, StringMember, content, ReadString); break;
                    default:
                        if (!unknownNames.Add(member.Name))
                            content.Dropped.Add($"the top-level member \"{member.Name}\" appears twice; kept the first");
                        else if (NestedTooDeep(member.Value))
                            content.Dropped.Add($"the top-level member \"{member.Name}\" is nested more than {MaxKeptDepth} levels deep; dropped it");
                        else
                            content.UnknownMembers.Add(new(member.Name, member.Value.GetRawText()));
                        break;
                }
            }
            return content;
        }
    }

    private static bool NestedTooDeep(JsonElement value)
    {
        if (value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array)) return false;
        // The member's top is depth 1 here; the file's root adds one more.
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(value.GetRawText()), new JsonReaderOptions { MaxDepth = MaxReadDepth });
        while (reader.Read())
            if (reader.CurrentDepth >= MaxKeptDepth - 1) return true;
        return false;
    }

    // Reads one value into the data, or returns why it cannot be read.
    private delegate string? ValueReader(JsonElement value, string key, PreferenceData data);

    private static void ReadMap(JsonElement map, string kind, PreferenceFileContent content, ValueReader readValue)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            content.Dropped.Add($"\"{kind}\" is {Describe(map.ValueKind)}, not an object mapping keys to values; dropped it");
            return;
        }
        foreach (var entry in map.EnumerateObject())
        {
            if (content.Data.KindOf(entry.Name) is { } existing)
            {
                content.Dropped.Add($"\"{kind}\".\"{entry.Name}\" dropped: the key appears already in \"{existing.ToString().ToLowerInvariant()}\", which is kept");
                continue;
            }
            if (readValue(entry.Value, entry.Name, content.Data) is { } expected)
                content.Dropped.Add($"\"{kind}\".\"{entry.Name}\" dropped: it is {Excerpt(entry.Value)}; expected {expected}");
        }
    }

    private static string? ReadInt(JsonElement value, string key, PreferenceData data)
    {
        if (value.ValueKind != JsonValueKind.Number) return "a whole number in the 32-bit range";
        if (!value.TryGetInt32(out var number))
        {
            // Other writers may spell a whole number 3.0 or 1e3; it is the same value, and dropping it would lose it.
            if (!value.TryGetDouble(out var whole) || whole != Math.Floor(whole) || whole < int.MinValue || whole > int.MaxValue)
                return "a whole number in the 32-bit range";
            number = (int)whole;
        }
        data.Ints.Add(key, number);
        return null;
    }

    private static string? ReadFloat(JsonElement value, string key, PreferenceData data)
    {
        float number;
        if (value.ValueKind == JsonValueKind.Number)
        {
            // TryGetSingle accepts numbers too large for a float as infinity; a file never holds those.
            if (!value.TryGetSingle(out number) || !float.IsFinite(number)) return "a number in the float range";
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN": number = float.NaN; break;
                case "Infinity": number = float.PositiveInfinity; break;
                case "-Infinity": number = float.NegativeInfinity; break;
                default: return "a number, or \"NaN\", \"Infinity\" or \"-Infinity\"";
            }
        }
        else
        {
            return "a number";
        }
        data.Floats.Add(key, number);
        return null;
    }

    private static string? ReadString(JsonElement value, string key, PreferenceData data)
    {
        if (value.ValueKind != JsonValueKind.String) return "a string";
        data.Strings.Add(key, value.GetString()!);
        return null;
    }

    private static string Excerpt(JsonElement value) => Excerpt(value.GetRawText());

    /// <summary>A stored value as a log line quotes it: at most 40 characters, then "...".</summary>
    internal static string Excerpt(string text) => Diagnostics.LogText.Excerpt(text);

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
