/*
 * Checks a character steered by an on-screen joystick, and an object that copies its carrier's
 * pose. The constructor builds the whole chain by hand: scripted pointer, canvas, joystick,
 * character body and a model with an animator. It ends with one frame, so each test begins with
 * everything started. Push then feeds the pointer, the joystick turns that into snapped axes, and
 * the movement turns the axes into position, heading and animator parameters. The stick has an
 * effect after LevelStart is raised, so the moving tests raise it first.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Objects;
using Engine.Physics3D;
using Engine.UI;
using Engine.UI.Controls;
using Game.Tests.Services.Input;
using Qorvanel.Managers.Events;

namespace Game.Tests.Prototypes;

public sealed class CharacterTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly PrototypeGame game = new();
    private readonly ScriptedPointer pointer = new();
    private readonly DynamicJoystick stick;
    private readonly CharacterMovement movement;
    private readonly Animator animator;

    public CharacterTests()
    {
        // The CreateUi calls below are not given an app, so this one has to be made current before
        // them.
        game.App.MakeCurrent();
        InputModule.Of(game.App).SetSource(pointer);
        var canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
        var area = GameObject.CreateUi("Stick", canvas.Transform);
        area.RectTransform!.Stretch();
        area.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
        stick = area.AddComponent<DynamicJoystick>();
        var background = GameObject.CreateUi("Base", area.Transform).RectTransform!;
        background.SizeDelta = new Vector2(200, 200);
        stick.Background = background;
        stick.Handle = GameObject.CreateUi("Handle", background).RectTransform!;
        // The package snaps the axes to −1, 0, 1, as the character's stick is set up.
        (stick.SnapX, stick.SnapY) = (true, true);

        var body = game.Object("Character");
        body.Transform.Position = new Vector3(0f, CharacterMovement.Height, 0f);
        body.AddComponent<CharacterController>();
        var model = game.Object("Model", body.Transform);
        animator = model.AddComponent<Animator>();
        // The tests read these two parameters back to see what the movement told the model.
        animator.controller = new AnimatorController
        {
            parameters =
            [
                new AnimatorParameter { name = "Run", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float },
            ],
        };
        movement = body.AddComponent<CharacterMovement>();
        movement.dynamicJoystick = stick;
        movement.Anim = animator;
        // The test numbers rest on these values: the speed sets the distance per frame and the
        // smoothing time sets how soon the heading settles.
        movement.PlayerScriptable = new PlayerScriptable { Speed = 10f, turnSmoothTime = 0.2f };
        movement.OnSceneLoadComplete();
        game.App.Step(Step);
    }

    public void Dispose() => game.Dispose();

    private Vector3 Position => movement.Transform.Position;

    // Down at the screen's centre, then one step to an offset: the stick reads the offset's snapped direction.
    private void Push(float dx, float dy)
    {
        // The press and the move need a frame each, because the stick measures its direction from
        // where the press began. The pointer is not released, so the stick stays pushed for as
        // long as a test keeps stepping.
        pointer.Down(540, 960);
        game.App.Step(Step);
        pointer.Move(540 + dx, 960 + dy);
        game.App.Step(Step);
    }

    [Fact]
    public void Update_BeforeLevelStart_StickHasNoEffect()
    {
        // The turn of 30 degrees and the running flag are marks that the movement would overwrite
        // if it acted on the stick.
        movement.Transform.Rotation = Engine.Mathematics.Rotations.Euler(0f, 30f, 0f);
        animator.SetBool("Run", true);

        Push(100, 100);

        Assert.Equal((1f, 1f), (stick.Horizontal, stick.Vertical));
        Assert.Equal(new Vector3(0f, CharacterMovement.Height, 0f), Position);
        Assert.True(animator.GetBool("Run"));
        Assert.Equal(30f, movement.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Update_BothAxesOneSpeed10Step002_MovesByFourHundredthsAndPinsTheHeight()
    {
        EventRunner.LevelStart();
        var before = Position;

        Push(100, 100);

        var moved = Position - before;
        // The press frame has no offset, so the distance comes from the second frame of Push
        // alone.
        Assert.Equal(0.04f, moved.X, 5);
        Assert.Equal(0.04f, moved.Z, 5);
        Assert.Equal(CharacterMovement.Height, Position.Y);
        Assert.Equal(0.7071f, animator.GetFloat("Speed"), 4);
        Assert.True(animator.GetBool("Run"));
        // Both axes at 1 point to 45 degrees. RotAngle holds that goal at once, while the body has
        // just begun to turn toward it.
        Assert.Equal(45f, movement.RotAngle, 4);
        Assert.InRange(movement.Transform.EulerAngles.Y, 0.1f, 45f);
    }

    [Fact]
    public void Update_StickAlongOneAxis_CountsAsNoInput()
    {
        EventRunner.LevelStart();
        // The turned model and the running flag must both be put back by the idle branch, which
        // shows that it was taken although one axis reads 1.
        animator.Transform.LocalRotation = Engine.Mathematics.Rotations.Euler(0f, 90f, 0f);
        animator.SetBool("Run", true);
        var before = Position;

        Push(100, 0);

        Assert.Equal((1f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.Equal(before, Position);
        Assert.False(animator.GetBool("Run"));
        Assert.Equal(Quaternion.Identity, animator.Transform.LocalRotation);
        Assert.Equal(0f, movement.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Update_HeldForASecond_SettlesOnTheStickHeading()
    {
        EventRunner.LevelStart();

        Push(-100, -100);
        for (var i = 0; i < 60; i++) game.App.Step(Step);

        Assert.Equal(-135f, movement.RotAngle, 3);
        // -135 and 225 degrees are the same heading, 360 apart: RotAngle keeps the signed form and
        // the transform reports the positive one.
        Assert.Equal(225f, movement.Transform.EulerAngles.Y, 1);
        Assert.Equal(CharacterMovement.Height, Position.Y);
    }

    /// <summary>
    /// The difference is brought into half a turn before smoothing: from 170 to -135 it is -305,
    /// which becomes +55 and lands on 225. The result may leave the range 0 to 360, as 350 to 10
    /// gives 370. An exact half turn goes upward.
    /// </summary>
    [Theory]
    [InlineData(170f, -135f, 225f)]
    [InlineData(10f, -10f, -10f)]
    [InlineData(350f, 10f, 370f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 90f, 90f)]
    public void Turn_AnyTarget_TakesTheShortWayRound(float current, float target, float landsOn)
    {
        var velocity = 0f;

        // A tiny smoothing time over a whole second lands on the target, wherever the short way leads.
        var heading = CharacterMovement.Turn(current, target, ref velocity, 0.0001f, 1f);

        Assert.Equal(landsOn, heading, 3);
    }

    [Fact]
    public void StackFollow_EveryFrame_CopiesTheCarriersWorldPose()
    {
        var carrier = game.Object("Carrier").Transform;
        carrier.Position = new Vector3(1f, 2f, 3f);
        carrier.Rotation = Engine.Mathematics.Rotations.Euler(0f, 40f, 0f);
        var follower = game.Object("Box", game.Object("Elsewhere").Transform).AddComponent<StackFollow>();
        // The follower's parent stands elsewhere, so copying the local pose instead of the world
        // pose would leave it 4 units off.
        follower.Transform.Parent!.Position = new Vector3(-4f, 0f, 0f);
        follower.StackPos = carrier;

        game.App.Step(Step);

        Assert.Equal(carrier.Position, follower.Transform.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(carrier.Rotation, follower.Transform.Rotation)), 5);
    }
}
