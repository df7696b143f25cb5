/*
 * Builds a PNG in memory from 8-bit RGB or RGBA rows, so that tests have an image whose pixels
 * they know. Encode writes the signature, then sends IHDR, a single IDAT and IEND through Chunk,
 * filtering each row against the one above before the whole is compressed. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Rendering;

/// <summary>Writes small test PNGs, top row first, cycling through all five row filters to exercise the reader.</summary>
internal static class PngWriter
{
    /// <summary><paramref name="rowsTopFirst"/> holds <paramref name="channels"/> bytes per pixel (3 = RGB, 4 = RGBA).</summary>
    public static byte[] Encode(int width, int height, int channels, byte[] rowsTopFirst)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // PNG colour type 6 is RGBA and 2 is RGB; any channel count other than 4 is labelled RGB.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(output, "IHDR", header);

        var stride = width * channels;
        using var raw = new MemoryStream();
        var prev = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rowsTopFirst.AsSpan(y * stride, stride).ToArray();
            var filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours outside the image count as 0, so with 3 channels the first three
                // bytes of a row have no left neighbour.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                var predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // The cast wraps modulo 256, as PNG filtering expects: 10 − 250 is stored as 16.
                raw.WriteByte((byte)(row[i] - predictor));
            }
            // Prediction works on unfiltered bytes, so the source row is kept, not the filtered
            // output.
            prev = row;
        }
        using var compressed = new MemoryStream();
        // Disposing the stream writes the end of the zlib data, which must happen before ToArray.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        Chunk(output, "IDAT", compressed.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Ties prefer a, then b. With a = 10, b = 20, c = 15, p is 15 and c wins at distance 0.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // The reader does not check CRCs, so zeros do.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write([0, 0, 0, 0]);
    }
}
