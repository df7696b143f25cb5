using System.Diagnostics.CodeAnalysis;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Scripts.Utility;

/// <summary>
/// The colours and font styles an editor's hierarchy view would highlight this object's row with, for its active
/// ("Active State") and inactive ("Inactive State") object. Nothing reads them while the game runs: this is data only.
/// </summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The authored field and constant names of the highlight data, kept as data files name them.")]
public class HierarchyHighlighter : Component
{
    public static readonly Color DEFAULT_BACKGROUND_COLOR = new(0.76f, 0.76f, 0.76f, 1f);
    public static readonly Color DEFAULT_BACKGROUND_COLOR_INACTIVE = new(0.306f, 0.396f, 0.612f, 1f);
    public static readonly Color DEFAULT_TEXT_COLOR = new(0f, 0f, 0f, 1f);

    // Active State
    public Color Text_Color = DEFAULT_TEXT_COLOR;
    public FontStyle TextStyle = FontStyle.Normal;
    public Color Background_Color = DEFAULT_BACKGROUND_COLOR;

    // Inactive State
    public bool Custom_Inactive_Colors;
    public Color Text_Color_Inactive = DEFAULT_TEXT_COLOR;
    public FontStyle TextStyle_Inactive = FontStyle.Normal;
    public Color Background_Color_Inactive = DEFAULT_BACKGROUND_COLOR_INACTIVE;

    public HierarchyHighlighter() { }

    public HierarchyHighlighter(Color inBackgroundColor) => Background_Color = inBackgroundColor;

    public HierarchyHighlighter(Color inBackgroundColor, Color inTextColor, FontStyle inFontStyle)
    {
        Background_Color = inBackgroundColor;
        Text_Color = inTextColor;
        TextStyle = inFontStyle;
    }
}
