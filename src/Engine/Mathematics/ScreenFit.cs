namespace Engine.Mathematics;

/// <summary>
/// How a logical screen fits a window: scaled uniformly to the largest size that fits, centred, with bars on the two
/// spare sides. The one place this is worked out, for the backend's drawing and input (in pixels) and for the UI's
/// view of the whole window (in logical units).
/// </summary>
public readonly record struct ScreenFit
{
    private ScreenFit(int windowWidth, int windowHeight, float logicalWidth, float logicalHeight, float scale, float offsetX, float offsetY)
    {
        LogicalWidth = logicalWidth;
        LogicalHeight = logicalHeight;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Scale = scale;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    /// <summary>The screen's size in its own units.</summary>
    public float LogicalWidth { get; }
    public float LogicalHeight { get; }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Window pixels per logical unit; 0 for a window of no size (a minimised one).</summary>
    public float Scale { get; }

    /// <summary>The screen's left edge, in window pixels from the window's left.</summary>
    public float OffsetX { get; }

    /// <summary>The screen's top edge, in window pixels from the window's top.</summary>
    public float OffsetY { get; }

    /// <summary>The fit of a <paramref name="logicalWidth"/> × <paramref name="logicalHeight"/> screen in a window of this size; a zero or negative size gives scale 0.</summary>
    public static ScreenFit Of(int windowWidth, int windowHeight, float logicalWidth, float logicalHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ScreenFit(Math.Max(windowWidth, 0), Math.Max(windowHeight, 0), logicalWidth, logicalHeight, 0f, 0f, 0f);
        var scale = MathF.Min(windowWidth / logicalWidth, windowHeight / logicalHeight);
        var offsetX = (windowWidth - logicalWidth * scale) * 0.5f;
        var offsetY = (windowHeight - logicalHeight * scale) * 0.5f;
        return new ScreenFit(windowWidth, windowHeight, logicalWidth, logicalHeight, scale, offsetX, offsetY);
    }

    /// <summary>
    /// The whole window in the screen's logical units (origin at the screen's bottom-left, y up): the screen and the
    /// bars beside it; null for a window of no size.
    /// </summary>
    public RectF? WindowInLogicalUnits()
    {
        if (Scale <= 0f) return null;
        var width = WindowWidth / Scale;
        var height = WindowHeight / Scale;
        return new RectF((LogicalWidth - width) * 0.5f, (LogicalHeight - height) * 0.5f, width, height);
    }
}
