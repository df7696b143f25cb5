/*
 * Checks that a font file's structure is verified before use, and that each kind of damage gets
 * its own explanation. Sfnt builds minimal fonts in memory, BadFonts damages them in different
 * ways, and the same cases run through Font.Load on disk and FontFile.Problem on bytes so that
 * both give the same answer. A last test covers the bold file found beside a regular face.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test case, so each one writes into its own temporary folder,
/// which Dispose removes with its contents.
/// </summary>
public sealed class FontFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fonts").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // A font's header and table directory with each table's bytes after it (zeros: only the structure is read).
    private static byte[] Sfnt(uint version, params (string Tag, int Length)[] tables)
    {
        // Twelve bytes of header, then 16 for each table. The five Usable tables give 12 + 80 =
        // 92, so cmap starts at 92, head at 112 and glyf at 210, and the file is 220 bytes long.
        var header = 12 + 16 * tables.Length;
        var bytes = new byte[header + tables.Sum(t => t.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        var offset = header;
        for (var i = 0; i < tables.Length; i++)
        {
            // A record holds the tag at 0, the offset at 8 and the length at 12, all big-endian.
            // Bytes 4 to 7 are the checksum and stay zero.
            var record = bytes.AsSpan(12 + 16 * i);
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].Length);
            offset += tables[i].Length;
        }
        return bytes;
    }

    private static readonly (string, int)[] Usable = [("cmap", 20), ("head", 54), ("hhea", 36), ("hmtx", 8), ("glyf", 10)];

    /// <summary>
    /// Cutting at 40 bytes stops inside the second record, which runs from 28 to 44. Dropping the
    /// last 5 bytes leaves the directory whole but ends the file at 215, inside glyf's 210 to 220.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFonts => new()
    {
        { "empty", [], "shorter than a font's header" },
        { "text", Encoding.ASCII.GetBytes("<html>not a font at all</html>"), "does not start with a font header" },
        { "collection", Sfnt(0x74746366u, Usable), "font collection" },
        { "no tables", Sfnt(0x00010000u), "table directory is cut short" },
        { "directory cut", Sfnt(0x00010000u, Usable)[..40], "table directory is cut short" },
        { "tables cut", Sfnt(0x00010000u, Usable)[..^5], "'glyf' table lies past the end" },
        { "no cmap", Sfnt(0x00010000u, ("head", 54), ("hhea", 36), ("hmtx", 8)), "no cmap table" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void Load_FileNoRasteriserCanRead_ThrowsNamingTheFileAndWhy(string name, byte[] bytes, string problem)
    {
        var path = Path.Combine(dir, name + ".ttf");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => Font.Load(path));

        Assert.Contains($"'{path}' is not a usable TrueType font", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    // The backend checks the bytes it hands the rasteriser again: the file may have changed since the font was made.
    [Theory]
    [MemberData(nameof(BadFonts))]
    public void Problem_WholeFileInMemory_SaysWhatTheFileCheckSays(string name, byte[] bytes, string problem)
    {
        Assert.Contains(problem, FontFile.Problem(bytes), StringComparison.Ordinal);
        // The intact font must give null, so a check that rejects everything would not pass.
        Assert.Null(FontFile.Problem(Sfnt(0x00010000u, Usable)));
        // The name only labels the case here; the discard keeps the parameter in use, as both
        // tests share one data set.
        _ = name;
    }

    [Fact]
    public void Load_BadStyleFileBesideAGoodFace_ThrowsNamingTheStyleFile()
    {
        var regular = Path.Combine(dir, "Face.ttf");
        File.WriteAllBytes(regular, Sfnt(0x00010000u, Usable));
        // No bold path before the bold file exists. The second Load of the same path must notice
        // the new file, so the first result cannot simply be reused.
        Assert.Null(Font.Load(regular).BoldPath);
        // Thirty bytes end two bytes into the second record, so the bold file's directory is cut
        // short.
        File.WriteAllBytes(Path.Combine(dir, "Face-Bold.ttf"), Sfnt(0x4F54544Fu, Usable)[..30]);

        var e = Assert.Throws<InvalidDataException>(() => Font.Load(regular));

        Assert.Contains("Face-Bold.ttf", e.Message, StringComparison.Ordinal);
    }
}
