/*
 * Pins the overlay items the UI emits for a frame: their kinds, order, rects, colours and clips.
 * Each test builds objects in a UiScene, steps a frame so the UI draws, then reads the draw list
 * through Overlay. Items are matched by index, so the order in which objects are created under a
 * parent is part of what is tested. Expected rects are in screen pixels with the origin at the
 * lower left.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI;

public sealed class UiDrawTests
{
    private static readonly Font Face = new("/fonts/Face.ttf");

    [Fact]
    public void Render_CanvasWithImageFillTextAndButton_EmitsTheirItemsInHierarchyOrder()
    {
        var s = new UiScene();
        var root = s.Canvas.Transform;
        UiScene.Box("Panel", root, 40, 1500, 1000, 300).AddComponent<Image>().Color = Color.Blue;
        var bar = UiScene.Box("Bar", root, 40, 1400, 600, 50).AddComponent<Image>();
        bar.Color = Color.Green;
        bar.Type = ImageType.Filled;
        // Half of the 600 wide bar is drawn, so its item is 300 wide from the same left edge.
        bar.FillAmount = 0.5f;
        var label = UiScene.Box("Label", root, 40, 1300, 600, 80).AddComponent<Text>();
        (label.Content, label.Font, label.FontSize, label.FontStyle, label.Alignment) = ("Level 3", Face, 48, FontStyle.Bold, TextAlignment.MiddleCenter);
        var buttonObject = UiScene.Box("Play", root, 390, 200, 300, 120);
        var face = buttonObject.AddComponent<Image>();
        (face.Color, face.Shape, face.CornerRadius) = (Color.Red, ImageShape.RoundedRectangle, 200f);
        // The button adds no item of its own: the list below holds one item for each image and
        // text, with the caption after the face because it is its child.
        buttonObject.AddComponent<Button>();
        var caption = UiScene.Box("Caption", buttonObject.Transform, 0, 0, 300, 120).AddComponent<Text>();
        (caption.Content, caption.Font) = ("Play", Face);

        s.Step();
        var items = s.Overlay();

        Assert.Equal([OverlayKind.Rect, OverlayKind.Rect, OverlayKind.Text, OverlayKind.RoundedRect, OverlayKind.Text], items.Select(i => i.Kind));
        Assert.Equal((UiScene.Rect(40, 1500, 1000, 300), Color.Blue), (items[0].Rect, items[0].Color));
        Assert.Equal((UiScene.Rect(40, 1400, 300, 50), Color.Green), (items[1].Rect, items[1].Color));
        Assert.Equal(("Level 3", Face, 48f, FontStyle.Bold, TextAlignment.MiddleCenter, UiScene.Rect(40, 1300, 600, 80)),
            (items[2].Text, items[2].Font, items[2].FontSize, items[2].Style, items[2].Alignment, items[2].Rect));
        // The corner radius of 200 is limited to half the shorter side, 120 / 2 = 60.
        Assert.Equal((UiScene.Rect(390, 200, 300, 120), 60f), (items[3].Rect, items[3].Radius));
        Assert.Equal(("Play", UiScene.Rect(390, 200, 300, 120)), (items[4].Text, items[4].Rect));
    }

    [Fact]
    public void Render_CanvasGroups_MultiplyAlphaDown_AndHiddenThingsDrawNothing()
    {
        var s = new UiScene();
        var outer = UiScene.Box("Outer", s.Canvas.Transform, 0, 0, 1080, 1920);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiScene.Box("Inner", outer.Transform, 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Its drawn alpha is the colour's own times both groups above it: 0.8 × 0.5 × 0.5 = 0.2.
        inner.AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);
        // This box and the next three each draw nothing for a different reason: a disabled
        // component, an inactive object, a zero image alpha and a zero group alpha.
        UiScene.Box("Off", outer.Transform, 0, 0, 10, 10).AddComponent<Image>().Enabled = false;
        UiScene.Box("Inactive", outer.Transform, 0, 0, 10, 10).AddComponent<Image>().GameObject.SetActive(false);
        UiScene.Box("Clear", outer.Transform, 0, 0, 10, 10).AddComponent<Image>().Alpha = 0f;
        var gone = UiScene.Box("Gone", outer.Transform, 0, 0, 10, 10);
        gone.AddComponent<CanvasGroup>().Alpha = 0f;
        gone.AddComponent<Image>();
        var ignoring = UiScene.Box("Ignoring", outer.Transform, 0, 0, 10, 10);
        // Skips the 0.5 of the outer group, so this image comes out at full alpha.
        ignoring.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        ignoring.AddComponent<Image>();

        s.Step();
        var items = s.Overlay();

        Assert.Equal(2, items.Length);
        Assert.Equal(0.2f, items[0].Color.A, 5);
        Assert.Equal(1f, items[1].Color.A, 5);
    }

    [Fact]
    public void Render_SeveralCanvases_DrawInSortOrderThenEnableOrder()
    {
        var s = new UiScene();
        s.Canvas.SortOrder = 3;
        UiScene.Box("A", s.Canvas.Transform, 0, 0, 10, 10).AddComponent<Image>().Color = Color.Red;
        var front = s.AddCanvas("Front", 10);
        UiScene.Box("B", front.Transform, 0, 0, 10, 10).AddComponent<Image>().Color = Color.Green;
        // Shares sort order 3 with the first canvas and is enabled later, so it draws after that
        // one but before Front, although Front was created earlier.
        var tie = s.AddCanvas("Tie", 3);
        UiScene.Box("C", tie.Transform, 0, 0, 10, 10).AddComponent<Image>().Color = Color.Blue;
        var nested = GameObject.CreateUi("Nested", front.Transform).AddComponent<Canvas>();
        // A nested canvas draws within its parent canvas, so even -100 does not move D ahead of B
        // or of the other canvases.
        nested.SortOrder = -100;
        UiScene.Box("D", nested.Transform, 0, 0, 10, 10).AddComponent<Image>().Color = Color.Black;

        s.Step();

        Assert.Equal([Color.Red, Color.Blue, Color.Green, Color.Black], s.Overlay().Select(i => i.Color));
    }

    [Fact]
    public void Render_FilledImages_CutFromTheirOriginForEachKindOfArt()
    {
        var s = new UiScene();
        var texture = new Texture(8, 4);
        // The sprite is the right half of an 8 × 4 texture, so its full UV rect is 0.5, 0, 0.5, 1.
        var sprite = new Sprite(texture, new RectF(4, 0, 4, 4));
        // Each image is 200 wide and filled to a quarter, so 50 pixels remain visible: from x =
        // 100 for a left origin, from x = 250 for a right one.
        Image Filled(string name, float y)
        {
            var image = UiScene.Box(name, s.Canvas.Transform, 100, y, 200, 40).AddComponent<Image>();
            image.Type = ImageType.Filled;
            image.FillAmount = 0.25f;
            return image;
        }
        Filled("LeftSprite", 0).Sprite = sprite;
        var right = Filled("RightSprite", 100);
        right.Sprite = sprite;
        right.FillOrigin = FillOrigin.Right;
        Filled("RightRect", 200).FillOrigin = FillOrigin.Right;
        Filled("Round", 300).Shape = ImageShape.RoundedRectangle;
        Filled("Empty", 400).FillAmount = 0f;

        s.Step();
        var items = s.Overlay();

        Assert.Equal([OverlayKind.Sprite, OverlayKind.Sprite, OverlayKind.Rect, OverlayKind.PushClip, OverlayKind.RoundedRect, OverlayKind.PopClip], items.Select(i => i.Kind));
        // From the left, a sprite keeps its full rect and UV and passes the amount on in Fill.
        Assert.Equal((UiScene.Rect(100, 0, 200, 40), 0.25f, new RectF(0.5f, 0, 0.5f, 1)), (items[0].Rect, items[0].Fill, items[0].Uv));
        // From the right, the rect and UV are cut instead and Fill is 1. The UV starts three
        // quarters into the sprite, 0.5 + 0.75 × 0.5 = 0.875, and is 0.5 × 0.25 = 0.125 wide.
        Assert.Equal((UiScene.Rect(250, 100, 50, 40), 1f, new RectF(0.875f, 0, 0.125f, 1)), (items[1].Rect, items[1].Fill, items[1].Uv));
        Assert.Same(texture, items[1].Texture);
        Assert.Equal(UiScene.Rect(250, 200, 50, 40), items[2].Rect);
        // The rounded shape is emitted at full size inside a 50 wide clip, so its corners are not
        // squeezed into the visible part. The push and pop must stay paired around it.
        Assert.Equal((UiScene.Rect(100, 300, 50, 40), UiScene.Rect(100, 300, 200, 40)), (items[3].Rect, items[4].Rect));
    }

    [Fact]
    public void Render_TextWithoutFont_UsesTheDefaultFont_OrWarnsOnceAndDrawsNothing()
    {
        var s = new UiScene();
        UiScene.Box("One", s.Canvas.Transform, 0, 0, 100, 40).AddComponent<Text>().Content = "one";
        UiScene.Box("Two", s.Canvas.Transform, 0, 50, 100, 40).AddComponent<Text>().Content = "two";
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);

        // Two texts over two frames give four chances to warn, yet one line is expected.
        s.Step();
        s.Step();
        Assert.Empty(s.Overlay());
        Assert.Single(log.Lines, l => l.Contains("DefaultFont", StringComparison.Ordinal));

        // Setting the default font is enough for the next frame to draw both texts; the texts
        // themselves are not touched.
        s.Ui.DefaultFont = Face;
        s.Step();
        Assert.Equal([Face, Face], s.Overlay().Select(i => i.Font));
    }

    [Fact]
    public void Render_ScaledParent_ScalesTheRectAboutItsPivot()
    {
        var s = new UiScene();
        var button = GameObject.CreateUi("Button", s.Canvas.Transform);
        button.RectTransform!.SizeDelta = new Vector2(200, 100);
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        UiScene.Box("Face", button.Transform, 0, 0, 200, 100).AddComponent<Image>().Color = Color.Red;
        var rt = UiScene.Box("FaceChild", button.Transform, 0, 0, 0, 0).RectTransform!;
        // Stretches this child over the button with a zero sizeDelta, while Face gets the same
        // area from an explicit size. Both must scale alike.
        rt.AnchorMax = Vector2.One;
        rt.GameObject.AddComponent<Image>();

        s.Step();
        var items = s.Overlay();

        // The button is centred on 540, 960 and grows from 200 × 100 to 300 × 150 about that
        // point, so its corner is 540 - 150 = 390 and 960 - 75 = 885.
        Assert.Equal(UiScene.Rect(390, 885, 300, 150), items[0].Rect);
        Assert.Equal(UiScene.Rect(390, 885, 300, 150), items[1].Rect);
    }
}
