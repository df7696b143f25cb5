/*
 * Checks the progress bars of the debug overlay: value and maximum, the title, and the errors
 * raised for incomplete setups. Most tests draw through the overlay, which creates the bar from
 * its template and sets it up, then look at the slider and title text inside it. The last one
 * calls Setup on a bar that has no slider wired. The failure tests also check that the message
 * names what is missing.
 */
using Engine.Mathematics;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Controls;

namespace Game.Tests.Tools;

public sealed class WzDebuggerProgressTests
{
    private static readonly RectF Place = new(0f, 40f, 400f, 80f);

    /// <summary>
    /// The title lookup includes inactive objects because a hidden title is switched off, not
    /// removed; without that the second draw's title could not be found.
    /// </summary>
    private static (Slider Slider, Text Title) Parts(WzDebuggerProgress bar) =>
        (bar.GetComponentInChildren<Slider>()!, bar.GetComponentInChildren<Text>(includeInactive: true)!);

    [Theory]
    [InlineData(30f, 50f, 30f, 0.6f)]
    [InlineData(80f, 50f, 50f, 1f)]
    [InlineData(-5f, 50f, 0f, 0f)]
    public void DrawProgress_Value_IsSetAfterTheMaximumAndKeptInRange(float value, float max, float shown, float fraction)
    {
        using var rig = new OverlayRig();
        // A low first maximum must not cut a later, larger value.
        rig.Overlay.DrawProgress("load", Place, Anchors.BottomMid, 0.5f, 1f, true);

        // The bar still has a maximum of 1 here. If the value were set first, 30 would be cut to 1
        // and stay there after the maximum rose to 50.
        rig.Overlay.DrawProgress("load", Place, Anchors.BottomMid, value, max, true);

        var (slider, _) = Parts(Assert.Single(rig.Overlay.progressBars));
        Assert.Equal((max, shown), (slider.MaxValue, slider.Value));
        Assert.Equal(fraction, slider.NormalizedValue, 5);
    }

    [Fact]
    public void DrawProgress_ShowTitleOnThenOff_NamesTheBarThenHidesTheTitleKeepingItsText()
    {
        using var rig = new OverlayRig();

        rig.Overlay.DrawProgress("load", Place, Anchors.BottomMid, 1f, 2f, true);
        var bar = rig.Overlay.progressBars[0];
        var (_, title) = Parts(bar);
        Assert.Equal(("load :", true), (title.Content, title.GameObject.ActiveSelf));

        rig.Overlay.DrawProgress("load", Place, Anchors.BottomMid, 1f, 2f, false);

        Assert.Equal(("load :", false), (title.Content, title.GameObject.ActiveSelf));
        Assert.Equal("load", bar.GameObject.Name);
        // The anchor is the bottom middle, so the 400 wide box is centred on x = 540 and starts at
        // 340.
        Assert.Equal(new RectF(540f - 200f, 40f, 400f, 80f), UiGeometry.ScreenRect(bar.GameObject.RectTransform!));
    }

    [Fact]
    public void DrawProgress_NoTemplate_ThrowsSayingWhatToSet()
    {
        using var rig = new OverlayRig();
        rig.Overlay.progressPrefab = null;

        var e = Assert.Throws<InvalidOperationException>(() => rig.Overlay.DrawProgress("p", Place, Anchors.Middle, 0f, 1f, true));

        Assert.Contains("progressPrefab", e.Message, StringComparison.Ordinal);
        // The missing template must be noticed before the name is entered, or a broken entry would
        // stay in the list.
        Assert.Empty(rig.Overlay.progressBars);
    }

    [Fact]
    public void DrawProgress_TemplateWithoutTheBarComponent_ThrowsAndLeavesNoObject()
    {
        using var rig = new OverlayRig();
        // The random part of the name keeps test runs that overlap from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), "plain-" + Guid.NewGuid().ToString("N") + ".template.json");
        File.WriteAllText(file, """{ "objects": [ { "name": "Plain", "rect": {}, "components": [] } ] }""");
        try
        {
            AssetDatabase.Of(rig.App).RegisterTemplateFile("Plain", file);
            rig.Overlay.progressPrefab = AssetDatabase.Of(rig.App).GetTemplate("Plain");

            var e = Assert.Throws<InvalidOperationException>(() => rig.Overlay.DrawProgress("p", Place, Anchors.Middle, 0f, 1f, true));

            Assert.Contains("WzDebuggerProgress", e.Message, StringComparison.Ordinal);
            // Counted straight after the throw with no step in between, so the rejected instance
            // may not linger under the canvas until the end of a frame.
            Assert.Equal(0, rig.CanvasObject.Transform.ChildCount);
            Assert.Empty(rig.Overlay.progressBars);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Setup_BarWithoutSlider_ThrowsSayingWhichFieldToWire()
    {
        using var rig = new OverlayRig();
        // Adding the component by hand skips the template, which leaves the slider field empty.
        var bar = GameObject.CreateUi("Bare").AddComponent<WzDebuggerProgress>();

        var e = Assert.Throws<InvalidOperationException>(() => bar.Setup("Bare", 1f, 0f, true));

        Assert.Contains("'slider'", e.Message, StringComparison.Ordinal);
    }
}
