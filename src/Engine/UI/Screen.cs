using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The logical portrait screen of one app: 1080 × 1920 units (origin bottom-left, y up), letterboxed into the
/// window, so canvases keep scale 1 and pointer positions need no conversion. The safe area is in the same units;
/// the window shell reports the window's size in pixels.
/// </summary>
public sealed class Screen
{
    public const float LogicalWidth = 1080f;
    public const float LogicalHeight = 1920f;

    private RectF safeArea = new(0f, 0f, LogicalWidth, LogicalHeight);

    private Screen() { }

    /// <summary>The screen of <paramref name="app"/>, made on first use.</summary>
    public static Screen Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static _ => new Screen());
    }

    /// <summary>Width in logical units (always 1080).</summary>
    public float Width => LogicalWidth;

    /// <summary>Height in logical units (always 1920).</summary>
    public float Height => LogicalHeight;

    /// <summary>The whole logical screen as a rect.</summary>
    public static RectF Bounds => new(0f, 0f, LogicalWidth, LogicalHeight);

    /// <summary>
    /// The part of the screen not covered by notches or rounded corners, in logical units. The whole screen on the
    /// desktop; settable so layouts can be tried against a phone's. Clipped to the screen when set.
    /// </summary>
    public RectF SafeArea
    {
        get => safeArea;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
                throw new ArgumentException($"The safe area must be finite; got {value}.", nameof(value));
            var x0 = Math.Clamp(value.X, 0f, LogicalWidth);
            var y0 = Math.Clamp(value.Y, 0f, LogicalHeight);
            var x1 = Math.Clamp(value.XMax, x0, LogicalWidth);
            var y1 = Math.Clamp(value.YMax, y0, LogicalHeight);
            safeArea = new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// The whole window in logical units: the screen and the bars beside it (or above and below it) that the
    /// letterbox leaves; the screen alone while the window's size is unknown (headless). Pointer positions on the
    /// bars lie inside it and outside <see cref="Bounds"/>.
    /// </summary>
    public RectF WindowBounds
    {
        get => ScreenFit.Of(WindowPixelWidth, WindowPixelHeight, LogicalWidth, LogicalHeight).WindowInLogicalUnits() ?? Bounds;
    }

    /// <summary>The window's client size in pixels; 0 × 0 when headless.</summary>
    public int WindowPixelWidth { get; private set; }

    public int WindowPixelHeight { get; private set; }

    /// <summary>Called by the window shell when the window's size is known or changes.</summary>
    public void SetWindowPixelSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        WindowPixelWidth = width;
        WindowPixelHeight = height;
    }
}
