using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>What an <see cref="OverlayItem"/> draws.</summary>
public enum OverlayKind : byte
{
    /// <summary>A solid rect, rotated about its pivot.</summary>
    Rect,

    /// <summary>A solid rect with rounded corners of <see cref="OverlayItem.Radius"/>.</summary>
    RoundedRect,

    /// <summary>A solid ellipse filling the rect (a circle when it is square).</summary>
    Ellipse,

    /// <summary>A texture quad: the <see cref="OverlayItem.Uv"/> part of the texture, tinted, cut to the fill amount.</summary>
    Sprite,

    /// <summary>Text laid out in the rect.</summary>
    Text,

    /// <summary>The whole screen in the colour, except a circular hole of <see cref="OverlayItem.HoleCenter"/> and <see cref="OverlayItem.HoleDiameter"/>.</summary>
    CoverWithHole,

    /// <summary>Later items are clipped to the rect (intersected with any enclosing clip) until the matching pop.</summary>
    PushClip,

    PopClip,
}

/// <summary>
/// One 2D item in logical screen units (1080 × 1920, origin bottom-left, y up). Fields that a kind does not use are
/// ignored. Strings, fonts and textures are referenced, not copied.
/// </summary>
public struct OverlayItem
{
    public OverlayKind Kind;

    /// <summary>Lower-left corner and size, logical units.</summary>
    public RectF Rect;

    /// <summary>Fill colour, tint of a sprite, colour of text, colour of the cover.</summary>
    public Color Color;

    /// <summary>Degrees counter-clockwise about <see cref="Pivot"/> (rects and sprites).</summary>
    public float Rotation;

    /// <summary>The rotation centre as a fraction of the rect (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot;

    /// <summary>Corner radius of a rounded rect, logical units.</summary>
    public float Radius;

    public Texture? Texture;

    /// <summary>Texture coordinates of the sprite's rect, 0..1, v up.</summary>
    public RectF Uv;

    /// <summary>Fraction of the sprite shown, from its left edge (1 = all).</summary>
    public float Fill;

    public string? Text;

    /// <summary>The characters shown when <see cref="Text"/> is null: a label's own buffer, so changing counters make no strings.</summary>
    public ReadOnlyMemory<char> Chars;

    public Font? Font;

    /// <summary>Text height (em size) in logical units.</summary>
    public float FontSize;

    public FontStyle Style;
    public TextAlignment Alignment;

    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool Wrap;

    /// <summary>Line height as a multiple of the font size (1 = the font's own spacing).</summary>
    public float LineSpacing;

    /// <summary>Draws the text smaller than <see cref="FontSize"/> where its widest line would pass the rect's width.</summary>
    public bool ShrinkToFit;

    public Vector2 HoleCenter;
    public float HoleDiameter;
}
