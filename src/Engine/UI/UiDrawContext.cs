using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a graphic needs to draw itself: the list, the canvas groups' alpha above it, and the UI's default font.</summary>
public readonly struct UiDrawContext(DrawList drawList, float groupAlpha, Font? defaultFont)
{
    public DrawList DrawList { get; } = drawList;

    /// <summary>The product of the canvas groups' alphas above the graphic, above 0.</summary>
    public float GroupAlpha { get; } = groupAlpha;

    /// <summary>The font of texts that name none; null when the app set none.</summary>
    public Font? DefaultFont { get; } = defaultFont;
}
