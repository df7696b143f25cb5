using System.Buffers.Text;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// Shows that frames run when nothing else is drawn: bars, the logical screen as a vertical gradient, the frame
/// count and an optional caption that says why. Allocates nothing per frame.
/// </summary>
public sealed class PlaceholderDrawer : IFrameDrawer
{
    private static readonly Raylib_cs.Color Bars = new(12, 12, 16, 255);
    private static readonly Raylib_cs.Color Top = new(40, 70, 120, 255);
    private static readonly Raylib_cs.Color Bottom = new(20, 28, 40, 255);
    private static readonly Raylib_cs.Color Ink = new(240, 240, 240, 255);

    private static readonly byte[] Prefix = "frame "u8.ToArray();
    private readonly byte[] text = new byte[32];
    private readonly byte[]? caption;

    /// <summary>A placeholder with a one-line caption under the frame count (ASCII reads best in the built-in font).</summary>
    public PlaceholderDrawer(string? caption = null)
    {
        if (string.IsNullOrEmpty(caption)) return;
        this.caption = new byte[System.Text.Encoding.UTF8.GetByteCount(caption) + 1];
        System.Text.Encoding.UTF8.GetBytes(caption, this.caption);
    }

    public unsafe void Draw(App app, Letterbox letterbox)
    {
        ArgumentNullException.ThrowIfNull(app);
        Raylib.ClearBackground(Bars);
        var x = (int)letterbox.OffsetX;
        var y = (int)letterbox.OffsetY;
        var w = (int)letterbox.ViewportWidth;
        var h = (int)letterbox.ViewportHeight;
        Raylib.DrawRectangleGradientV(x, y, w, h, Top, Bottom);

        Prefix.CopyTo(text, 0);
        Utf8Formatter.TryFormat(app.Time.FrameCount, text.AsSpan(Prefix.Length, text.Length - Prefix.Length - 1), out var written);
        text[Prefix.Length + written] = 0;
        var size = Math.Max(10, (int)(64 * letterbox.Scale));
        fixed (byte* p = text)
        {
            Raylib.DrawText((sbyte*)p, x + size / 2, y + size / 2, size, Ink);
        }
        if (caption is null) return;
        var small = Math.Max(10, size / 2);
        fixed (byte* p = caption)
        {
            Raylib.DrawText((sbyte*)p, x + size / 2, y + size * 2, small, Ink);
        }
    }
}
