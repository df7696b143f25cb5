/*
 * Checks the small UI widgets one at a time in a bare TestGame, without the menus: button punch,
 * sliding toggle, counting text, safe-area fitting and fill bar. The constructor installs the game
 * services with a local haptics object, so tests can read the switch that a haptic toggle drives.
 * A test builds its widget in code, fills in the fields, calls its handlers directly and steps
 * frames. Several set the time scale to zero first, since these widgets have to animate while the
 * game is paused.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Events;
using Game.Tests.Core;
using Qorvanel.Utility;

namespace Game.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestGame game = new();
    private readonly Engine.Platform.LocalHaptics haptics = new();

    public WidgetTests()
    {
        // The haptics object is handed in here and kept in a field, so that toggles which reach it
        // through the services change the same instance the tests read.
        Qorvanel.Managers.GameServices.Install(game.App, haptics: haptics);
        game.App.Step(Frame);
    }

    public void Dispose() => game.Dispose();

    private static readonly PointerEventData Pointer = new();

    /// <summary>
    /// Builds a toggle whose knob rests at x = -50 when off and 50 when on, with green and gray as
    /// its colours. Setup is left to the caller, because the start state and the handler differ
    /// between tests.
    /// </summary>
    private WzToggle MakeToggle(out Image knob)
    {
        var go = new GameObject(game.App, "Toggle", ui: true);
        knob = GameObject.CreateUi("Knob", go.Transform).AddComponent<Image>();
        var toggle = go.AddComponent<WzToggle>();
        toggle.icon = knob;
        toggle.disablePosition = new Vector2(-50f, 0f);
        toggle.enabledPosition = new Vector2(50f, 0f);
        toggle.activeColor = Color.Green;
        toggle.passiveColor = Color.Gray;
        return toggle;
    }

    [Fact]
    public void WzButton_PressedAtTimeScaleZero_PunchesInRealTimeAndSnapsBackWhenPressedAgain()
    {
        var button = new GameObject(game.App, "Button", ui: true).AddComponent<WzButton>();
        game.App.Time.TimeScale = 0f;

        button.OnClick();
        game.App.StepFrames(5);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);

        // Read with no frame in between: the second press must put the scale back to one at once.
        // Starting from a half-punched scale would let quick presses add up and leave the button
        // the wrong size.
        button.OnClick();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        game.App.StepFrames(3);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);
        // Exact equality, with no tolerance: the punch has to finish on the original scale, not
        // near it.
        game.App.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void WzToggle_PointerUp_FlipsSlidesInRealTimeAndCallsTheHandlerWithTheNewState()
    {
        var toggle = MakeToggle(out var knob);
        var calls = new List<bool>();
        toggle.Setup(false, calls.Add);
        game.App.Time.TimeScale = 0f;

        toggle.OnPointerDown(Pointer);
        // Pressing down alone must not flip the toggle; the flip belongs to the release.
        Assert.Empty(calls);
        toggle.OnPointerUp(Pointer);

        Assert.True(toggle.value);
        Assert.Equal([true], calls);
        Assert.Equal(Color.Green, knob.Color);
        // The state, the handler call and the colour change within the release itself, while the
        // knob has not moved yet and needs frames to slide.
        Assert.Equal(-50f, knob.RectTransform!.AnchoredPosition.X);
        game.App.StepSeconds(0.45f);
        Assert.Equal(50f, knob.RectTransform!.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void WzToggle_TwoPointerUpsWithinTheSlide_EndInTheFirstStateSlidingBackFromWhereTheKnobWas()
    {
        var toggle = MakeToggle(out var knob);
        toggle.Setup(false, null);

        toggle.OnPointerUp(Pointer);
        game.App.StepSeconds(0.2f);
        // Half way through the first slide the knob is somewhere between the two ends, and the
        // slide back has to start there.
        var reached = knob.RectTransform!.AnchoredPosition.X;
        toggle.OnPointerUp(Pointer);
        game.App.Step(Frame);

        Assert.False(toggle.value);
        // Allows about one frame of movement either way, so a knob that jumped before sliding back
        // is caught.
        Assert.InRange(knob.RectTransform!.AnchoredPosition.X, reached - 10f, reached + 10f);
        game.App.StepSeconds(0.45f);
        Assert.Equal(-50f, knob.RectTransform!.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void WzToggle_SetupDuringASlide_StopsItAndPlacesTheKnobAtOnceWithoutCallingTheHandler()
    {
        var toggle = MakeToggle(out var knob);
        var calls = new List<bool>();
        toggle.Setup(false, calls.Add);
        toggle.OnPointerUp(Pointer);
        game.App.StepSeconds(0.1f);

        // Setup replaces a running slide. If the slide lived on, the half second that follows
        // would carry the knob to 50 instead of leaving it at -50.
        toggle.Setup(false, calls.Add);
        game.App.StepSeconds(0.5f);

        Assert.Equal(-50f, knob.RectTransform!.AnchoredPosition.X);
        // The single true comes from the release above; neither call to Setup adds an entry, so
        // setting a toggle from saved state does not look like a player's choice.
        Assert.Equal([true], calls);
        Assert.Equal(Color.Gray, knob.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WzToggle_MarkedHaptic_DrivesTheHapticsSwitchAtSetupAndAtEachFlip(bool start)
    {
        var toggle = MakeToggle(out _);
        toggle.isHaptic = true;

        toggle.Setup(start, null);
        Assert.Equal(start, haptics.Enabled);
        // One flip reverses the start state, so the two cases cover the switch going off and going
        // on.
        toggle.OnPointerUp(Pointer);

        Assert.Equal(!start, haptics.Enabled);
    }

    [Fact]
    public void WzToggle_NotMarkedHaptic_LeavesTheHapticsSwitch()
    {
        var toggle = MakeToggle(out _);

        toggle.Setup(false, null);
        toggle.OnPointerUp(Pointer);

        Assert.True(haptics.Enabled);
    }

    /// <summary>
    /// Covers counting up, counting down and fractions. A target of 2.9 shows 2, which rules out
    /// rounding, and -0.5 shows 0, which rules out rounding down to -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "x 10 y")]
    [InlineData(10f, 0f, "x 0 y")]
    [InlineData(3f, -0.5f, "x 0 y")]
    [InlineData(0f, 2.9f, "x 2 y")]
    public void IncrementText_SetValue_CountsInRealTimeAndEndsOnTheTruncatedTarget(float from, float to, string text)
    {
        var go = new GameObject(game.App, "Count", ui: true);
        var label = go.AddComponent<Text>();
        var count = go.AddComponent<IncrementText>();
        count.myText = label;
        count.duration = 0.5f;
        count.before = "x ";
        count.after = " y";
        game.App.Time.TimeScale = 0f;

        count.SetValue(from, to);
        game.App.StepFrames(2);
        // Taken two frames in, to show that the label counts towards its target and does not jump
        // there at once.
        var midway = label.Content;
        game.App.StepSeconds(0.5f);

        Assert.Equal(text, label.Content);
        Assert.NotEqual(text, midway);
    }

    /// <summary>
    /// Anchors are the area's edges as a share of the 1080 by 1920 screen. In the second case the
    /// bottom is 60 / 1920 = 0.03125 and the top is (60 + 1740) / 1920 = 0.9375.
    /// </summary>
    public static TheoryData<RectF, Vector2, Vector2> SafeAreas => new()
    {
        { new RectF(0f, 0f, 1080f, 1920f), Vector2.Zero, Vector2.One },
        { new RectF(0f, 60f, 1080f, 1740f), new Vector2(0f, 0.03125f), new Vector2(1f, 0.9375f) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void SafeArea_BeforeItsFirstFrame_AnchorsItsRectToTheSafeArea(RectF area, Vector2 min, Vector2 max)
    {
        Screen.Of(game.App).SafeArea = area;
        var go = new GameObject(game.App, "Safe", ui: true);
        go.RectTransform!.SizeDelta = Vector2.Zero;
        go.AddComponent<SafeArea>();

        game.App.Step(Frame);

        Assert.Equal(min, go.RectTransform.AnchorMin);
        Assert.Equal(max, go.RectTransform.AnchorMax);
    }

    [Fact]
    public void SafeArea_WhenTheWindowChanges_RefitsButIgnoresAZeroWindow()
    {
        var screen = Screen.Of(game.App);
        var go = new GameObject(game.App, "Safe", ui: true);
        go.AddComponent<SafeArea>();
        game.App.Step(Frame);

        // The new area would give a top anchor of 1800 / 1920 = 0.9375, but a window of zero size
        // must leave the old anchors alone.
        screen.SafeArea = new RectF(0f, 0f, 1080f, 1800f);
        screen.SetWindowPixelSize(0, 0);
        game.App.Step(Frame);
        Assert.Equal(Vector2.One, go.RectTransform!.AnchorMax);

        // A usable size brings the waiting area into effect. The result is still a share of 1920,
        // not of the window's 960 pixels.
        screen.SetWindowPixelSize(540, 960);
        game.App.Step(Frame);
        Assert.Equal(new Vector2(1f, 0.9375f), go.RectTransform.AnchorMax);

        screen.SafeArea = new RectF(0f, 0f, 1080f, 1920f);
        // Zero again after a real size: the full area is not applied and the last good fit stays.
        screen.SetWindowPixelSize(0, 0);
        game.App.Step(Frame);
        Assert.Equal(new Vector2(1f, 0.9375f), go.RectTransform.AnchorMax);
    }

    [Fact]
    public void FillPanel_SetFill_SetsTheImagesClampedFill()
    {
        var go = new GameObject(game.App, "Bar", ui: true);
        var fill = go.AddComponent<FillPanel>();
        fill.fillImage = go.AddComponent<Image>();

        fill.SetFill(0.25f);
        Assert.Equal(0.25f, fill.fillImage.FillAmount);
        // A value above the range ends at 1, while 0.25 above passes through unchanged.
        fill.SetFill(3f);

        Assert.Equal(1f, fill.fillImage.FillAmount);
    }
}
