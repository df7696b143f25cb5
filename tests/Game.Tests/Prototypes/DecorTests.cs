/*
 * Checks small decorative components: a repeating rotation, a back-and-forth move, a constant
 * spinner, a camera-facing sign and the curve used for easing. BlendAt is tested first as a plain
 * function of elapsed time. The running tests then compare a transform with BlendAt of the game
 * clock, so they check that the component follows the clock and need no angles of their own.
 * Frames last 0.02 s, and the component tests switch objects, components or the time scale to see
 * what stops and what resumes.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Utility;

namespace Game.Tests.Prototypes;

public sealed class DecorTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly PrototypeGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// BlendAt takes a float, so the game's clock is narrowed to give the tests the time the
    /// components work from.
    /// </summary>
    private float Now => (float)game.App.Time.Time;

    /// <summary>
    /// The blend is the fractional part of elapsed × speed + offset: 1.5 × 0.5 = 0.75 stays, while
    /// 0.5 × 1 + 0.5 = 1 wraps to 0. The value 1 itself is not reached.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 2f, 0f)]
    [InlineData(0.5f, 0f, 1.5f, 0.75f)]
    [InlineData(1f, 0f, 0.25f, 0.25f)]
    [InlineData(1f, 0.5f, 0.25f, 0.75f)]
    [InlineData(1f, 0.5f, 0.5f, 0f)]
    public void RotateAnimation_BlendAt_IsASawtoothOfTheOffsetClock(float speed, float offset, float elapsed, float blend)
    {
        var rotate = new RotateAnimation { speed = speed, offset = offset };

        Assert.Equal(blend, rotate.BlendAt(elapsed), 5);
    }

    /// <summary>
    /// The blend rises to 1 and falls back over a cycle of 2 / speed seconds. At speed 2 and 0.75 s
    /// the clock reads 1.5, which is half way down again: 2 - 1.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 1.5f, 0.5f)]
    [InlineData(1f, 2f, 0f)]
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(2f, 0.75f, 0.5f)]
    public void SineMoveAnimation_BlendAt_IsATriangleWave(float speed, float elapsed, float blend)
    {
        var move = new SineMoveAnimation { speed = speed };

        Assert.Equal(blend, move.BlendAt(elapsed), 5);
    }

    [Fact]
    public void BlendAt_EaseOutsideZeroToOne_IsClamped()
    {
        // The line runs from -1 to 2, so it gives -0.7 at 0.1 and 1.7 at 0.9. Both lie outside the
        // range and come back as 0 and 1.
        var rotate = new RotateAnimation { speed = 1f, ease = FloatCurve.Linear(0f, -1f, 1f, 2f) };
        var move = new SineMoveAnimation { speed = 1f, ease = FloatCurve.Linear(0f, -1f, 1f, 2f) };

        Assert.Equal((0f, 1f), (rotate.BlendAt(0.1f), rotate.BlendAt(0.9f)));
        Assert.Equal((0f, 1f), (move.BlendAt(0.1f), move.BlendAt(0.9f)));
    }

    private RotateAnimation Rotator()
    {
        var go = game.Object("Fan");
        // Speed and angles are set while the object is inactive, so the animation does not start
        // with its default values.
        go.SetActive(false);
        var rotate = go.AddComponent<RotateAnimation>();
        (rotate.speed, rotate.from, rotate.to) = (0.25f, Vector3.Zero, new Vector3(0f, 80f, 0f));
        go.SetActive(true);
        return rotate;
    }

    private static float Yaw(Component c) => c.Transform.LocalEulerAngles.Y;

    [Fact]
    public void RotateAnimation_DisabledThenEnabled_StandsStillThenFollowsTheClockAgain()
    {
        var rotate = Rotator();
        game.App.StepFrames(10, Step);
        var running = (Yaw(rotate), 80f * rotate.BlendAt(Now));

        rotate.Enabled = false;
        // The angle is sampled two frames after the switch, so the comparison covers a time when
        // the component has already stopped.
        game.App.StepFrames(2, Step);
        var stopped = Yaw(rotate);
        game.App.StepFrames(20, Step);
        var stillStopped = Yaw(rotate);
        rotate.Enabled = true;
        game.App.StepFrames(3, Step);

        Assert.Equal(running.Item2, running.Item1, 3);
        Assert.Equal(stopped, stillStopped);
        // The angle matches the present clock and not the one at the pause: the rotation jumps
        // ahead to where it would have been.
        Assert.Equal(80f * rotate.BlendAt(Now), Yaw(rotate), 3);
    }

    [Fact]
    public void SineMoveAnimation_AfterItsFirstDisable_StaysStillForGood()
    {
        var go = game.Object("Bob");
        go.SetActive(false);
        var move = go.AddComponent<SineMoveAnimation>();
        (move.speed, move.startPos, move.endPos) = (0.5f, Vector3.Zero, new Vector3(0f, 2f, 0f));
        go.SetActive(true);
        game.App.StepFrames(10, Step);
        var running = (move.Transform.LocalPosition.Y, 2f * move.BlendAt(Now));

        // Unlike the rotation above, which takes up the clock again after being disabled, this
        // move does not resume when its object comes back.
        go.SetActive(false);
        go.SetActive(true);
        var frozen = move.Transform.LocalPosition;
        game.App.StepFrames(30, Step);

        Assert.Equal(running.Item2, running.Item1, 4);
        Assert.Equal(frozen, move.Transform.LocalPosition);
    }

    [Fact]
    public void SimpleRotator_NinetyAboutY_QuarterTurnPerSecondAndNoneAtTimeScaleZero()
    {
        var rotator = game.Object("Spinner").AddComponent<SimpleRotator>();
        rotator.rotationSpeed = new Vector3(0f, 90f, 0f);
        // The starting roll makes a turn about the object's own y axis differ from one about the
        // world's y axis.
        rotator.Transform.LocalRotation = Rotations.Euler(0f, 0f, 20f);

        // 50 frames of 0.02 s make one second, hence a turn of 90 degrees.
        game.App.StepFrames(50, Step);
        var turned = rotator.Transform.LocalRotation;
        game.App.Time.TimeScale = 0f;
        game.App.StepFrames(50, Step);

        // About its own y: the roll it started with stays under the turn.
        var expected = Rotations.Euler(0f, 0f, 20f) * Rotations.Euler(0f, 90f, 0f);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, turned)), 4);
        Assert.Equal(turned, rotator.Transform.LocalRotation);
    }

    [Fact]
    public void Billboard_MainCamera_FacesTheWayTheCameraFacesAndFindsANewOneWhenItGoes()
    {
        var board = game.Object("Sign").AddComponent<Billboard>();
        // Placed off to the side, the sign would face another way if it looked at the camera's
        // position instead of copying its direction.
        board.Transform.Position = new Vector3(5f, 1f, 3f);
        Camera MainCamera(float yaw)
        {
            var go = game.Object("Camera " + yaw);
            go.Tag = Camera.MainCameraTag;
            go.Transform.Rotation = Rotations.Euler(20f, yaw, 0f);
            return go.AddComponent<Camera>();
        }
        var first = MainCamera(30f);
        board.OnSceneLoadComplete();

        game.App.Step(Step);
        var facing = Vector3.Dot(board.Transform.Forward, first.Transform.Forward);
        // The object has to be gone before the next frame, so that the sign finds its camera
        // missing and looks for the new one.
        EngineObject.DestroyImmediate(first.GameObject);
        var second = MainCamera(-60f);
        game.App.Step(Step);

        Assert.Equal(1f, facing, 4);
        Assert.Same(second, board.Cam);
        Assert.Equal(1f, Vector3.Dot(board.Transform.Forward, second.Transform.Forward), 4);
    }

    [Fact]
    public void Billboard_NoCamera_DoesNothingAndLogsNothing()
    {
        var board = game.Object("Sign").AddComponent<Billboard>();
        board.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        // The count is taken before the sign is started, so a warning from the start or from any
        // of the three frames would show.
        var lines = game.Game.Log.Lines.Count;

        board.OnSceneLoadComplete();
        game.App.StepFrames(3, Step);

        Assert.Null(board._Cam);
        Assert.Equal(45f, board.Transform.EulerAngles.Y, 3);
        Assert.Equal(lines, game.Game.Log.Lines.Count);
    }

    /// <summary>
    /// Times before the first key and after the last give the value of the nearest key: -3 reads 0
    /// and 4 reads 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 1f)]
    public void FloatCurve_LinearKeys_EvaluateOnTheLineAndHoldTheEnds(float time, float value)
    {
        Assert.Equal(value, FloatCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);
    }

    [Fact]
    public void FloatCurve_FlatTangentsAndEmpty_EaseInOutAndReadZero()
    {
        var ease = FloatCurve.EaseInOut(0f, 0f, 2f, 1f);

        // With flat ends the curve follows 3t² - 2t³ over the normalised time. At 0.5 of 2, t =
        // 0.25 gives 0.1875 - 0.03125 = 0.15625, and t = 0.75 mirrors it at 0.84375.
        Assert.Equal((0.15625f, 0.5f, 0.84375f), (ease.Evaluate(0.5f), ease.Evaluate(1f), ease.Evaluate(1.5f)));
        Assert.Equal(0f, new FloatCurve().Evaluate(0.3f));
    }
}
