/*
 * Checks the ready-made toggle, text and slider that DefaultControls builds in code. A test
 * creates a control, parents it to the scene's canvas, and then inspects the components, the
 * laid-out screen rectangles or the overlay items of a frame. Without sprites the parts are drawn
 * as flat shapes, and with sprites as textured ones.
 */
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI;

public sealed class DefaultControlsTests
{
    /// <summary>
    /// Has no sprites set and is only read, so the tests can share it.
    /// </summary>
    private static readonly DefaultControlResources NoSprites = new();

    [Fact]
    public void CreateToggle_WithoutSprites_IsOnAndDrawsBoxMarkAndLabelAsFlatShapes()
    {
        var s = new UiScene();
        s.Ui.DefaultFont = new Font("/fonts/Face.ttf");
        var go = DefaultControls.CreateToggle(NoSprites);
        go.Transform.SetParent(s.Canvas.Transform, false);

        s.Step();
        var items = s.Overlay();

        var toggle = go.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        Assert.Equal("Toggle", go.GetComponentInChildren<Text>()!.Content);
        // The items come in drawing order: box, check mark on top of it, then the label.
        Assert.Equal([OverlayKind.RoundedRect, OverlayKind.RoundedRect, OverlayKind.Text], items.Select(i => i.Kind));
        Assert.True(items[1].Rect.Width < items[0].Rect.Width);
        // The label must start at or beyond the right edge of the box, so the two never overlap.
        Assert.True(items[0].Rect.XMax <= items[2].Rect.X);
    }

    [Fact]
    public void CreateToggle_Clicked_FlipsAndHidesItsCheckmark()
    {
        var s = new UiScene();
        var go = DefaultControls.CreateToggle(NoSprites);
        go.Transform.SetParent(s.Canvas.Transform, false);
        var toggle = go.GetComponent<Toggle>()!;
        // The tap point is taken from the layout, so the test does not depend on the control's
        // default size or place.
        var centre = UiGeometry.ScreenRect(go.RectTransform!).Center;

        s.Tap(centre.X, centre.Y);

        Assert.False(toggle.IsOn);
        // Switching off hides the mark by disabling its graphic.
        Assert.False(toggle.Graphic!.Enabled);
    }

    [Fact]
    public void CreateToggle_WithSprites_DrawsThem()
    {
        var s = new UiScene();
        // Two separate textures let the assertion tell the box from the mark and check their
        // order.
        var box = new Sprite(new Texture(2, 2));
        var mark = new Sprite(new Texture(2, 2));
        var go = DefaultControls.CreateToggle(new DefaultControlResources { Standard = box, Checkmark = mark });
        go.Transform.SetParent(s.Canvas.Transform, false);

        s.Step();
        var sprites = s.Overlay().Where(i => i.Kind == OverlayKind.Sprite).ToArray();

        Assert.Equal([box.Texture, mark.Texture], sprites.Select(i => i.Texture));
        // A sprite mark fills the whole box, unlike the flat mark, which is narrower.
        Assert.Equal(sprites[0].Rect, sprites[1].Rect);
    }

    [Fact]
    public void CreateText_IsADarkLabelThatLetsThePointerThrough()
    {
        var s = new UiScene();
        var go = DefaultControls.CreateText(NoSprites);
        go.Transform.SetParent(s.Canvas.Transform, false);
        var text = go.GetComponent<Text>()!;

        Assert.Equal(("New Text", 28), (text.Content, text.FontSize));
        Assert.True(text.Color.R < 0.5f);
        // The ray is cast at the label's own centre, so null means the text does not catch the
        // pointer.
        Assert.Null(s.Ui.Raycast(UiGeometry.ScreenRect(go.RectTransform!).Center));
    }

    [Fact]
    public void CreateSlider_ValueMovesTheFillAndTheHandle()
    {
        var s = new UiScene();
        var go = DefaultControls.CreateSlider(NoSprites);
        go.Transform.SetParent(s.Canvas.Transform, false);
        var slider = go.GetComponent<Slider>()!;

        // A value of 1 out of 4 must fill a quarter of the track, with the handle centred on the
        // right edge of the fill.
        slider.MaxValue = 4f;
        slider.Value = 1f;

        var track = UiGeometry.ScreenRect(go.RectTransform!);
        var fill = UiGeometry.ScreenRect(slider.FillRect!);
        Assert.Equal(track.Width * 0.25f, fill.Width, 3);
        Assert.Equal(fill.XMax, UiGeometry.ScreenRect(slider.HandleRect!).Center.X, 3);
        Assert.Equal(Color.White, slider.HandleRect!.GameObject.GetComponent<Image>()!.Color);
    }
}
