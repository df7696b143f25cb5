using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI.Controls;

/// <summary>
/// Makes ready-built controls as new root UI objects of the current app (parent them where they belong, keeping
/// their world pose or not). Sizes are in logical units of the 1080 × 1920 screen. Missing sprites are drawn as
/// flat shapes.
/// </summary>
public static class DefaultControls
{
    private static readonly Color Ink = new(50f / 255f, 50f / 255f, 50f / 255f);
    private static readonly Color MarkInk = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// A 320 × 60 text label reading "New Text", dark grey, in the UI's default font at size 28. It is not a raycast
    /// target, so readouts never take the pointer from what lies below.
    /// </summary>
    public static GameObject CreateText(DefaultControlResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var go = GameObject.CreateUi("Text");
        go.RectTransform!.SizeDelta = new Vector2(320f, 60f);
        AddLabel(go, "New Text");
        return go;
    }

    /// <summary>
    /// A 320 × 40 toggle, on: a 40 × 40 box ("Background") at its left holding the mark ("Checkmark", the toggle's
    /// graphic), and a label ("Label") reading "Toggle" filling the rest. Box and label catch the pointer.
    /// </summary>
    public static GameObject CreateToggle(DefaultControlResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var root = GameObject.CreateUi("Toggle");
        root.RectTransform!.SizeDelta = new Vector2(320f, 40f);
        var toggle = root.AddComponent<Toggle>();

        var background = GameObject.CreateUi("Background", root.Transform);
        var bg = background.RectTransform!;
        bg.AnchorMin = bg.AnchorMax = new Vector2(0f, 1f);
        bg.Pivot = new Vector2(0f, 1f);
        bg.AnchoredPosition = Vector2.Zero;
        bg.SizeDelta = new Vector2(40f, 40f);
        AddImage(background, resources.Standard, Color.White, ImageShape.RoundedRectangle, 6f);

        var checkmark = GameObject.CreateUi("Checkmark", background.Transform);
        // A sprite fills the box; the flat stand-in is an inset square so the box's edge stays visible.
        SetOffsets(checkmark.RectTransform!, Vector2.Zero, Vector2.One, resources.Checkmark is null ? new Vector2(8f, 8f) : Vector2.Zero,
            resources.Checkmark is null ? new Vector2(-8f, -8f) : Vector2.Zero);
        var mark = AddImage(checkmark, resources.Checkmark, MarkInk, ImageShape.RoundedRectangle, 3f);
        mark.RaycastTarget = false;

        var label = GameObject.CreateUi("Label", root.Transform);
        SetOffsets(label.RectTransform!, Vector2.Zero, Vector2.One, new Vector2(52f, 0f), new Vector2(-4f, 0f));
        var text = AddLabel(label, "Toggle");
        text.Alignment = TextAlignment.MiddleLeft;
        // The label is part of the control: pressing it flips the toggle too.
        text.RaycastTarget = true;

        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(true);
        return root;
    }

    /// <summary>
    /// A 320 × 40 slider from 0 to 1: a track ("Background"), a fill ("Fill Area/Fill", the slider's fill rect) and a
    /// knob ("Handle Slide Area/Handle", its handle rect).
    /// </summary>
    public static GameObject CreateSlider(DefaultControlResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var root = GameObject.CreateUi("Slider");
        root.RectTransform!.SizeDelta = new Vector2(320f, 40f);
        var slider = root.AddComponent<Slider>();

        var background = GameObject.CreateUi("Background", root.Transform);
        SetOffsets(background.RectTransform!, new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), Vector2.Zero, Vector2.Zero);
        AddImage(background, resources.Background, new Color(0.8f, 0.8f, 0.8f), ImageShape.RoundedRectangle, 10f);

        var fillArea = GameObject.CreateUi("Fill Area", root.Transform);
        SetOffsets(fillArea.RectTransform!, new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), Vector2.Zero, Vector2.Zero);
        var fill = GameObject.CreateUi("Fill", fillArea.Transform);
        SetOffsets(fill.RectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        AddImage(fill, resources.Standard, new Color(0.35f, 0.6f, 0.95f), ImageShape.RoundedRectangle, 10f).RaycastTarget = false;

        var handleArea = GameObject.CreateUi("Handle Slide Area", root.Transform);
        SetOffsets(handleArea.RectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = GameObject.CreateUi("Handle", handleArea.Transform);
        var h = handle.RectTransform!;
        h.SizeDelta = new Vector2(40f, 0f);
        AddImage(handle, resources.Knob, Color.White, ImageShape.Circle, 0f);

        slider.FillRect = fill.RectTransform;
        slider.HandleRect = h;
        slider.SetValueWithoutNotify(0f);
        return root;
    }

    private static Image AddImage(GameObject go, Sprite? sprite, Color color, ImageShape shape, float radius)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = sprite is null ? color : Color.White;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    private static Text AddLabel(GameObject go, string content)
    {
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.Color = Ink;
        text.FontSize = 28;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Anchors a rect between two anchor points, its edges inset by the offsets (lower-left and upper-right).</summary>
    private static void SetOffsets(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = offsetMax - offsetMin;
        rect.AnchoredPosition = offsetMin + rect.SizeDelta * rect.Pivot;
    }
}
