using System.Numerics;
using Engine.Mathematics;

namespace Engine.Backend;

/// <summary>
/// How the logical portrait screen (1080 × 1920 units, origin bottom-left, y up) sits in a window of pixels (origin
/// top-left, y down): scaled uniformly to the largest size that fits, centred, with bars on the two spare sides.
/// Input maps window pixels to logical units through it; drawing maps the other way.
/// </summary>
public readonly record struct Letterbox
{
    public const float LogicalWidth = UI.Screen.LogicalWidth;
    public const float LogicalHeight = UI.Screen.LogicalHeight;

    private readonly ScreenFit fit;

    private Letterbox(ScreenFit fit) => this.fit = fit;

    public int WindowWidth => fit.WindowWidth;
    public int WindowHeight => fit.WindowHeight;

    /// <summary>Window pixels per logical unit.</summary>
    public float Scale => fit.Scale;

    /// <summary>Left edge of the logical screen, in window pixels from the window's left.</summary>
    public float OffsetX => fit.OffsetX;

    /// <summary>Top edge of the logical screen, in window pixels from the window's top.</summary>
    public float OffsetY => fit.OffsetY;

    /// <summary>Width of the logical screen in window pixels.</summary>
    public float ViewportWidth => LogicalWidth * Scale;

    /// <summary>Height of the logical screen in window pixels.</summary>
    public float ViewportHeight => LogicalHeight * Scale;

    /// <summary>The letterbox of a window of this size; a zero or negative size (a minimised window) gives scale 0.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
        => new(ScreenFit.Of(windowWidth, windowHeight, LogicalWidth, LogicalHeight));

    /// <summary>
    /// A window pixel position as logical units. Points on the bars map outside 0..1080 × 0..1920; a pointer held
    /// while it leaves the screen keeps reporting where it is. A zero-size window maps everything to the centre.
    /// </summary>
    public Vector2 WindowToLogical(Vector2 windowPixel)
    {
        if (Scale <= 0f) return new Vector2(LogicalWidth * 0.5f, LogicalHeight * 0.5f);
        var x = (windowPixel.X - OffsetX) / Scale;
        var yDown = (windowPixel.Y - OffsetY) / Scale;
        return new Vector2(x, LogicalHeight - yDown);
    }

    /// <summary>A logical position (origin bottom-left, y up) as a window pixel position (origin top-left, y down).</summary>
    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(OffsetX + logical.X * Scale, OffsetY + (LogicalHeight - logical.Y) * Scale);

    /// <summary>True when the window pixel lies on the logical screen rather than on a bar.</summary>
    public bool ContainsWindowPixel(Vector2 windowPixel) =>
        windowPixel.X >= OffsetX && windowPixel.X <= OffsetX + ViewportWidth
        && windowPixel.Y >= OffsetY && windowPixel.Y <= OffsetY + ViewportHeight;
}
