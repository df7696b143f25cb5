/*
 * Decodes a PNG file into packed pixels so that tests can measure a screenshot's size and colours.
 * Read walks the chunks, takes the size and channel count from IHDR and gathers the IDAT data,
 * then inflates it and rebuilds the rows from top to bottom through Unfilter, which calls Paeth
 * for filter 4. Other chunks and the checksums are passed over. A wrong signature, an unsupported
 * format or an unknown filter throws InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Game.Tests.Shell;

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the game's screenshots are) into RGBA pixels.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row from the top, each 0xRRGGBBAA.</summary>
    public uint[] Pixels { get; }

    public int DistinctColours => Pixels.Distinct().Count();

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum.
        // The loop needs at least the 8 bytes of length and type to go on.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // These IHDR bytes are the bit depth, the colour type (2 is RGB, 6 is RGBA)
                    // and the interlace method.
                    channels = (data[8], data[9], data[12]) switch
                    {
                        (8, 2, 0) => 3,
                        (8, 6, 0) => 4,
                        _ => throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA, non-interlaced PNGs are read here."),
                    };
                    break;
                case "IDAT":
                    // The IDAT chunks are slices of a single zlib stream, so they must be joined
                    // in file order before inflating.
                    compressed.Write(data);
                    break;
            }
            // 12 covers the length, type and checksum fields: a 13-byte IHDR at offset 8 puts the
            // next chunk at 33.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException($"{path} has no IHDR chunk.");

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte: an RGB image 540 wide has a stride of 1620 and
        // takes 1621 bytes per row.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);

        var pixels = new uint[width * height];
        // Filters treat the row above the first one as all zeros, which a new array already is.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                var a = channels == 4 ? row[p + 3] : (byte)255;
                // Shifting a red of 128 or more by 24 makes the int negative; the cast to uint
                // keeps the bits, giving for example 0xFF7F2AFF.
                pixels[y * width + x] = (uint)(row[p] << 24 | row[p + 1] << 16 | row[p + 2] << 8 | a);
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, because 'left' must already be the rebuilt byte of the
    /// pixel before; 'up' must be the rebuilt row above. For the first pixel, both left neighbours
    /// count as 0. Sums wrap at 256, as the format demands: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] up, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int above = up[i];
            int upperLeft = i >= bpp ? up[i - bpp] : 0;
            row[i] += filter switch
            {
                0 => 0,
                1 => (byte)left,
                2 => (byte)above,
                3 => (byte)((left + above) / 2),
                4 => (byte)Paeth(left, above, upperLeft),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a=10, b=20, c=12
    /// the estimate is 18 and the distances are 8, 2 and 6, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
