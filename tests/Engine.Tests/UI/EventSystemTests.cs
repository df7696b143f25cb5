/*
 * Checks which UI object a pointer event reaches and which events follow from a press. UiScene
 * feeds one scripted pointer event per frame, and the probes write what they receive into a shared
 * journal, so comparing the journal checks both the receivers and the order. Other tests skip the
 * pointer and ask the raycast or IsPointerOverUi directly about a point. Later siblings, children
 * and higher sort orders count as being on top.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class EventSystemTests
{
    [Fact]
    public void PointerDown_TwoOverlappingImages_TopMostReceivesIt()
    {
        var s = new UiScene();
        var root = s.Canvas.Transform;
        s.ProbedImage("Back", root, 100, 100, 400, 400);
        var front = s.ProbedImage("Front", root, 200, 200, 400, 400);
        s.ProbedImage("Child", front.Transform, 0, 0, 50, 50);

        // Front and Back overlap here and the later sibling wins. (150, 150) lies on Back alone,
        // and (210, 210) on all three, where the child beats its parent.
        s.Tap(300, 300);
        s.Tap(150, 150);
        s.Tap(210, 210);

        Assert.Equal(["Front:Down", "Front:Up", "Front:Click", "Back:Down", "Back:Up", "Back:Click", "Child:Down", "Child:Up", "Child:Click"], s.Journal);
    }

    [Fact]
    public void PointerDown_ButtonUnderGroupThatLetsRaycastsThrough_ButtonGetsNothingAndImageBelowDoes()
    {
        var s = new UiScene();
        var root = s.Canvas.Transform;
        s.ProbedImage("Below", root, 0, 0, 1080, 1920);
        var panel = UiScene.Box("Panel", root, 0, 0, 1080, 1920);
        var group = panel.AddComponent<CanvasGroup>();
        // The setting on the panel reaches down to the button, so the tap at (500, 850) passes
        // through it to the image below.
        group.BlocksRaycasts = false;
        var buttonObject = s.ProbedImage("Button", panel.Transform, 400, 800, 280, 120);
        var button = buttonObject.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;

        s.Tap(500, 850);
        Assert.Equal(["Below:Down", "Below:Up", "Below:Click"], s.Journal);
        Assert.Equal(0, clicks);

        group.BlocksRaycasts = true;
        // Cleared so that the second comparison sees the second tap alone.
        s.Journal.Clear();
        s.Tap(500, 850);
        Assert.Equal(["Button:Down", "Button:Up", "Button:Click"], s.Journal);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerUp_AfterDraggingOffTheDownTarget_GoesToItWithoutAClick()
    {
        var s = new UiScene();
        var root = s.Canvas.Transform;
        s.ProbedImage("Pressed", root, 0, 0, 100, 100);
        s.ProbedImage("Other", root, 500, 500, 100, 100);

        s.Down(50, 50);
        // The drag goes to the object that was pressed, although the pointer is now over the other
        // one. The release goes there too, but gives no click because it happens off that object.
        s.Move(550, 550);
        s.Up(550, 550);

        Assert.Equal(["Pressed:Down", "Pressed:Drag 550,550 d500,500", "Pressed:Up"], s.Journal);
    }

    [Fact]
    public void Drag_WhileHeld_GoesToTheDownTargetOncePerMovingFrameWithDelta()
    {
        var s = new UiScene();
        s.ProbedImage("Pad", s.Canvas.Transform, 0, 0, 1080, 1920);

        s.Down(100, 100);
        s.Move(110, 100);
        // A held frame without movement must not add a drag.
        s.Step();
        s.Move(110, 130);
        // The delta is counted from the previous position, not from the press: 130 - 100 = 30.
        // Releasing over the pad still makes a click after dragging.
        s.Up(110, 130);
        // The pointer is up by now, so this move leaves no entry.
        s.Move(200, 200);

        Assert.Equal(["Pad:Down", "Pad:Drag 110,100 d10,0", "Pad:Drag 110,130 d0,30", "Pad:Up", "Pad:Click"], s.Journal);
    }

    [Fact]
    public void PointerDown_OnChildWithoutHandlers_GoesToNearestAncestorWithOne()
    {
        var s = new UiScene();
        var parent = s.ProbedImage("Parent", s.Canvas.Transform, 0, 0, 500, 500);
        var child = UiScene.Box("Label", parent.Transform, 10, 10, 100, 100);
        // The image makes the label the topmost hit, but it has no pointer handlers, so the events
        // climb to the parent.
        child.AddComponent<Image>();

        s.Tap(50, 50);

        Assert.Equal(["Parent:Down", "Parent:Up", "Parent:Click"], s.Journal);
    }

    [Fact]
    public void Raycast_OverlappingCanvases_SortOrderDecidesTopMostWhateverTheCreationOrder()
    {
        var s = new UiScene();
        s.Canvas.SortOrder = 5;
        var low = s.AddCanvas("Low", 1);
        var high = s.AddCanvas("High", 9);
        s.ProbedImage("OnHigh", high.Transform, 0, 0, 200, 200);
        s.ProbedImage("OnFirst", s.Canvas.Transform, 0, 0, 200, 200);
        s.ProbedImage("OnLow", low.Transform, 0, 0, 200, 200);

        s.Tap(100, 100);
        // The orders are now 5, 1 and 0, so the first canvas is on top, though it was created
        // before the others.
        high.SortOrder = 0;
        s.Tap(100, 100);
        // A disabled canvas drops out of the hit test, leaving the one with order 1 above the one
        // with order 0.
        s.Canvas.Enabled = false;
        s.Tap(100, 100);

        Assert.Equal(["OnHigh:Down", "OnHigh:Up", "OnHigh:Click", "OnFirst:Down", "OnFirst:Up", "OnFirst:Click", "OnLow:Down", "OnLow:Up", "OnLow:Click"], s.Journal);
    }

    [Fact]
    public void IsPointerOverUi_DependsOnRaycastTargetsAndBlockingGroups()
    {
        var s = new UiScene();
        var root = s.Canvas.Transform;
        UiScene.Box("Blocker", root, 0, 0, 100, 100).AddComponent<Image>();
        UiScene.Box("Decor", root, 200, 0, 100, 100).AddComponent<Image>().RaycastTarget = false;
        var faded = UiScene.Box("Faded", root, 400, 0, 100, 100);
        faded.AddComponent<Image>();
        faded.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var hidden = UiScene.Box("Hidden", root, 600, 0, 100, 100);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        var invisible = UiScene.Box("Invisible", root, 800, 0, 100, 100);
        invisible.AddComponent<Image>();
        // Zero alpha does not let the pointer through: the probe at x = 850 expects true.
        invisible.AddComponent<CanvasGroup>().Alpha = 0f;

        var events = EventSystem.Of(s.App);
        bool[] over = [.. new[] { 50f, 250f, 450f, 650f, 850f, 1000f }.Select(x => events.IsPointerOverUi(new(x, 50)))];

        Assert.Equal([true, false, false, false, true, false], over);
        // The overload without a point uses the current pointer position, so the pointer has to be
        // moved over the blocker first.
        s.Move(50, 50);
        Assert.True(events.IsPointerOverUi());
    }

    // Window pixels, a point off the screen -> whether a screen-filling image and an edge strip are hit there.
    [Theory]
    [InlineData(1920, 1080, -300f, 960f, true)]
    [InlineData(1920, 1080, 1400f, 100f, true)]
    [InlineData(540, 1400, 540f, -150f, true)]
    [InlineData(540, 1400, 540f, 2100f, true)]
    [InlineData(1920, 1080, -2000f, 960f, false)]
    [InlineData(0, 0, -300f, 960f, false)]
    public void Raycast_InTheLetterboxBars_HitsOnlyWhatCoversTheWholeScreen(int windowWidth, int windowHeight, float x, float y, bool hit)
    {
        var s = new UiScene();
        var page = s.ProbedImage("Page", s.Canvas.Transform, 0, 0, 1080, 1920);
        s.ProbedImage("Edge", s.Canvas.Transform, 0, 0, 100, 1920);
        s.ProbedImage("Top", s.Canvas.Transform, 0, 1820, 1080, 100);
        // A 1920 × 1080 window shows x from about -1167 to 2247 in screen units, and a 540 × 1400
        // one shows y from -440 to 2360. Points beyond that hit nothing, and a 0 × 0 window has no
        // bars to hit.
        Screen.Of(s.App).SetWindowPixelSize(windowWidth, windowHeight);

        // The strips touch the screen's edge but must not reach into the bars; just the page,
        // which fills the screen, does.
        Assert.Equal(hit ? page.GetComponent<Image>() : null, s.Ui.Raycast(new(x, y)));
        // Inside the screen the usual order holds, and the strip lies over the page.
        Assert.Equal("Edge", s.Ui.Raycast(new(50, 960))?.GameObject.Name);
    }

    [Fact]
    public void PointerDown_HandlerThrows_IsLoggedAndTheOtherHandlersOnTheObjectStillRun()
    {
        var s = new UiScene();
        var go = UiScene.Box("Both", s.Canvas.Transform, 0, 0, 100, 100);
        go.AddComponent<Image>();
        // Added before the probe, so the journal shows that a handler placed after the throwing
        // one still runs.
        go.AddComponent<ThrowingHandler>();
        go.AddComponent<PointerProbe>().Journal = s.Journal;
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);

        s.Tap(50, 50);

        Assert.Equal(["Both:Down", "Both:Up", "Both:Click"], s.Journal);
        // The log line must name the event as well as carry the exception's message.
        Assert.Contains(log.Lines, l => l.Contains("pointer Down handler", StringComparison.Ordinal) && l.Contains("down failed", StringComparison.Ordinal));
    }

    [Fact]
    public void PointerUp_DownTargetDeactivatedMeanwhile_NothingIsDelivered()
    {
        var s = new UiScene();
        var target = s.ProbedImage("Target", s.Canvas.Transform, 0, 0, 100, 100);

        s.Down(50, 50);
        // The target goes inactive between press and release, so it gets neither the release nor a
        // click.
        target.SetActive(false);
        s.Up(50, 50);

        Assert.Equal(["Target:Down"], s.Journal);
        // The press must still be ended, even though nobody received the release.
        Assert.False(EventSystem.Of(s.App).IsPressing);
    }

    /// <summary>
    /// Handles the press alone, so the release and click in the journal can come only from the
    /// probe beside it.
    /// </summary>
    private sealed class ThrowingHandler : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("down failed");
    }
}
