/*
 * Checks the on-screen joystick: the axis it raises, where it puts its handle and base, and how it
 * shows and hides the base. Most tests set the control's fields, call Initialize, then call
 * PointerDown, Drag and PointerUp directly; a few send pointer events through the rig's scripted
 * source and step the app, which also covers hit testing. Results are read from the rig's event
 * list, which holds copies of the values, and from the handle and base transforms. Fields have to
 * be set before Initialize.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Services.Input;

public sealed class JoystickTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private readonly InputRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Compares by distance, so small rounding errors pass. A NaN in the actual vector fails,
    /// because NaN is not less than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Sets range and moveable on each call, overwriting what a test put there itself. The graphics
    /// and animation fields are left alone, so a test sets those before calling this.
    /// </summary>
    private void Initialize(float range = 75f, bool moveable = false)
    {
        rig.Joystick.handlerRange = range;
        rig.Joystick.moveable = moveable;
        rig.Joystick.Initialize();
    }

    // Down at (500, 500) on a 1080 × 1920 control, whose base then sits at (500, 500) − (540, 960) from its middle.
    [Theory]
    [InlineData(false, 650f, 500f, 1f, 0f, 75f, 0f, -40f, -460f)]          // twice the range: clamped, base stays
    [InlineData(true, 650f, 500f, 1f, 0f, 75f, 0f, 35f, -460f)]            // the same, moveable: the base is dragged along
    [InlineData(false, 575f, 500f, 1f, 0f, 75f, 0f, -40f, -460f)]          // exactly at the range: neither clamped nor moved
    [InlineData(true, 575f, 500f, 1f, 0f, 75f, 0f, -40f, -460f)]
    [InlineData(false, 530f, 460f, 0.4f, -0.5333333f, 30f, -40f, -40f, -460f)] // inside the range
    [InlineData(false, -100f, 2500f, -0.3321251f, 0.9432353f, -24.909384f, 70.74265f, -40f, -460f)] // off screen: clamped to the edge first
    public void Drag_OneStep_RaisesTheAxisAndPlacesHandleAndBase(bool moveable, float x, float y, float axisX, float axisY,
        float handleX, float handleY, float baseX, float baseY)
    {
        // Worked rows, with a range of 75: 650 is 150 from the press, so the axis is cut to 1 and
        // the handle to 75; a moveable base takes up the other 75, from −40 to 35. (530, 460) is
        // (30, −40) away, giving 30/75 = 0.4 and −40/75 = −0.533. (−100, 2500) first becomes (0,
        // 1920), an offset of (−500, 1420), whose direction is (−0.332, 0.943); without that step
        // the direction would differ.
        Initialize(moveable: moveable);

        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Joystick.Drag(new Vector2(x, y));

        Assert.Equal(["start", "drag"], rig.Events.Select(e => e.Kind));
        Near(Vector3.Zero, rig.Events[0].Value);
        Near(new Vector3(axisX, axisY, 0), rig.Events[1].Value);
        Near(new Vector3(handleX, handleY, 0), rig.Handle.LocalPosition);
        Near(new Vector3(baseX, baseY, 0), rig.BasePosition);
    }

    /// <summary>
    /// The first drag overshoots by 75 and pulls the centre from (500, 500) to (575, 500). The
    /// second point is then (0, 30) from the centre, so the axis is 30/75 = 0.4 upwards with no
    /// sideways part. Measured from the press it would be (75, 30) and would clamp.
    /// </summary>
    [Fact]
    public void Drag_MoveableAfterTheCentreMoved_MeasuresFromTheNewCentre()
    {
        Initialize(moveable: true);
        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Joystick.Drag(new Vector2(650, 500));

        rig.Joystick.Drag(new Vector2(575, 530));

        Near(new Vector3(0, 0.4f, 0), rig.Events[^1].Value);
        Near(new Vector3(0, 30, 0), rig.Handle.LocalPosition);
    }

    [Fact]
    public void Hold_DownDragUpDown_StartsFromZeroEachTimeAndFinishesWithZero()
    {
        Initialize();

        rig.Joystick.PointerDown(new Vector2(500, 500));
        // 60 up from the press, inside the range of 75: 60/75 = 0.8.
        rig.Joystick.Drag(new Vector2(500, 560));
        rig.Joystick.PointerUp();
        rig.Joystick.PointerDown(new Vector2(100, 100));

        Assert.Equal(["start", "drag", "finish", "start"], rig.Events.Select(e => e.Kind));
        Near(new Vector3(0, 0.8f, 0), rig.Events[1].Value);
        Near(Vector3.Zero, rig.Events[2].Value);
        Near(Vector3.Zero, rig.Events[3].Value);
        Assert.Equal(Vector2.Zero, rig.Joystick.InputData);
        // The handle keeps its last place until the next down, which centres it.
        Near(Vector3.Zero, rig.Handle.LocalPosition);
    }

    /// <summary>
    /// A listener may keep the record of a press or release, but not that of a drag: the next drag
    /// step overwrites the same object. This is why the rig copies x, y and z as each event
    /// arrives.
    /// </summary>
    [Fact]
    public void Hold_KeptRecords_PressAndReleaseEachGetANewOneWhileDragStepsShareOne()
    {
        Initialize();
        var kept = new List<BaseArgs?>();
        rig.Game.Bus.Register(EventTypes.OnHoldStart, kept.Add, false);
        rig.Game.Bus.RegisterOnStationary(kept.Add, false);
        rig.Game.Bus.Register(EventTypes.OnHoldFinish, kept.Add, false);

        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Joystick.Drag(new Vector2(500, 560));
        rig.Joystick.Drag(new Vector2(500, 530));
        rig.Joystick.PointerUp();
        rig.Joystick.PointerDown(new Vector2(100, 100));

        // The kept list holds press, drag, drag, release, press. Index 2 is the second drag, the
        // same object as index 1, so leaving it out must give four distinct records.
        Assert.Same(kept[1], kept[2]);
        Assert.Equal(4, kept.Where((_, i) => i != 2).Distinct().Count());
        // What the press said stays said after the drag moved on.
        var press = Assert.IsType<Vector3Args>(kept[0]);
        Assert.Equal((0f, 0f, 0f), (press.x, press.y, press.z));
    }

    /// <summary>
    /// Dividing the offset by a range of zero, below zero or NaN would give an infinite, reversed
    /// or NaN axis, which would then spread into the transforms. The control has to report a zero
    /// axis instead.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(-5f, true)]
    [InlineData(float.NaN, false)]
    public void Drag_NoUsableRange_StaysFinite(float range, bool moveable)
    {
        Initialize(range, moveable);

        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Joystick.Drag(new Vector2(700, 900));

        var axis = rig.Events[^1].Value;
        Assert.Equal(Vector3.Zero, axis);
        Assert.True(float.IsFinite(rig.Handle.LocalPosition.X) && float.IsFinite(rig.BasePosition.X));
        // With no range a moveable base simply follows the pointer.
        if (moveable) Near(new Vector3(700 - 540, 900 - 960, 0), rig.BasePosition);
    }

    /// <summary>
    /// The rect is changed after Initialize, so a size remembered from the start would be out of
    /// date. With a size of zero there is no area to map onto, and the base has to sit at the
    /// middle with finite numbers.
    /// </summary>
    [Fact]
    public void Drag_RectResizedOrEmpty_MapsOntoTheRectAsItIsNow()
    {
        Initialize();
        var rect = rig.Joystick.GameObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(540, 960);

        rig.Joystick.PointerDown(new Vector2(540, 960));
        Near(Vector3.Zero, rig.BasePosition);

        rect.SizeDelta = Vector2.Zero;
        rig.Joystick.Drag(new Vector2(900, 100));
        rig.Joystick.PointerDown(new Vector2(900, 100));

        Assert.All(rig.Events, e => Assert.True(float.IsFinite(e.Value.X) && float.IsFinite(e.Value.Y)));
        Near(Vector3.Zero, rig.BasePosition);
    }

    [Fact]
    public void Visibility_Animated_ShowsAndHidesInRealTimeAndAHideStopsAShowWhereItStands()
    {
        rig.Joystick.showGraphics = true;
        rig.Joystick.animated = true;
        rig.Joystick.showEase = Ease.OutBack;
        rig.Joystick.hideEase = Ease.InBack;
        Initialize();
        Assert.Equal(Vector3.Zero, rig.Background.Transform.LocalScale);
        // Stops game time, so only tweens that run on real time can finish below.
        rig.Game.App.Time.TimeScale = 0f;
        // The base starts hidden by its scale alone; one hold brings its alpha down too.
        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Joystick.PointerUp();
        // Longer than the show or hide takes, so the animation has ended when the alpha is read.
        rig.Game.App.StepSeconds(2.1f);
        Assert.Equal(0f, rig.Background.Alpha);

        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Game.App.StepSeconds(1f);
        var halfway = rig.Background.Alpha;
        rig.Joystick.PointerUp();
        // A single frame into the hide, the alpha must be just under where the show had got to. A
        // hide that began from full alpha, or a show still running beside it, would break the
        // upper bound below.
        rig.Game.App.Step(1f / 60f);
        var hiding = rig.Background.Alpha;
        rig.Game.App.StepSeconds(2f);

        Assert.InRange(halfway, 0.1f, 0.99f);
        Assert.InRange(hiding, 0.01f, halfway - 0.001f);
        Assert.Equal(0f, rig.Background.Alpha);
        Assert.Equal(Vector3.Zero, rig.Background.Transform.LocalScale);

        // A full show after the interrupted one proves that the stopped tween left nothing behind
        // to hold back alpha or scale.
        rig.Joystick.PointerDown(new Vector2(500, 500));
        rig.Game.App.StepSeconds(2.1f);
        Assert.Equal(1f, rig.Background.Alpha);
        Near(Vector3.One, rig.Background.Transform.LocalScale);
    }

    /// <summary>
    /// Without animation the base is switched through its active flag, not its alpha. Initialize
    /// leaves it active, and it first goes off on a release, even one with no press before it.
    /// </summary>
    [Fact]
    public void Visibility_GraphicsWithoutAnimation_ActivatesTheBase()
    {
        rig.Joystick.showGraphics = true;
        Initialize();
        Assert.True(rig.Background.GameObject.ActiveSelf);

        rig.Joystick.PointerUp();
        Assert.False(rig.Background.GameObject.ActiveSelf);
        rig.Joystick.PointerDown(new Vector2(10, 10));
        Assert.True(rig.Background.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With graphics off the base stays active and is hidden by alpha alone; a press and a second
    /// of frames must not bring it back.
    /// </summary>
    [Fact]
    public void Initialize_NoGraphics_HidesTheBaseByAlphaAndNeverShowsIt()
    {
        Initialize();
        rig.Joystick.PointerDown(new Vector2(10, 10));
        rig.Game.App.StepSeconds(1f);

        Assert.Equal(0f, rig.Background.Alpha);
        Assert.True(rig.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void InputManager_Initialize_StartsTheControlAndThePointerDrivesIt()
    {
        var manager = rig.Game.Object("InputManager").AddComponent<InputManager>();
        manager.controlSystem = rig.Joystick;
        // Turned off first, so the check below proves that the manager's Initialize turns it on;
        // until then the control can't be hit by the pointer.
        rig.Joystick.GetComponent<Image>()!.RaycastTarget = false;

        manager.Initialize();
        DragThroughTheEventSystem();

        Assert.True(rig.Joystick.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(["start", "drag", "finish"], rig.Events.Select(e => e.Kind));
        // The drag of (40, 30) is 50 long, inside the range of 75, so it is divided but not
        // clamped.
        Near(new Vector3(40f / 75f, 30f / 75f, 0), rig.Events[1].Value);
    }

    /// <summary>
    /// The object is live before it has been started, so pointer events can reach it early. They
    /// must raise no hold event and write no log line, and must not keep the first real hold from
    /// working.
    /// </summary>
    [Fact]
    public void Pointer_BeforeInitialize_IsIgnoredWithoutAnErrorUntilTheControlStarts()
    {
        var log = new CaptureLogSink();
        using var capture = Log.CaptureThread(log);

        DragThroughTheEventSystem();
        Assert.Empty(rig.Events);
        Assert.Empty(log.Lines);

        Initialize();
        DragThroughTheEventSystem();
        Assert.Equal(["start", "drag", "finish"], rig.Events.Select(e => e.Kind));
    }

    // Down at the centre, a drag of (40, 30), and up, a frame each.
    private void DragThroughTheEventSystem()
    {
        // The source hands over its whole queue on one frame, so stepping between the calls is
        // what puts down, move and up on frames of their own.
        rig.Pointer.Down(540, 960);
        rig.Game.App.Step(1f / 60f);
        rig.Pointer.Move(580, 990);
        rig.Game.App.Step(1f / 60f);
        rig.Pointer.Up(580, 990);
        rig.Game.App.Step(1f / 60f);
    }

    /// <summary>
    /// Initialize has already turned the control on, so SetInput(false) must undo that: the press
    /// raises nothing, and the base shown by showGraphics goes inactive.
    /// </summary>
    [Fact]
    public void SetInput_False_StopsThePointerAndHidesTheBase()
    {
        rig.Joystick.showGraphics = true;
        Initialize();

        rig.Joystick.SetInput(false);
        rig.Pointer.Down(540, 960);
        rig.Game.App.Step(1f / 60f);

        Assert.False(rig.Background.GameObject.ActiveSelf);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// A manager with no control assigned has to fail at start-up, not at the first touch.
    /// </summary>
    [Fact]
    public void InputManager_NoControl_Throws()
    {
        var manager = rig.Game.Object("InputManager").AddComponent<InputManager>();

        Assert.Throws<InvalidOperationException>(manager.Initialize);
    }
}
