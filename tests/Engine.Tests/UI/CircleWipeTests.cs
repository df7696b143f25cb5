/*
 * Checks a full-screen cover with a round hole, both as it is drawn and as it catches the pointer.
 * MakeWipe puts the cover over a full-screen button and ties the hole to a child shape, whose
 * width sets the hole's diameter. Tests then resize the shape or the window and compare overlay
 * items, raycasts and the journal of pointer events. Points inside the hole must fall through to
 * what lies below.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class CircleWipeTests
{
    private static (UiScene Scene, CircleWipe Wipe, RectTransform Shape) MakeWipe(float width)
    {
        var s = new UiScene();
        // Made before the cover, so it lies beneath it and records whatever gets through the hole.
        s.ProbedImage("Game Button", s.Canvas.Transform, 0, 0, 1080, 1920);
        var cover = GameObject.CreateUi("Cover", s.Canvas.Transform);
        cover.RectTransform!.Stretch();
        var wipe = cover.AddComponent<CircleWipe>();
        var shape = GameObject.CreateUi("Shape", cover.Transform).RectTransform!;
        shape.SizeDelta = new Vector2(width, width);
        wipe.Hole = shape;
        return (s, wipe, shape);
    }

    [Fact]
    public void Render_HalfWidth_DrawsTheScreenCoverWithAHoleAsWideAsTheShape()
    {
        var (s, wipe, shape) = MakeWipe(540);
        wipe.Color = new Color(0.1f, 0.1f, 0.2f);

        s.Step();
        var item = Assert.Single(s.Overlay(), i => i.Kind == OverlayKind.CoverWithHole);

        Assert.Equal((new Vector2(540, 960), 540f, new Color(0.1f, 0.1f, 0.2f)), (item.HoleCenter, item.HoleDiameter, item.Color));
        // Width and height differ here to show that the width counts: a diameter taken from the
        // height would still be 540.
        shape.SizeDelta = new Vector2(0, 540);
        s.Step();
        Assert.Equal(0f, Assert.Single(s.Overlay(), i => i.Kind == OverlayKind.CoverWithHole).HoleDiameter);
    }

    [Fact]
    public void Pointer_OutsideTheHoleIsBlocked_InsideItReachesWhatLiesBelow()
    {
        var (s, wipe, _) = MakeWipe(540);

        // The hole's radius is 270 around (540, 960). A tap 260 above the centre passes through,
        // one 280 above is blocked, and (100, 100) is far outside.
        s.Tap(540, 960 + 260);
        s.Tap(540, 960 + 280);
        s.Tap(100, 100);

        Assert.Equal(["Game Button:Down", "Game Button:Up", "Game Button:Click"], s.Journal);
        Assert.Same(wipe, s.Ui.Raycast(new(100, 100)));
        Assert.IsType<Image>(s.Ui.Raycast(new(700, 960)));
    }

    [Fact]
    public void Pointer_ClosedWipe_BlocksTheWholeScreen_OpenWipeBlocksNothing()
    {
        var (s, wipe, shape) = MakeWipe(0);
        // With the button gone, a hit can come only from the wipe.
        s.Canvas.Transform.Find("Game Button")!.GameObject.SetActive(false);
        var events = EventSystem.Of(s.App);
        Assert.Same(wipe, s.Ui.Raycast(new(540, 960)));
        Assert.False(events.IsPointerOverUi(new(-5, 960)));

        // A radius of 1150 clears the screen's corners, which lie about 1101 from the centre (the
        // root of 540² + 960²).
        shape.SizeDelta = new Vector2(2300, 2300);

        Assert.False(events.IsPointerOverUi(new(1, 1)));
        Assert.False(events.IsPointerOverUi(new(1079, 1919)));
    }

    // A 1920 × 1080 window: the screen is 3413 logical units wide with bars, and a hole of 1500 on the screen is drawn
    // 1.78 times as wide, 1333 in radius. Points -> caught by the wipe.
    [Theory]
    [InlineData(-300f, 960f, 0f, true)]
    [InlineData(1700f, 960f, 0f, true)]
    [InlineData(540f, 960f + 800f, 1500f, false)]
    [InlineData(540f + 1000f, 960f, 1500f, false)]
    [InlineData(-1000f, 960f, 1500f, true)]
    [InlineData(-1500f, 960f, 3000f, false)]
    public void Pointer_WindowOfAnotherShape_IsCaughtWhereTheCoverIsDrawn(float x, float y, float width, bool caught)
    {
        var (s, wipe, _) = MakeWipe(width);
        s.Canvas.Transform.Find("Game Button")!.GameObject.SetActive(false);
        Screen.Of(s.App).SetWindowPixelSize(1920, 1080);

        // A point that hits nothing gives null, which counts as not caught.
        Assert.Equal(caught, s.Ui.Raycast(new(x, y)) == wipe);
        // The radius is worked out again with the scale for this window, so hit testing is held to
        // the drawn circle. For width 1500 it is 750 × 1.78 = 1333: the point 1000 to the right
        // falls in the hole, the one 1540 to the left is caught.
        var drawn = 0.5f * width * CircleWipe.WindowHoleScale(Screen.Bounds, Screen.Of(s.App).WindowBounds, wipe.HoleCenter);
        Assert.Equal(caught, Vector2.Distance(new(x, y), wipe.HoleCenter) > drawn);
    }
}
