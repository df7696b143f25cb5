/*
 * Pins the value rules of Slider and Toggle: clamping, when ValueChanged is raised, what the
 * pointer does and how the fill or checkmark follows. MakeSlider and MakeToggle build a control in
 * a fresh UiScene and collect each notification in a list, so a test can compare the exact
 * sequence of changes as well as the final value. Pointer input goes through the scene, which
 * steps one frame per event.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI;

public sealed class SliderAndToggleTests
{
    /// <summary>
    /// The track runs from x = 100 to x = 500, which the pointer and fill numbers below depend on.
    /// The listener is attached before a test configures the slider, so a notification raised
    /// during that setup would show up in Changes too.
    /// </summary>
    private static (UiScene Scene, Slider Slider, List<float> Changes) MakeSlider()
    {
        var s = new UiScene();
        var go = UiScene.Box("Slider", s.Canvas.Transform, 100, 100, 400, 40);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        return (s, slider, changes);
    }

    /// <summary>
    /// Columns are min, max, value set, whole numbers, expected value. NaN falls back to the
    /// minimum, 3.6 rounds to 4 with whole numbers on, and an empty range from 5 to 5 gives 5 for
    /// whatever is set.
    /// </summary>
    public static TheoryData<float, float, float, bool, float> ClampCases => new()
    {
        { 0f, 1f, 0.25f, false, 0.25f },
        { 0f, 1f, 7f, false, 1f },
        { 0f, 1f, -3f, false, 0f },
        { -10f, 10f, float.NaN, false, -10f },
        { 0f, 10f, 3.6f, true, 4f },
        { 5f, 5f, 9f, false, 5f },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Value_Set_IsClampedToTheRange(float min, float max, float set, bool whole, float expected)
    {
        var (_, slider, _) = MakeSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void MaxValue_LoweredBelowTheValue_ReclampsAndNotifies_RaisedAgainLeavesTheValue()
    {
        var (_, slider, changes) = MakeSlider();
        slider.MaxValue = 10f;
        slider.Value = 8f;

        // Lowering the maximum pulls 8 down to 5 and notifies. Raising it to 20 does not bring 8
        // back and adds no entry.
        slider.MaxValue = 5f;
        slider.MaxValue = 20f;

        Assert.Equal(5f, slider.Value);
        Assert.Equal([8f, 5f], changes);
    }

    [Fact]
    public void SetValueWithoutNotify_ChangesTheValueSilently_AndTheFillFollows()
    {
        var (s, slider, changes) = MakeSlider();
        var fill = UiScene.Box("Fill", slider.Transform, 0, 0, 0, 0).RectTransform!;
        slider.FillRect = fill;
        fill.SizeDelta = Vector2.Zero;
        slider.MaxValue = 4f;

        slider.SetValueWithoutNotify(1f);

        Assert.Equal(1f, slider.Value);
        Assert.Empty(changes);
        // A value of 1 in a range of 0 to 4 fills a quarter of the 400 wide track, so the fill is
        // 100 wide and keeps the full height.
        Assert.Equal(UiScene.Rect(100, 100, 100, 40), UiGeometry.ScreenRect(fill));
        _ = s;
    }

    [Fact]
    public void PointerDownAndDrag_SetTheValueFromThePointerAcrossTheTrack_UnlessNotInteractable()
    {
        var (s, slider, changes) = MakeSlider();
        slider.MaxValue = 100f;

        // The press is 100 into the 400 wide track, so it gives 25. The move to 700 lies past the
        // right end and clamps to 100, and the release there repeats that value without a
        // notification.
        s.Down(200, 120);
        s.Move(700, 120);
        s.Up(700, 120);
        slider.Interactable = false;
        // This press would give 50, so the missing third entry shows that Interactable blocks it.
        s.Down(300, 120);

        Assert.Equal([25f, 100f], changes);
    }

    private static (UiScene Scene, Toggle Toggle, Image Mark, List<bool> Changes) MakeToggle()
    {
        var s = new UiScene();
        var go = UiScene.Box("Toggle", s.Canvas.Transform, 100, 100, 100, 100);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var mark = UiScene.Box("Mark", go.Transform, 0, 0, 100, 100).AddComponent<Image>();
        toggle.Graphic = mark;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        return (s, toggle, mark, changes);
    }

    [Fact]
    public void SetIsOnWithoutNotify_ShowsTheStateWithoutCallingListeners()
    {
        var (_, toggle, mark, changes) = MakeToggle();
        // A new toggle is off, and its mark is already hidden before a frame has run.
        Assert.False(mark.Enabled);

        toggle.SetIsOnWithoutNotify(true);

        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        Assert.Empty(changes);
    }

    [Fact]
    public void Click_FlipsAndNotifies_SettingTheSameValueDoesNot_NotInteractableIgnoresIt()
    {
        var (s, toggle, mark, changes) = MakeToggle();

        s.Tap(150, 150);
        // The first tap has already turned the toggle on, so this assignment changes nothing and
        // must not notify. The second tap then gives false, and the third is ignored.
        toggle.IsOn = true;
        s.Tap(150, 150);
        toggle.Interactable = false;
        s.Tap(150, 150);

        Assert.Equal([true, false], changes);
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void IsOn_SetFromData_ShowsTheCheckmarkWhenCreated()
    {
        var s = new UiScene();
        var go = GameObject.CreateUi("Toggle", s.Canvas.Transform);
        // Kept inactive while it is put together, so the state is in place before the toggle first
        // becomes active.
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        var mark = GameObject.CreateUi("Mark", go.Transform).AddComponent<Image>();
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(true);
        // Hides the mark by hand, so only the activation below can be what shows it again.
        mark.Enabled = false;

        go.SetActive(true);

        Assert.True(mark.Enabled);
    }
}
