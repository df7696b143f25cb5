using Game.Tests.Shell;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A screenshot of the game's window read in the logical 1080 × 1920 portrait units the scenes are authored in
/// (origin at the top left), so checks name the regions where the menus put things whatever the window's size.
/// </summary>
internal sealed class Shot
{
    private const float LogicalWidth = 1080f;
    private const float LogicalHeight = 1920f;

    private readonly PngImage image;

    private Shot(string path, PngImage image)
    {
        Path = path;
        this.image = image;
    }

    public string Path { get; }

    public static Shot Read(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        var image = PngImage.Read(path);
        // The window is 540 × 960 by default: the logical screen fills it, with no letterbox bars.
        Assert.Equal(LogicalWidth / LogicalHeight, (float)image.Width / image.Height, 3);
        return new Shot(path, image);
    }

    /// <summary>The share (0..1) of the pixels in the logical rectangle within <paramref name="tolerance"/> of <paramref name="rgb"/> (0xRRGGBB) on every channel.</summary>
    public double Share(int x, int y, int width, int height, uint rgb, int tolerance = 24)
    {
        var (x0, y0, x1, y1) = Pixels(x, y, width, height);
        var hits = 0;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
                if (Near(image.Pixels[py * image.Width + px], rgb, tolerance)) hits++;
        return (double)hits / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>The mean difference per channel (0..255) between this shot and <paramref name="other"/> over a logical rectangle.</summary>
    public double Difference(Shot other, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(other);
        Assert.Equal((image.Width, image.Height), (other.image.Width, other.image.Height));
        var (x0, y0, x1, y1) = Pixels(x, y, width, height);
        long sum = 0;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                uint a = image.Pixels[py * image.Width + px], b = other.image.Pixels[py * image.Width + px];
                for (var shift = 8; shift <= 24; shift += 8)
                    sum += Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF));
            }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }

    /// <summary>The colours (0xRRGGBB) of the pixels in a logical rectangle, row by row.</summary>
    public uint[] Colours(int x, int y, int width, int height)
    {
        var (x0, y0, x1, y1) = Pixels(x, y, width, height);
        var colours = new uint[(x1 - x0) * (y1 - y0)];
        var i = 0;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
                colours[i++] = image.Pixels[py * image.Width + px] >> 8;
        return colours;
    }

    /// <summary>
    /// The logical rectangle (x, y, width, height) around the pixels of <paramref name="match"/> within a logical
    /// rectangle (the whole screen when null), counting only pixel rows and columns holding at least
    /// <paramref name="minPerLine"/> of them, so stray pixels of a like colour elsewhere do not stretch it; null when none.
    /// </summary>
    public (int X, int Y, int Width, int Height)? Bounds(Func<uint, bool> match, (int X, int Y, int Width, int Height)? within = null, int minPerLine = 1)
    {
        var (wx, wy, ww, wh) = within ?? (0, 0, (int)LogicalWidth, (int)LogicalHeight);
        var (x0, y0, x1, y1) = Pixels(wx, wy, ww, wh);
        var rows = new int[y1 - y0];
        var columns = new int[x1 - x0];
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
                if (match(image.Pixels[py * image.Width + px] >> 8)) { rows[py - y0]++; columns[px - x0]++; }
        int top = Array.FindIndex(rows, n => n >= minPerLine), bottom = Array.FindLastIndex(rows, n => n >= minPerLine);
        int left = Array.FindIndex(columns, n => n >= minPerLine), right = Array.FindLastIndex(columns, n => n >= minPerLine);
        if (top < 0 || left < 0) return null;
        float sx = LogicalWidth / image.Width, sy = LogicalHeight / image.Height;
        return ((int)((x0 + left) * sx), (int)((y0 + top) * sy), (int)MathF.Ceiling((right + 1 - left) * sx), (int)MathF.Ceiling((bottom + 1 - top) * sy));
    }

    /// <summary>The colour (0xRRGGBB) of the pixel at a logical point.</summary>
    public uint At(int x, int y)
    {
        var (px, py, _, _) = Pixels(x, y, 1, 1);
        return image.Pixels[py * image.Width + px] >> 8;
    }

    private (int X0, int Y0, int X1, int Y1) Pixels(int x, int y, int width, int height)
    {
        float sx = image.Width / LogicalWidth, sy = image.Height / LogicalHeight;
        var x0 = Math.Clamp((int)(x * sx), 0, image.Width - 1);
        var y0 = Math.Clamp((int)(y * sy), 0, image.Height - 1);
        var x1 = Math.Clamp((int)MathF.Ceiling((x + width) * sx), x0 + 1, image.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling((y + height) * sy), y0 + 1, image.Height);
        return (x0, y0, x1, y1);
    }

    private static bool Near(uint rgba, uint rgb, int tolerance)
    {
        for (var shift = 0; shift <= 16; shift += 8)
        {
            var have = (int)((rgba >> (shift + 8)) & 0xFF);
            var want = (int)((rgb >> shift) & 0xFF);
            if (Math.Abs(have - want) > tolerance) return false;
        }
        return true;
    }
}
