/*
 * Checks the colours and font styles that each HierarchyHighlighter constructor leaves behind, on
 * instances made directly, with no App or scene.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Scripts.Utility;

namespace Game.Tests.Tools;

public sealed class HierarchyHighlighterTests
{
    /// <summary>
    /// The expected defaults are spelled out here and not read from the class, so changing a
    /// default there fails the test.
    /// </summary>
    private static readonly Color Grey = new(0.76f, 0.76f, 0.76f, 1f);
    private static readonly Color Blue = new(0.306f, 0.396f, 0.612f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    [Fact]
    public void Constructors_SetTheDefaultsThenTheirArguments()
    {
        var plain = new HierarchyHighlighter();
        var tinted = new HierarchyHighlighter(Color.Red);
        // The arguments are background, text, style, while the tuples below list text, style,
        // background.
        var full = new HierarchyHighlighter(Color.Green, Color.White, FontStyle.Bold);

        Assert.Equal((Grey, Blue, Black), (HierarchyHighlighter.DEFAULT_BACKGROUND_COLOR,
            HierarchyHighlighter.DEFAULT_BACKGROUND_COLOR_INACTIVE, HierarchyHighlighter.DEFAULT_TEXT_COLOR));
        Assert.Equal((Black, FontStyle.Normal, Grey), (plain.Text_Color, plain.TextStyle, plain.Background_Color));
        Assert.Equal((Black, FontStyle.Normal, Color.Red), (tinted.Text_Color, tinted.TextStyle, tinted.Background_Color));
        Assert.Equal((Color.White, FontStyle.Bold, Color.Green), (full.Text_Color, full.TextStyle, full.Background_Color));
        // No constructor changes the inactive set: all three objects keep the default inactive
        // colours and style, with the custom flag off.
        foreach (var h in new[] { plain, tinted, full })
            Assert.Equal((false, Black, FontStyle.Normal, Blue), (h.Custom_Inactive_Colors, h.Text_Color_Inactive, h.TextStyle_Inactive, h.Background_Color_Inactive));
    }
}
