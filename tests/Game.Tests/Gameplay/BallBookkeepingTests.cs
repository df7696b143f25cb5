/*
 * Checks how IngameManager keeps its list of balls in play and when losing the last one raises
 * LevelFail, and that FloorCleaner switches off what reaches the floor. The constructor puts the
 * manager on a new rig and steps once, so it is there before a test makes its balls. Tests then
 * arm or disarm the fail through EventRunner, take balls away by deactivating, exploding or
 * RemoveDirect, and read the outcome from the rig's event counts and the BallControllers list.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Qorvanel.Managers.Events;

namespace Game.Tests.Gameplay;

public sealed class BallBookkeepingTests : IDisposable
{
    private readonly PlayRig rig = new(withPool: true);
    private readonly IngameManager bookkeeping;

    public BallBookkeepingTests()
    {
        bookkeeping = rig.Object("IngameManager").AddComponent<IngameManager>();
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private BallController[] Parked(int count)
    {
        var balls = Enumerable.Range(0, count).Select(i => rig.Ball(new Vector3(i, 0, 0))).ToArray();
        // Without gravity the balls stay where they are put, one unit apart, and leave play only
        // when a test removes them.
        foreach (var ball in balls) ball.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        return balls;
    }

    [Theory]
    // when the balls leave: "before" LevelStart, "armed" after it, "left" after LoadSceneStart; fails expected
    [InlineData("before", 0)]
    [InlineData("armed", 1)]
    [InlineData("left", 0)]
    public void RemoveBall_LastBallLeaves_FailsOnlyWhileArmedAndOnce(string when, int fails)
    {
        var balls = Parked(3);
        if (when != "before") EventRunner.LevelStart();
        if (when == "left") EventRunner.LoadSceneStart(true);

        balls[0].GameObject.SetActive(false);
        balls[1].Explode();
        // Two of the three have left, by two different routes, and one is still in play, so even
        // an armed level must not have failed yet.
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
        balls[2].GameObject.SetActive(false);
        // Balls that come and go after the fail do not fail the level again.
        var late = rig.Ball(new Vector3(5, 0, 0));
        late.GameObject.SetActive(false);

        Assert.Equal(fails, rig.Count(EventTypes.LevelFail));
        Assert.Empty(bookkeeping.BallControllers);
    }

    [Fact]
    public void AddBall_EnabledAgain_TracksEachBallOnceInOrder()
    {
        var balls = Parked(2);
        // The ball is already tracked from being made, so this add must not list it twice.
        // Switching it off and on then moves it to the end, which gives 1, 0.
        bookkeeping.AddBall(balls[0]);
        balls[0].GameObject.SetActive(false);
        balls[0].GameObject.SetActive(true);

        Assert.Equal([balls[1], balls[0]], bookkeeping.BallControllers);
    }

    [Fact]
    public void RemoveDirect_ExplodesTheLatestTrackedBallAndFailsWhenItWasTheLast()
    {
        var balls = Parked(2);
        EventRunner.LevelStart();

        bookkeeping.RemoveDirect();
        Assert.False(balls[1].GameObject.ActiveSelf);
        Assert.True(balls[0].GameObject.ActiveSelf);
        bookkeeping.RemoveDirect();
        // Nothing is left to explode on this third call, and it must not raise a second fail.
        bookkeeping.RemoveDirect();

        Assert.Equal(1, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void FloorCleaner_BallsAndFallingPlates_SwitchesThemOff()
    {
        // Sized before it is enabled, as a scene file does.
        var floor = rig.Object("Floor", new Vector3(0, -5, 0));
        floor.SetActive(false);
        var trigger = floor.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(20, 1);
        floor.AddComponent<FloorCleaner>();
        floor.SetActive(true);
        var plate = rig.Object("Plate", new Vector3(5, 0, 0));
        // The trigger sits on the child socket, yet the plate above it is what must be switched
        // off.
        var socket = rig.Object("Socket", default, plate.Transform, tag: SocketController.SocketTag);
        socket.AddComponent<CircleCollider2D>().IsTrigger = true;
        var ball = rig.Ball(new Vector3(0, -3, 0));
        EventRunner.LevelStart();

        rig.Seconds(1f);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Count(EventTypes.LevelFail));
        Assert.True(plate.ActiveSelf);

        plate.Transform.Position = new Vector3(5, -5, 0);
        rig.Step(2);
        Assert.False(plate.ActiveSelf);
    }
}
