using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// An image kept in memory as 8-bit RGBA, row 0 at the bottom (y up, like the logical screen), so pixel reads work
/// headless. The backend uploads it on first draw and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    // Native, not a managed array: a 256 × 256 icon is 256 KB, and a start page's icons on the large-object heap
    // spent a full collection's budget. Freed with the texture.
    private readonly NativeBuffer<byte> rgba;
    private readonly int byteCount;

    /// <summary>A texture of the given size, every pixel <paramref name="fill"/> (transparent black by default).</summary>
    public Texture(int width, int height, Color fill = default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        if ((long)width * height * 4 > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width} × {height} texture is too large.");
        Width = width;
        Height = height;
        byteCount = width * height * 4;
        rgba = new NativeBuffer<byte>(byteCount);
        if (fill != default)
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++) SetPixel(x, y, fill);
    }

    /// <summary>Wraps RGBA bytes whose first row is the bottom one; the array is copied.</summary>
    public static Texture FromRgbaBottomUp(int width, int height, ReadOnlySpan<byte> bottomUpRgba)
    {
        var t = new Texture(width, height);
        if (bottomUpRgba.Length != t.byteCount)
            throw new ArgumentException($"Expected {t.byteCount} bytes for {width} × {height} RGBA, got {bottomUpRgba.Length}.", nameof(bottomUpRgba));
        bottomUpRgba.CopyTo(t.Pixels);
        return t;
    }

    /// <summary>Copies RGBA bytes whose first row is the top one (as image decoders give them), flipping the rows.</summary>
    internal static Texture FromRgbaTopDown(int width, int height, ReadOnlySpan<byte> topDownRgba)
    {
        var t = new Texture(width, height);
        var stride = width * 4;
        if (topDownRgba.Length != t.byteCount)
            throw new ArgumentException($"Expected {t.byteCount} bytes for {width} × {height} RGBA, got {topDownRgba.Length}.", nameof(topDownRgba));
        var pixels = t.Pixels;
        for (var row = 0; row < height; row++)
            topDownRgba.Slice(row * stride, stride).CopyTo(pixels.Slice((height - 1 - row) * stride, stride));
        return t;
    }

    /// <summary>Reads a PNG file (any bit depth and colour type, interlaced or not) as 8-bit RGBA.</summary>
    public static Texture LoadPng(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        using var file = Storage.OutsideFile.Open(path);
        using var stream = new FileStream(file.Handle, FileAccess.Read);
        var texture = PngDecoder.Decode(stream, path);
        texture.Name = Path.GetFileNameWithoutExtension(path);
        return texture;
    }

    public static Texture LoadPng(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var texture = PngDecoder.Decode(stream, name);
        texture.Name = name;
        return texture;
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixels, four bytes each, bottom row first; valid while the texture is reachable.</summary>
    public ReadOnlySpan<byte> Rgba => Pixels;

    private Span<byte> Pixels => rgba.AsSpan(0, byteCount);

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> (0 = bottom), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = Pixels.Slice(Index(x, y), 4);
        return new Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
    }

    /// <summary>Bilinear sample at texture coordinates u, v in 0..1 (v = 0 at the bottom).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>Sets one pixel in memory; call <see cref="Apply"/> to show the change.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} texture.");
        var p = Pixels.Slice((y * Width + x) * 4, 4);
        p[0] = ToByte(color.R);
        p[1] = ToByte(color.G);
        p[2] = ToByte(color.B);
        p[3] = ToByte(color.A);
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public override string ToString() => $"{Name} ({Width} × {Height})";
}
