namespace Engine.Storage;

/// <summary>
/// The bytes of a hand-edited text file as UTF-8 without a byte-order mark. Well-formed UTF-8 (the usual case) is
/// returned as it lies, without decoding it to text and back; a file with a UTF-16 mark, or with bytes that are not
/// UTF-8, is read as a text editor would read it (a stray byte as U+FFFD), so one odd byte never costs the whole file.
/// </summary>
internal static class Utf8Text
{
    public static ReadOnlyMemory<byte> Of(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        if (span.StartsWith("\uFEFF"u8) && System.Text.Unicode.Utf8.IsValid(span[3..])) return bytes[3..];
        if (!span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) && !span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) &&
            System.Text.Unicode.Utf8.IsValid(span))
            return bytes;
        using var reader = new StreamReader(new MemoryStream(bytes.ToArray()), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return System.Text.Encoding.UTF8.GetBytes(reader.ReadToEnd());
    }
}
