/*
 * Fills an app with two UI canvases of mixed controls and gives it a scripted pointer, so stepped
 * frames have layout, drawing and input work to do. Create makes the app, lets Build add the
 * canvases, then installs CirclingPointer as the input source. Build stands apart from the pointer
 * so that another scene can add the same interface to its own app. Nearly every object is placed
 * through Anchored, and Label adds centred text on top of it.
 */
using System.Numerics;
using Bench.Core;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;

namespace Bench.UI;

/// <summary>
/// A full HUD: a top bar with a level label, three currency counters (icon + amount), a progress bar filled at 0.5,
/// a settings button, a settings panel (faded canvas group) with three toggles and a slider, a full-screen joystick
/// area, the debug overlay's nine readouts and an open circle wipe on a second canvas, with the pointer held and dragged
/// in a circle below the panel every frame so the event system and the joystick work too.
/// </summary>
public sealed class HudScenario : IFrameScenario
{
    public string Name => "UI, full HUD with a dragged pointer";

    public App Create()
    {
        var app = new App();
        Build(app);
        // Installed here and not in Build, so a caller that uses Build alone keeps its own input
        // source.
        InputModule.Of(app).SetSource(new CirclingPointer());
        return app;
    }

    /// <summary>Adds the HUD canvases to <paramref name="app"/> (also used by scenes that add a 3D load).</summary>
    public static void Build(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // The creation calls below are given no app, so this one has to be current before the
        // first object is made.
        app.MakeCurrent();
        var font = new Font("bench-font.ttf");
        // Set before any text is created, because neither Label nor the readouts name a font of
        // their own.
        UiSystem.Of(app).DefaultFont = font;
        var icon = new Sprite(new Texture(16, 16, Color.White));

        var canvas = GameObject.CreateUi("HUD").AddComponent<Canvas>();
        var root = canvas.Transform;

        // Anchors from (0, 0) to (1, 1) with zero offset and size stretch the area over its whole
        // parent.
        var area = Anchored("Joystick Area", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        area.AddComponent<Image>().Color = Color.Clear;
        var stick = area.AddComponent<DynamicJoystick>();
        var stickBase = Anchored("Base", area.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(240, 240));
        stickBase.AddComponent<Image>().Shape = ImageShape.Circle;
        var handle = Anchored("Handle", stickBase.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        handle.AddComponent<Image>().Shape = ImageShape.Circle;
        stick.Background = stickBase.RectTransform;
        stick.Handle = handle.RectTransform;

        // Anchored along the parent's top edge: the width follows the parent and the height is
        // 180. The offset of -90 is half that height, so with a centred pivot the bar ends flush
        // with the top.
        var bar = Anchored("Top Bar", root, new(0, 1), new(1, 1), new(0, -90), new(0, 180));
        bar.AddComponent<Image>().Color = new Color(0, 0, 0, 0.4f);
        Label(bar.Transform, "Level", "Level 12", new(0.5f, 0.5f), Vector2.Zero, new(400, 80));
        for (var i = 0; i < 3; i++)
        {
            // Offsets come out as 140, 360 and 580; at 200 wide, that leaves a gap of 20 between
            // neighbours.
            var counter = Anchored("Currency " + i, bar.Transform, new(0, 0.5f), new(0, 0.5f), new(140 + 220 * i, 0), new(200, 70));
            var image = Anchored("Icon", counter.Transform, new(0, 0.5f), new(0, 0.5f), new(35, 0), new(60, 60)).AddComponent<Image>();
            image.Sprite = icon;
            // Amounts are 1250, 2500 and 3750; the invariant culture keeps the text, and so the
            // glyphs drawn, the same on every machine.
            Label(counter.Transform, "Amount", (1250 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), new(1, 0.5f), new(-60, 0), new(120, 60));
        }
        var progress = Anchored("Progress", root, new(0.5f, 1), new(0.5f, 1), new(0, -230), new(700, 40));
        progress.AddComponent<Image>().Shape = ImageShape.RoundedRectangle;
        var fill = Anchored("Fill", progress.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        (fill.Type, fill.FillAmount, fill.Shape, fill.Color) = (ImageType.Filled, 0.5f, ImageShape.RoundedRectangle, Color.Green);
        var settings = Anchored("Settings Button", root, new(1, 1), new(1, 1), new(-80, -300), new(120, 120));
        settings.AddComponent<Image>().Sprite = icon;
        settings.AddComponent<Button>();

        var panel = Anchored("Settings Panel", root, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 900));
        panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
        panel.AddComponent<Image>().Shape = ImageShape.RoundedRectangle;
        var resources = new DefaultControlResources();
        for (var i = 0; i < 3; i++)
        {
            var toggle = DefaultControls.CreateToggle(resources);
            toggle.Transform.SetParent(panel.Transform, false);
            // The three toggles step down by 120, at 250, 130 and 10, which leaves room for the
            // slider at -200.
            toggle.RectTransform!.AnchoredPosition = new Vector2(0, 250 - 120 * i);
        }
        var slider = DefaultControls.CreateSlider(resources);
        slider.Transform.SetParent(panel.Transform, false);
        slider.RectTransform!.AnchoredPosition = new Vector2(0, -200);
        slider.GetComponent<Slider>()!.Value = 0.3f;
        for (var i = 0; i < 9; i++)
        {
            var readout = DefaultControls.CreateText(resources);
            readout.Transform.SetParent(root, false);
            // Spreads nine readouts over a three by three grid by integer division and remainder:
            // i = 5 gives column 2 and row 1, so the anchor is (1, 0.5), the middle of the right
            // edge. Using the same point as pivot makes each readout grow inwards from its edge or
            // corner.
            var anchor = new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
            var rt = readout.RectTransform!;
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (anchor, anchor, anchor);
            readout.GetComponent<Text>()!.Content = "readout " + i;
        }

        var cover = GameObject.CreateUi("Transition").AddComponent<Canvas>();
        // Puts the wipe above the HUD canvas, whose sort order is left unset.
        cover.SortOrder = 10;
        var wipe = Anchored("Wipe", cover.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<CircleWipe>();
        // A circle 2300 wide is larger than the diagonal of a 1080 by 1920 area, about 2203, so a
        // centred hole of that size clears its corners.
        wipe.Hole = Anchored("Shape", wipe.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(2300, 2300)).RectTransform;
    }

    /// <summary>
    /// With equal min and max anchors, size is the rectangle's own size; where the anchors differ,
    /// it is added to the span between them, so zero means an exact stretch.
    /// </summary>
    private static GameObject Anchored(string name, Transform parent, Vector2 min, Vector2 max, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        var rt = go.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, rt.SizeDelta) = (min, max, position, size);
        return go;
    }

    private static void Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var text = Anchored(name, parent, anchor, anchor, position, size).AddComponent<Text>();
        (text.Content, text.FontSize, text.Alignment, text.Color) = (content, 40, TextAlignment.MiddleCenter, Color.White);
    }

    /// <summary>Holds the pointer down on the joystick area and drags it round a circle, one step a frame.</summary>
    private sealed class CirclingPointer : IInputSource
    {
        public void Feed(InputState state, long frame)
        {
            // Each frame adds 0.05 radians, so a full turn takes about 126 frames.
            var angle = frame * 0.05f;
            var p = new Vector2(540 + 150 * MathF.Cos(angle), 300 + 150 * MathF.Sin(angle));
            // The press is sent on frame 1 alone, at about (690, 307), and later frames only move
            // the pointer. No release is fed, so the drag lasts for the whole run.
            if (frame == 1) state.FeedPointerDown(p);
            else state.FeedPointerMove(p);
        }
    }
}
