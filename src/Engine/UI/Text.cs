using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A text label laid out in its rect: font (the UI's default when none), size in logical units, colour, style and
/// alignment; '\n' breaks lines and, with wrapping on, so do spaces where the rect is too narrow. With
/// <see cref="ShrinkToFit"/> a line still wider than the rect is drawn smaller, so a long number never spills out.
/// </summary>
public sealed class Text : Graphic
{
    [Serialized] private string text = "";
    [Serialized] private Font? font;
    [Serialized] private int fontSize = 32;
    [Serialized] private FontStyle fontStyle;
    [Serialized] private TextAlignment alignment;
    [Serialized] private bool wrap = true;
    [Serialized] private float lineSpacing = 1f;
    [Serialized] private bool shrinkToFit;

    /// <summary>The string shown; null reads as empty.</summary>
    public string Content
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font; null uses <see cref="UiSystem.DefaultFont"/>.</summary>
    public Font? Font
    {
        get => font;
        set => font = value;
    }

    /// <summary>Em height in logical units; at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => fontStyle = value;
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    /// <summary>
    /// Draws the text below <see cref="FontSize"/> when its widest line would pass the rect's width, just small
    /// enough to fit it; never larger than <see cref="FontSize"/>.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => shrinkToFit = value;
    }

    protected internal override void Emit(in UiDrawContext context)
    {
        if (string.IsNullOrEmpty(text)) return;
        var color = DrawColor(context.GroupAlpha);
        if (!(color.A > 0f)) return;
        var face = font ?? context.DefaultFont;
        if (face is null)
        {
            UiSystem.Of(App).WarnNoFont(this);
            return;
        }
        context.DrawList.AddText(text, face, Math.Max(1, fontSize), color, ScreenRect, alignment, fontStyle, wrap, lineSpacing, shrinkToFit);
    }
}
