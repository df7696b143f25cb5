/*
 * Tests an on-screen stick whose base appears where the pointer goes down and whose axes are the
 * pointer's offset from the base divided by its radius. MakeStick builds a screen-wide input area
 * with a base and a handle, applies a test's options and steps one frame. The tests then press,
 * drag and release in screen pixels and compare the axes and the places of base and handle. Where
 * a drag goes past the radius, following must be switched off to keep the base in place.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI;

public sealed class DynamicJoystickTests
{
    /// <summary>
    /// Half the width of the base. At 100 pixels, an offset of 50 reads as 0.5 on an axis.
    /// </summary>
    private const float Radius = 100f;

    private static (UiScene Scene, DynamicJoystick Stick) MakeStick(Action<DynamicJoystick>? setup = null)
    {
        var s = new UiScene();
        var area = UiScene.Box("Input Area", s.Canvas.Transform, 0, 0, 1080, 1920);
        // A fully transparent image gives the area something for the pointer to hit without
        // drawing anything visible.
        area.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
        var stick = area.AddComponent<DynamicJoystick>();
        var background = GameObject.CreateUi("Base", area.Transform).RectTransform!;
        background.SizeDelta = new Vector2(2 * Radius, 2 * Radius);
        // Starts off centre, so a base found under the pointer must have been moved there by the
        // press.
        background.AnchoredPosition = new Vector2(-300, 0);
        background.GameObject.AddComponent<Image>().RaycastTarget = false;
        var handle = GameObject.CreateUi("Handle", background).RectTransform!;
        handle.SizeDelta = new Vector2(80, 80);
        stick.Background = background;
        stick.Handle = handle;
        // Options are applied before the first step, so the stick has them when its first frame
        // runs.
        setup?.Invoke(stick);
        s.Step();
        return (s, stick);
    }

    private static Vector2 HandleCentre(DynamicJoystick stick) => UiGeometry.ScreenRect(stick.Handle!).Center;

    [Fact]
    public void PointerDown_ShowsTheBaseCentredUnderThePointer_WithZeroInput()
    {
        var (s, stick) = MakeStick();
        Assert.False(stick.Background!.GameObject.ActiveSelf);

        s.Down(700, 500);

        Assert.True(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(700, 500), UiGeometry.ScreenRect(stick.Background).Center);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.True(stick.IsHeld);
    }

    /// <summary>
    /// For example, (300, 400) is 500 long, so it is cut to length one as (0.6, 0.8). With a dead
    /// zone of 0.2, an offset of 10 gives 0.1 and is dropped, while 30 stays at 0.3 and is not
    /// rescaled.
    /// </summary>
    public static TheoryData<float, float, float, float, float> DragCases => new()
    {
        // pointer offset from the centre → axes, dead zone
        { 50f, 0f, 0.5f, 0f, 0f },
        { 0f, -80f, 0f, -0.8f, 0f },
        { 30f, 40f, 0.3f, 0.4f, 0f },
        { 300f, 400f, 0.6f, 0.8f, 0f },
        { 10f, 0f, 0f, 0f, 0.2f },
        { 30f, 0f, 0.3f, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Drag_GivesOffsetOverRadius_CutToLengthOne_AndZeroInsideTheDeadZone(float dx, float dy, float h, float v, float deadZone)
    {
        var (s, stick) = MakeStick(j =>
        {
            j.DeadZone = deadZone;
            j.FollowPointer = false;
        });

        s.Down(500, 900);
        s.Move(500 + dx, 900 + dy);

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    [Fact]
    public void Drag_PastTheRadius_HandleStaysOnTheRimAtTheHandleRange()
    {
        var (s, stick) = MakeStick(j =>
        {
            j.HandleRange = 0.5f;
            j.FollowPointer = false;
        });

        s.Down(500, 900);
        s.Move(500, 1500);

        // The pointer is 600 away, but the handle stops at radius 100 times range 0.5, which is 50
        // below the centre.
        Assert.Equal(new Vector2(500, 950), HandleCentre(stick));
        Assert.Equal(new Vector2(500, 900), UiGeometry.ScreenRect(stick.Background!).Center);
    }

    [Fact]
    public void Drag_PastTheMoveThreshold_BaseFollowsSoThePointerStaysOnTheRim()
    {
        var (s, stick) = MakeStick();

        s.Down(500, 900);
        s.Move(800, 900);

        // The pointer is 300 away, 200 beyond the rim, so the base moves by 200 to keep the
        // pointer on its edge.
        Assert.Equal(new Vector2(700, 900), UiGeometry.ScreenRect(stick.Background!).Center);
        Assert.Equal((1f, 0f), (stick.Horizontal, stick.Vertical));
        // Now 50 left of the moved base and within its radius, so the base stays and the axis
        // reads -0.5. Measured from the first press point it would be positive.
        s.Move(650, 900);
        Assert.Equal(-0.5f, stick.Horizontal, 4);
    }

    [Fact]
    public void PointerUp_ZeroesTheAxes_HidesTheBaseAndCentresTheHandle()
    {
        var (s, stick) = MakeStick();
        s.Down(500, 900);
        // An offset of (60, 80) is exactly 100 long, so the axes are well away from zero before
        // the release.
        s.Move(560, 980);

        s.Up(560, 980);

        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.False(stick.Background!.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// Snapping turns an axis into -1, 0 or 1 by its share of the drag: 20 beside 60 becomes 0,
    /// while 40 beside 50 becomes 1. The offsets stay within the radius, so the base does not move.
    /// </summary>
    public static TheoryData<JoystickAxes, bool, float, float, float, float> AxisCases => new()
    {
        { JoystickAxes.Both, false, 60f, 20f, 0.6f, 0.2f },
        { JoystickAxes.Horizontal, false, 60f, 20f, 0.6f, 0f },
        { JoystickAxes.Vertical, false, 60f, 20f, 0f, 0.2f },
        { JoystickAxes.Both, true, 60f, 20f, 1f, 0f },
        { JoystickAxes.Both, true, 50f, 40f, 1f, 1f },
        { JoystickAxes.Both, true, -10f, -60f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Drag_AxisOptionsAndSnapping_ShapeTheAxes(JoystickAxes axes, bool snap, float dx, float dy, float h, float v)
    {
        var (s, stick) = MakeStick(j =>
        {
            j.Axes = axes;
            j.SnapX = j.SnapY = snap;
        });

        s.Down(500, 900);
        s.Move(500 + dx, 900 + dy);

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }
}
