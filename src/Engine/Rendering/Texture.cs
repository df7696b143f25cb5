using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// An image kept in managed memory as 8-bit RGBA, row 0 at the bottom (y up, like the logical screen), so pixel
/// reads work headless. The backend uploads it on first draw and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    private readonly byte[] rgba;

    /// <summary>A texture of the given size, every pixel <paramref name="fill"/> (transparent black by default).</summary>
    public Texture(int width, int height, Color fill = default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
        if (fill != default)
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++) SetPixel(x, y, fill);
    }

    /// <summary>Wraps RGBA bytes whose first row is the bottom one; the array is copied.</summary>
    public static Texture FromRgbaBottomUp(int width, int height, ReadOnlySpan<byte> bottomUpRgba)
    {
        var t = new Texture(width, height);
        if (bottomUpRgba.Length != t.rgba.Length)
            throw new ArgumentException($"Expected {t.rgba.Length} bytes for {width} × {height} RGBA, got {bottomUpRgba.Length}.", nameof(bottomUpRgba));
        bottomUpRgba.CopyTo(t.rgba);
        return t;
    }

    private Texture(int width, int height, byte[] bottomUpRgba)
    {
        Width = width;
        Height = height;
        rgba = bottomUpRgba;
    }

    /// <summary>
    /// Takes over RGBA bytes whose first row is the top one (as image decoders give them), flipping the rows in
    /// place: a decoded image is not copied, which for a large one would be a second large-object allocation.
    /// </summary>
    internal static Texture AdoptRgbaTopDown(int width, int height, byte[] topDownRgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        var stride = width * 4;
        if (topDownRgba.Length != stride * height)
            throw new ArgumentException($"Expected {stride * height} bytes for {width} × {height} RGBA, got {topDownRgba.Length}.", nameof(topDownRgba));
        var rented = stride > 4096 ? System.Buffers.ArrayPool<byte>.Shared.Rent(stride) : null;
        var row = rented is null ? stackalloc byte[stride] : rented.AsSpan(0, stride);
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = topDownRgba.AsSpan(top * stride, stride);
            var b = topDownRgba.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
        if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        return new Texture(width, height, topDownRgba);
    }

    /// <summary>Reads a PNG file (any bit depth and colour type, interlaced or not) as 8-bit RGBA.</summary>
    public static Texture LoadPng(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        using var stream = File.OpenRead(path);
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

    /// <summary>The raw pixels, four bytes each, bottom row first.</summary>
    public ReadOnlySpan<byte> Rgba => rgba;

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> (0 = bottom), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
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
        var i = (y * Width + x) * 4;
        rgba[i] = ToByte(color.R);
        rgba[i + 1] = ToByte(color.G);
        rgba[i + 2] = ToByte(color.B);
        rgba[i + 3] = ToByte(color.A);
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
