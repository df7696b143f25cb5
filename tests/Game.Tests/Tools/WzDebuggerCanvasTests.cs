/*
 * Checks the debug overlay that keeps named texts, toggles and progress bars on a canvas. The
 * first draw under a name creates the element and places it; a later draw with that name only
 * updates what it shows, and a remove call frees the name. Every test works on an OverlayRig,
 * which supplies the overlay, its canvas object, a log and a way to step the app. Places are
 * compared as screen rectangles on a 1080 by 1920 screen, with Y counted up from the bottom.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Tools;

public sealed class WzDebuggerCanvasTests
{
    /// <summary>
    /// X and Y are offsets from the anchor point, followed by width and height. Negative offsets
    /// move left and down, so this box lies on the screen only when it hangs from an anchor on the
    /// right and top.
    /// </summary>
    private static readonly RectF Corner = new(-10f, -10f, 200f, 50f);

    [Fact]
    public void DrawText_TopRightAtMinusTen_SitsTenUnitsInFromTheTopRightCorner()
    {
        using var rig = new OverlayRig();

        rig.Overlay.DrawText("fps", Corner, Anchors.TopRight, "60", Color.White, 30, FontStyle.Normal);

        var label = Assert.Single(rig.Overlay.texts);
        Assert.Equal("fps", label.GameObject.Name);
        Assert.Same(rig.CanvasObject.Transform, label.Transform.Parent);
        // The pivot equals the anchor, so the offset applies to the box's own top-right corner.
        // The left edge is 1080 - 10 - 200 = 870 and the bottom edge 1920 - 10 - 50 = 1860.
        Assert.Equal(new RectF(1080f - 10f - 200f, 1920f - 10f - 50f, 200f, 50f), UiGeometry.ScreenRect(label.RectTransform!));
        Assert.Equal("60", label.Content);
    }

    [Fact]
    public void DrawText_SecondDrawElsewhere_KeepsTheFirstPlaceAndChangesOnlyContentAndStyle()
    {
        using var rig = new OverlayRig();
        rig.Overlay.DrawText("status", new RectF(10f, -10f, 300f, 40f), Anchors.TopLeft, "first", Color.White, 20, FontStyle.Normal);
        var label = rig.Overlay.texts[0];
        var place = UiGeometry.ScreenRect(label.RectTransform!);

        // Rectangle, anchor, content and style all differ from the first draw, so anything wrongly
        // applied to the place would show below.
        rig.Overlay.DrawText("status", new RectF(0f, 0f, 500f, 90f), Anchors.Middle, "second", Color.Red, 44, FontStyle.BoldAndItalic);

        Assert.Same(label, Assert.Single(rig.Overlay.texts));
        // Pins the first place itself, with its bottom edge at 1920 - 10 - 40 = 1870, so the
        // comparison that follows can't pass on two equally wrong rectangles.
        Assert.Equal(new RectF(10f, 1920f - 10f - 40f, 300f, 40f), place);
        Assert.Equal(place, UiGeometry.ScreenRect(label.RectTransform!));
        Assert.Equal(new Vector2(0f, 1f), label.RectTransform!.Pivot);
        Assert.Equal(("second", Color.Red, 44, FontStyle.BoldAndItalic), (label.Content, label.Color, label.FontSize, label.FontStyle));
    }

    /// <summary>
    /// Values 0 to 8 run left to right, then top to bottom: x is the column times 0.5 and y is 1
    /// minus the row times 0.5. Value 5 is row 1, column 2, which gives (1, 0.5).
    /// </summary>
    public static TheoryData<int, float, float> AnchorPoints => new()
    {
        { 0, 0f, 1f }, { 1, 0.5f, 1f }, { 2, 1f, 1f },
        { 3, 0f, 0.5f }, { 4, 0.5f, 0.5f }, { 5, 1f, 0.5f },
        { 6, 0f, 0f }, { 7, 0.5f, 0f }, { 8, 1f, 0f },
        // Unchecked values fall back to the bottom-left corner.
        { 9, 0f, 0f }, { -1, 0f, 0f }, { 100, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(AnchorPoints))]
    public void Draw_EachAnchorValue_SetsBothAnchorsAndThePivotToItsPoint(int value, float x, float y)
    {
        using var rig = new OverlayRig();
        // The cast accepts numbers outside the enum, which is how the fallback rows reach the
        // overlay.
        var anchor = (Anchors)value;

        rig.Overlay.DrawText("t", new RectF(0f, 0f, 100f, 20f), anchor, "", Color.White, 20, FontStyle.Normal);
        rig.Overlay.DrawToggle("g", new RectF(0f, 0f, 100f, 20f), anchor, true, "");
        rig.Overlay.DrawProgress("p", new RectF(0f, 0f, 100f, 20f), anchor, 1f, 2f, false);

        var expected = new Vector2(x, y);
        foreach (var rect in new[] { rig.Overlay.texts[0].RectTransform!, rig.Overlay.toggles[0].GameObject.RectTransform!, rig.Overlay.progressBars[0].GameObject.RectTransform! })
            Assert.Equal((expected, expected, expected), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
    }

    /// <summary>
    /// A new element must take on the canvas's scale and rotation. Had it kept its world pose when
    /// parented, its local scale would be 0.5 and its local rotation the inverse of the canvas's.
    /// </summary>
    [Fact]
    public void Draw_OnAScaledRotatedCanvas_ParentsNewTextsAndTogglesWithIdentityLocalPose()
    {
        using var rig = new OverlayRig();
        rig.CanvasObject.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        rig.CanvasObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);

        rig.Overlay.DrawText("t", Corner, Anchors.TopRight, "x", Color.White, 20, FontStyle.Normal);
        rig.Overlay.DrawToggle("g", Corner, Anchors.TopLeft, true, "x");

        foreach (var t in new[] { rig.Overlay.texts[0].Transform, rig.Overlay.toggles[0].Transform })
        {
            Assert.Equal(Vector3.One, t.LocalScale);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
        }
    }

    [Theory]
    [InlineData("text", "'foo' text not founded!")]
    [InlineData("progress", "'foo' progress not founded!")]
    public void Remove_UnknownName_LogsExactlyOneLineAndChangesNothing(string kind, string line)
    {
        using var rig = new OverlayRig();
        rig.Overlay.DrawText("bar", Corner, Anchors.TopLeft, "", Color.White, 20, FontStyle.Normal);
        rig.Overlay.DrawProgress("bar", Corner, Anchors.TopLeft, 0f, 1f, true);
        // Drops whatever the draws may have logged, so the single expected line can only come from
        // the remove call.
        rig.Log.Clear();

        if (kind == "text") rig.Overlay.RemoveText("foo");
        else rig.Overlay.RemoveProgress("foo");
        // Destruction may wait for a step, so the child count is taken after one; a wrongly
        // removed element would otherwise still be counted.
        rig.Step();

        Assert.Equal([line], rig.Log.Lines);
        Assert.Single(rig.Overlay.texts);
        Assert.Single(rig.Overlay.progressBars);
        // One text and one bar, both named "bar", are still under the canvas.
        Assert.Equal(2, rig.CanvasObject.Transform.ChildCount);
    }

    [Fact]
    public void RemoveText_ThenDrawAgain_DestroysTheOldLabelAndMakesANewOneAtTheNewPlace()
    {
        using var rig = new OverlayRig();
        rig.Overlay.DrawText("t", Corner, Anchors.TopRight, "old", Color.White, 20, FontStyle.Normal);
        var old = rig.Overlay.texts[0];

        rig.Overlay.RemoveText("t");
        // Drawn before any step, while the old label may still exist. The name must already be
        // free, or this call would update the old label and keep the old place.
        rig.Overlay.DrawText("t", new RectF(10f, 10f, 100f, 30f), Anchors.BottomLeft, "new", Color.White, 20, FontStyle.Normal);
        rig.Step();

        Assert.True(old.IsDestroyed);
        var label = Assert.Single(rig.Overlay.texts);
        Assert.NotSame(old, label);
        Assert.Equal(new RectF(10f, 10f, 100f, 30f), UiGeometry.ScreenRect(label.RectTransform!));
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void RemoveProgress_KnownName_RemovesAndDestroysTheBar()
    {
        using var rig = new OverlayRig();
        rig.Overlay.DrawProgress("load", Corner, Anchors.Middle, 1f, 2f, true);
        var bar = rig.Overlay.progressBars[0];

        rig.Overlay.RemoveProgress("load");
        rig.Step();

        Assert.Empty(rig.Overlay.progressBars);
        Assert.True(bar.IsDestroyed);
        Assert.Equal(0, rig.CanvasObject.Transform.ChildCount);
    }

    /// <summary>
    /// Objects can be destroyed without going through the overlay, which leaves dead entries in its
    /// lists. The next draw of the name must discard such an entry and create a new element.
    /// </summary>
    [Fact]
    public void Lookup_EntryDestroyedElsewhere_IsDroppedAndTheNameDrawsAnew()
    {
        using var rig = new OverlayRig();
        rig.Overlay.DrawText("t", Corner, Anchors.TopRight, "a", Color.White, 20, FontStyle.Normal);
        rig.Overlay.DrawToggle("g", Corner, Anchors.TopLeft, true, "a");
        var oldText = rig.Overlay.texts[0];
        EngineObject.DestroyImmediate(oldText.GameObject);
        EngineObject.DestroyImmediate(rig.Overlay.toggles[0].GameObject);

        rig.Overlay.DrawText("t", Corner, Anchors.TopRight, "b", Color.White, 20, FontStyle.Normal);
        rig.Overlay.DrawToggle("g", Corner, Anchors.TopLeft, false, "b");
        // Removes the redrawn text. The list is empty afterwards only if the dead entry has gone
        // too, and the empty log shows that the name was found.
        rig.Overlay.RemoveText("t");

        Assert.Empty(rig.Overlay.texts);
        Assert.False(Assert.Single(rig.Overlay.toggles).IsOn);
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void DrawToggle_Redraw_SetsStateAndFirstLabelWithoutMovingIt()
    {
        using var rig = new OverlayRig();
        rig.Overlay.DrawToggle("sound", Corner, Anchors.TopRight, true, "Sound on");
        var toggle = rig.Overlay.toggles[0];
        var heard = new List<bool>();
        // Subscribed after the first draw, so the list holds only what the redraw raises: a single
        // change to false.
        toggle.ValueChanged += heard.Add;

        rig.Overlay.DrawToggle("sound", new RectF(0f, 0f, 10f, 10f), Anchors.Middle, false, "Sound off");

        Assert.Same(toggle, Assert.Single(rig.Overlay.toggles));
        Assert.False(toggle.IsOn);
        Assert.Equal([false], heard);
        Assert.Equal("Sound off", toggle.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(new RectF(1080f - 10f - 200f, 1920f - 10f - 50f, 200f, 50f), UiGeometry.ScreenRect(toggle.GameObject.RectTransform!));
    }

    /// <summary>
    /// Names are looked up per kind, so one name can serve a text, a toggle and a bar at once, and
    /// removing the text leaves the other two.
    /// </summary>
    [Fact]
    public void Draw_SameNameInEachKind_MakesThreeReadouts()
    {
        using var rig = new OverlayRig();

        rig.Overlay.DrawText("x", Corner, Anchors.TopLeft, "", Color.White, 20, FontStyle.Normal);
        rig.Overlay.DrawToggle("x", Corner, Anchors.TopMid, true, "");
        rig.Overlay.DrawProgress("x", Corner, Anchors.TopRight, 0f, 1f, true);
        rig.Overlay.RemoveText("x");

        Assert.Empty(rig.Overlay.texts);
        Assert.Single(rig.Overlay.toggles);
        Assert.Single(rig.Overlay.progressBars);
    }
}
