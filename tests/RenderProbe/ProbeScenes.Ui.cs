/*
 * Builds the scene behind the names "ui" and "ui-open", which differ only in the hole size that
 * Build passes in. Ui lays two canvases over a 1080 × 1920 logical screen, placing each element
 * through Rect, and returns named points for Program to write beside the screenshot. Those points
 * are literals worked out from the same layout numbers, not read back from the objects, so a
 * change to the layout must be carried over to them by hand.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;

namespace RenderProbe;

internal static partial class ProbeScenes
{
    public static readonly Color UiImage = new(0.2f, 0.6f, 0.9f);
    public static readonly Color UiFill = new(0.3f, 0.85f, 0.35f);
    public static readonly Color UiButton = new(0.95f, 0.5f, 0.15f);

    // A canvas as the UI toolkit draws it: an image, a filled image at 0.5, text and a button, under a circle wipe
    // whose hole is half the screen's width (or, open, wider than the screen's diagonal).
    private static Dictionary<string, Vector2> Ui(App app, Font font, float hole = 540f)
    {
        var cameraObject = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().backgroundColor = new Color(0.12f, 0.12f, 0.16f);
        UiSystem.Of(app).DefaultFont = font;

        var canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;
        // Everything on this canvas stays inside the default hole of radius 270 around (540, 960).
        // The button's lower corners come closest: 150 across and 210 down, about 258 away.
        Rect("Image", root, new Vector2(540, 1130), new Vector2(300, 70)).AddComponent<Image>().Color = UiImage;

        var bar = Rect("Bar", root, new Vector2(540, 1030), new Vector2(440, 60)).AddComponent<Image>();
        bar.Color = new Color(0.25f, 0.25f, 0.3f);
        // Centred at half the bar's size, so it covers the bar exactly, x 320 to 760. Half filled,
        // it ends at 540, between the two sampled points at 400 and 680.
        var fill = Rect("Fill", bar.Transform, new Vector2(220, 30), new Vector2(440, 60)).AddComponent<Image>();
        fill.Sprite = new Sprite(new Texture(4, 4, Color.White));
        (fill.Type, fill.FillAmount, fill.Color) = (ImageType.Filled, 0.5f, UiFill);

        var title = Rect("Title", root, new Vector2(540, 920), new Vector2(480, 100)).AddComponent<Text>();
        (title.Content, title.FontSize, title.Alignment, title.Color, title.FontStyle) = ("Level 12", 72, TextAlignment.MiddleCenter, Color.White, FontStyle.Bold);

        var button = Rect("Button", root, new Vector2(540, 800), new Vector2(300, 100));
        var face = button.AddComponent<Image>();
        (face.Color, face.Shape) = (UiButton, ImageShape.RoundedRectangle);
        button.AddComponent<Button>();
        var label = Rect("Label", button.Transform, new Vector2(150, 50), new Vector2(300, 100)).AddComponent<Text>();
        (label.Content, label.FontSize, label.Alignment, label.Color) = ("Play", 48, TextAlignment.MiddleCenter, Color.White);

        var cover = GameObject.CreateUi("Transition").AddComponent<Canvas>();
        // Above the first canvas, which keeps its default order, so the wipe covers the content.
        cover.SortOrder = 10;
        var wipe = Rect("Wipe", cover.Transform, new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<CircleWipe>();
        wipe.Hole = Rect("Hole", wipe.Transform, new Vector2(540, 960), new Vector2(hole, hole)).RectTransform;
        wipe.Color = new Color(0.05f, 0.05f, 0.05f);

        // The hole edge points sit 20 either side of radius 270. At 2300 the radius is 1150, and
        // even coverCorner, about 1020 from the centre, falls inside the hole.
        return new Dictionary<string, Vector2>
        {
            ["image"] = new(540, 1130),
            ["filledLeft"] = new(400, 1030),
            ["filledRight"] = new(680, 1030),
            ["title"] = new(540, 920),
            ["button"] = new(420, 780),
            ["holeEdgeInside"] = new(540 + 250, 960),
            ["holeEdgeOutside"] = new(540 + 290, 960),
            ["coverCorner"] = new(60, 1860),
        };
    }

    /// <summary>A UI object placed by its centre in its parent's lower-left-based space (anchors at the parent's lower left).</summary>
    private static GameObject Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        var rt = go.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta) = (Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        return go;
    }
}
