using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// Builds a texture's mipmap levels on the CPU, each half the one before (at least one pixel) by a 2 × 2 box filter,
/// laid out one after another as the GPU upload reads them. A software GL driver compiles a program for every
/// pixel format it generates mipmaps for, which costs tens of milliseconds on a first frame; this costs a fraction of one.
/// </summary>
internal static class MipChain
{
    /// <summary>
    /// Uploads <paramref name="level0"/> with the levels built from it as a new texture of <paramref name="format"/>
    /// (<paramref name="channels"/> bytes a pixel); its id is 0 when the GPU refused it.
    /// </summary>
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> level0, int width, int height, PixelFormat format, int channels)
    {
        // Built in native memory and dropped after the upload: an icon's chain is a third of a megabyte, which
        // as a managed array would be a large-object allocation on every icon's first draw.
        var total = Size(width, height, channels, out var count);
        var levels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)total);
        try
        {
            Build(level0, width, height, channels, new Span<byte>(levels, total));
            return Raylib.LoadTextureFromImage(new Image { Data = levels, Width = width, Height = height, Mipmaps = count, Format = format });
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(levels); }
    }

    /// <summary>The levels of a <paramref name="width"/> × <paramref name="height"/> image of <paramref name="channels"/> bytes a pixel.</summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels, out int levels)
    {
        var data = new byte[Size(width, height, channels, out levels)];
        Build(level0, width, height, channels, data);
        return data;
    }

    /// <summary>Bytes of the whole chain and its number of <paramref name="levels"/>.</summary>
    private static int Size(int width, int height, int channels, out int levels)
    {
        levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        return total;
    }

    private static void Build(ReadOnlySpan<byte> level0, int width, int height, int channels, Span<byte> data)
    {
        level0.CopyTo(data);
        var from = 0;
        var to = width * height * channels;
        for (int w = width, h = height; to < data.Length;)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            Halve(data.Slice(from, w * h * channels), w, h, data.Slice(to, nw * nh * channels), nw, nh, channels);
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1) * w;
            var y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min(2 * x + 1, w - 1);
                for (var c = 0; c < channels; c++)
                {
                    var sum = src[(y0 + x0) * channels + c] + src[(y0 + x1) * channels + c] + src[(y1 + x0) * channels + c] + src[(y1 + x1) * channels + c];
                    dst[(y * nw + x) * channels + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
