using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.UI;

/// <summary>
/// Fits its own rect's anchors to the screen's safe area (the part free of notches and rounded corners), leaving
/// the authored offsets: with zero offsets the rect covers exactly the safe area. It fits before its first frame,
/// and again when the safe area or the window's size changes; a 0 × 0 window (minimised) is ignored and the last
/// fit stays.
/// </summary>
public class SafeArea : Component
{
    private RectTransform? rectTransform;
    private RectF safeArea;
    private Vector2 minAnchor;
    private Vector2 maxAnchor;

    private int windowWidth = -1;
    private int windowHeight = -1;

    /// <summary>The anchors set by the last fit.</summary>
    internal (Vector2 Min, Vector2 Max) Anchors => (minAnchor, maxAnchor);

    protected override void OnStart() => Fit(Screen.Of(App));

    protected override void OnUpdate()
    {
        var screen = Screen.Of(App);
        var w = screen.WindowPixelWidth;
        var h = screen.WindowPixelHeight;
        if (w == 0 && h == 0) return;
        if (w == windowWidth && h == windowHeight && screen.SafeArea == safeArea) return;
        Fit(screen);
    }

    private void Fit(Screen screen)
    {
        rectTransform = GameObject.RectTransform
            ?? throw new InvalidOperationException($"SafeArea on '{Name}' needs a UI object (one with a rect transform).");
        windowWidth = screen.WindowPixelWidth;
        windowHeight = screen.WindowPixelHeight;
        safeArea = screen.SafeArea;
        // The safe area is in logical units, so it divides by the logical screen, whatever the window's pixels.
        minAnchor = new Vector2(safeArea.X, safeArea.Y);
        maxAnchor = minAnchor + new Vector2(safeArea.Width, safeArea.Height);
        minAnchor = new Vector2(minAnchor.X / screen.Width, minAnchor.Y / screen.Height);
        maxAnchor = new Vector2(maxAnchor.X / screen.Width, maxAnchor.Y / screen.Height);
        rectTransform.AnchorMin = minAnchor;
        rectTransform.AnchorMax = maxAnchor;
    }
}
