/*
 * Pins how anchors, pivot, anchored position and size delta resolve to a rect in screen pixels, on
 * a 1080 × 1920 screen whose y grows upwards. Tests build a UiScene, set a RectTransform and
 * compare UiGeometry.ScreenRect with numbers worked out by hand. Only the canvas test steps a
 * frame first; the others read the rect straight after setting it. The last two tests cover the
 * screen's safe area, as a source of anchors and as a clipped value.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point lands on the anchor plus
    /// anchoredPosition. For "top-right inset" the left edge is 1080 - 10 - 200 = 870 and the
    /// bottom 1920 - 10 - 50 = 1860. With the pivot at zero, as in "pivot off the anchor", the size
    /// is not subtracted, so the rect starts at 1070, 1910 and runs off the screen.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on screen
        { "top-right inset", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 50), new(870, 1860, 200, 50) },
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(490, 910, 100, 100) },
        { "bottom-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50), new(10, 10, 50, 50) },
        { "bottom-centre", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 100), new(300, 80), new(390, 100, 300, 80) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1040, 1880) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(0, 150), new(0, 1750, 1080, 150) },
        { "pivot off the anchor", new(1, 1), new(1, 1), Vector2.Zero, new(-10, -10), new(200, 50), new(1070, 1910, 200, 50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenRect_AnchorsPivotPositionAndSize_PlaceTheRectInItsCanvas(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, RectF expected)
    {
        var s = new UiScene();
        var rt = GameObject.CreateUi(name, s.Canvas.Transform).RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta) = (anchorMin, anchorMax, pivot, position, size);

        Assert.Equal(expected, UiGeometry.ScreenRect(rt));
    }

    [Fact]
    public void ScreenRect_NestedTopRightAnchor_IsInsetFromTheParentsCorner()
    {
        var s = new UiScene();
        var parent = UiScene.Box("Panel", s.Canvas.Transform, 100, 100, 400, 400);
        var child = GameObject.CreateUi("Close", parent.Transform).RectTransform!;
        (child.AnchorMin, child.AnchorMax, child.Pivot, child.AnchoredPosition, child.SizeDelta) =
            (Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(50, 50));

        // The panel's top-right corner is at 500, 500, so the child starts at 500 - 10 - 50 = 440
        // on both axes.
        Assert.Equal(new RectF(440, 440, 50, 50), UiGeometry.ScreenRect(child));
        // The panel's pivot is its lower-left corner, so widening it moves only the right edge, to
        // 700, and the child follows to 640 without a frame in between.
        parent.RectTransform!.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new RectF(640, 440, 50, 50), UiGeometry.ScreenRect(child));
    }

    [Fact]
    public void Canvas_AnyPivotOrAuthoredRect_IsFittedOverTheWholeScreen()
    {
        var s = new UiScene();
        var rt = s.Canvas.RectTransform!;
        rt.Pivot = new Vector2(0.2f, 0.9f);
        rt.SizeDelta = new Vector2(5, 5);
        rt.Position = new Vector3(-300, 40, 0);

        s.Step();

        Assert.Equal(Screen.Bounds, UiGeometry.ScreenRect(rt));
    }

    [Fact]
    public void SafeArea_AnchorsFromTheSafeAreaOverTheScreen_CoverExactlyTheSafeArea()
    {
        var s = new UiScene();
        var screen = Screen.Of(s.App);
        screen.SafeArea = new RectF(0, 60, 1080, 1780);
        var safe = screen.SafeArea;
        var rt = GameObject.CreateUi("Safe", s.Canvas.Transform).RectTransform!;
        // Anchors are fractions of the parent: 60 / 1920 = 0.03125 at the bottom and 1840 / 1920
        // at the top. With a zero sizeDelta the rect is exactly the span between them.
        rt.AnchorMin = new Vector2(safe.X / screen.Width, safe.Y / screen.Height);
        rt.AnchorMax = new Vector2(safe.XMax / screen.Width, safe.YMax / screen.Height);
        rt.SizeDelta = Vector2.Zero;

        var rect = UiGeometry.ScreenRect(rt);

        // Compared to three decimals because the edges are divided by the screen size and
        // multiplied back in float.
        Assert.Equal(0f, rect.X, 3);
        Assert.Equal(60f, rect.Y, 3);
        Assert.Equal(1080f, rect.Width, 3);
        Assert.Equal(1780f, rect.Height, 3);
    }

    [Fact]
    public void SafeArea_OutsideTheScreen_IsClippedToIt_AndMustBeFinite()
    {
        var screen = Screen.Of(new App());
        Assert.Equal(Screen.Bounds, screen.SafeArea);

        screen.SafeArea = new RectF(-20, 100, 2000, 5000);

        // X from -20 to 1980 is cut to 0 to 1080, and y from 100 to 5100 to 100 to 1920, which
        // leaves a height of 1820.
        Assert.Equal(new RectF(0, 100, 1080, 1820), screen.SafeArea);
        Assert.Throws<ArgumentException>(() => screen.SafeArea = new RectF(float.NaN, 0, 1, 1));
    }
}
