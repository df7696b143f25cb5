/*
 * Turns a PNG stream into a bottom-up RGBA texture with 8 bits per channel. Decode checks the
 * signature, then walks the chunks, keeping the header values, the palette and its alpha table,
 * and gathering the compressed pixel data until IEND hands everything to Build. Build validates
 * the format, inflates the data and takes the rows in file order, because Unfilter needs the
 * finished row above to restore the next one. WritePixel then expands each restored pixel to four
 * bytes. No state outlives a call: buffers are local and passed along.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// A small PNG reader: non-interlaced images of bit depth 8 or 16 in any colour type, and palettes of 1 to 8 bits.
/// Gives a <see cref="Texture"/> with its bottom row first.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Reads from the stream's current position through IEND and leaves the stream open. A file cut
    /// off between chunks gives InvalidDataException, but one cut off inside a chunk gives
    /// EndOfStreamException from ReadExactly.
    /// </summary>
    public static Texture Decode(Stream stream, string name)
    {
        var header = new byte[8];
        if (stream.ReadAtLeast(header, 8, throwOnEndOfStream: false) < 8 || !header.AsSpan().SequenceEqual(Signature))
            throw new InvalidDataException($"'{name}' is not a PNG file (bad signature).");

        int width = 0, height = 0, bitDepth = 0, colorType = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var lengthAndType = new byte[8];
        while (true)
        {
            if (stream.ReadAtLeast(lengthAndType, 8, throwOnEndOfStream: false) < 8)
                throw new InvalidDataException($"'{name}' ends before its IEND chunk.");
            var length = BinaryPrimitives.ReadInt32BigEndian(lengthAndType);
            var type = System.Text.Encoding.ASCII.GetString(lengthAndType, 4, 4);
            if (length < 0) throw new InvalidDataException($"'{name}' has a chunk of negative length.");
            var data = new byte[length];
            stream.ReadExactly(data);
            // Skips the chunk's four CRC bytes so that the next read starts at a length field.
            // Reusing the buffer is fine because length and type are already extracted.
            stream.ReadExactly(lengthAndType.AsSpan(0, 4));
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4));
                    bitDepth = data[8];
                    colorType = data[9];
                    if (data[12] != 0) throw new InvalidDataException($"'{name}' is interlaced; save it without interlacing.");
                    break;
                case "PLTE": palette = data; break;
                case "tRNS": paletteAlpha = data; break;
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": return Build(name, idat, width, height, bitDepth, colorType, palette, paletteAlpha);
            }
        }
    }

    private static Texture Build(string name, MemoryStream idat, int width, int height, int bitDepth, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        // Width and height are still 0 here when no IHDR was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"'{name}' has no valid IHDR chunk.");
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"'{name}' has the unknown colour type {colorType}.") };
        if (colorType == 3 ? bitDepth is not (1 or 2 or 4 or 8) : bitDepth is not (8 or 16))
            throw new InvalidDataException($"'{name}' has bit depth {bitDepth} for colour type {colorType}; use 8-bit RGBA.");
        if (colorType == 3 && palette is null) throw new InvalidDataException($"'{name}' is a palette image without a palette.");

        var bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit take (10 + 7) / 8 = 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        // The filters' distance to the left neighbour, at least one byte even when several pixels
        // share a byte.
        var bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind nothing would be inflated.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
            if (read < raw.Length) throw new InvalidDataException($"'{name}' holds less image data than its size needs.");
        }

        var rgba = new byte[width * height * 4];
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var row = 0; row < height; row++)
        {
            var filter = raw[row * (stride + 1)];
            Array.Copy(raw, row * (stride + 1) + 1, current, 0, stride);
            Unfilter(filter, current, previous, bytesPerPixel, name);
            // PNG rows run top to bottom; textures keep the bottom row first.
            var outRow = height - 1 - row;
            for (var x = 0; x < width; x++)
                WritePixel(current, x, colorType, bitDepth, palette, paletteAlpha, rgba.AsSpan((outRow * width + x) * 4, 4));
            (previous, current) = (current, previous);
        }
        return Texture.FromRgbaBottomUp(width, height, rgba);
    }

    /// <summary>
    /// Restores the row in place, left to right, so cur[i - bpp] is already a final value.
    /// Neighbours left of the row count as 0, as does the row above the first, whose buffer starts
    /// zeroed. The byte casts wrap modulo 256, as the filters require.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp, string name)
    {
        for (var i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"'{name}' uses the unknown row filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c; ties prefer a, then b. For a = 10, b = 20, c = 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WritePixel(byte[] row, int x, int colorType, int depth, byte[]? palette, byte[]? paletteAlpha, Span<byte> o)
    {
        if (colorType == 3)
        {
            var perByte = 8 / depth;
            // Pixels are packed from the high bits down. At depth 2, x = 1 shifts by 8 - 2 * 2 = 4
            // and masks with 3, so byte 0xB4 gives index 3.
            var index = (row[x / perByte] >> (8 - depth * (x % perByte + 1))) & ((1 << depth) - 1);
            o[0] = At(palette!, index * 3);
            o[1] = At(palette!, index * 3 + 1);
            o[2] = At(palette!, index * 3 + 2);
            // The alpha table may be shorter than the palette; entries beyond it are opaque.
            o[3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
            return;
        }
        var size = depth / 8;
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var p = x * channels * size;
        // 16-bit samples keep their high byte.
        byte S(int ch) => row[p + ch * size];
        switch (colorType)
        {
            case 0: o[0] = o[1] = o[2] = S(0); o[3] = 255; break;
            case 4: o[0] = o[1] = o[2] = S(0); o[3] = S(1); break;
            case 2: o[0] = S(0); o[1] = S(1); o[2] = S(2); o[3] = 255; break;
            default: o[0] = S(0); o[1] = S(1); o[2] = S(2); o[3] = S(3); break;
        }
    }

    /// <summary>
    /// A palette index past the end reads as 0, giving black instead of an exception.
    /// </summary>
    private static byte At(byte[] data, int i) => i < data.Length ? data[i] : (byte)0;
}
