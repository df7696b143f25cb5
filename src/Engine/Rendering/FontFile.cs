using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The structural check a font file passes before the backend's rasteriser sees it. That rasteriser trusts the file's
/// table directory and reads wherever it points, so a file cut short or not a font at all crashed the process
/// instead of failing its load; this reads the directory and refuses, naming the file, anything it could not use.
/// </summary>
internal static class FontFile
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;

    // The tables the rasteriser needs to map characters to glyphs and to measure them.
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>The largest file read as a font; a full face is about a megabyte.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Throws an <see cref="InvalidDataException"/> naming <paramref name="path"/> when it is not a usable TrueType or OpenType font.</summary>
    public static void Check(string path)
    {
        // Only the header and the table directory are read: the whole file (most of a megabyte for a full face)
        // would be a large-object allocation per font for a check that needs a few hundred bytes.
        using var file = Storage.OutsideFile.Open(path);
        var length = file.Length;
        Span<byte> header = stackalloc byte[HeaderSize];
        var problem = Problem(header[..file.Read(header, 0)], length);
        if (problem is null)
        {
            var directory = new byte[HeaderSize + BinaryPrimitives.ReadUInt16BigEndian(header[4..]) * TableRecordSize];
            problem = file.Read(directory, 0) < directory.Length ? "its table directory is cut short" : Problem(directory, length);
        }
        if (problem is not null)
            throw new InvalidDataException($"'{path}' is not a usable TrueType font: {problem}.");
    }

    /// <summary>What makes a whole font file, read into memory, unusable; null when it can be used.</summary>
    internal static string? Problem(ReadOnlySpan<byte> file)
    {
        var problem = Problem(file[..Math.Min(HeaderSize, file.Length)], file.Length);
        if (problem is not null) return problem;
        // The header's count fits the file (checked above), so the directory lies inside it.
        return Problem(file[..(HeaderSize + BinaryPrimitives.ReadUInt16BigEndian(file[4..]) * TableRecordSize)], file.Length);
    }

    /// <summary>
    /// What makes a font unusable, judged from its start (<paramref name="data"/>: the header, or the header and
    /// the whole table directory) and the file's length; null when nothing is wrong so far.
    /// </summary>
    internal static string? Problem(ReadOnlySpan<byte> data, long fileLength)
    {
        if (data.Length < HeaderSize) return $"it is {data.Length} bytes long, shorter than a font's header";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 1.0 and 'true' are TrueType outlines, 'OTTO' OpenType with CFF ones; a collection ('ttcf') is not read.
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
            return version == 0x74746366u ? "it is a font collection; ship each face as its own file" : "it does not start with a font header";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || HeaderSize + tables * TableRecordSize > fileLength) return "its table directory is cut short";
        // The header alone passes here; the directory is judged once it has been read.
        if (data.Length < HeaderSize + tables * TableRecordSize) return null;
        var found = new bool[Required.Length];
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderSize + i * TableRecordSize, TableRecordSize);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > fileLength) return $"its '{tag}' table lies past the end of the file (the file is cut short?)";
            var index = Array.IndexOf(Required, tag);
            if (index >= 0) found[index] = true;
        }
        var missing = Required.Where((_, i) => !found[i]).ToArray();
        return missing.Length > 0 ? $"it has no {string.Join(", ", missing)} table" : null;
    }
}
