/*
 * Runs small 2D scenes through the engine and checks which trigger contacts begin, how often, and
 * what handlers may do while contacts are being delivered. A test makes the App first, builds
 * boxes and balls with Scene2D, adds TriggerLog components, then advances the world with app.Run.
 * A TriggerLog keeps the objects it met in Seen and passes the other collider to OnHit, which is
 * how tests act from inside a handler. The IgnoreCollision tests set or lift the ignore for one
 * pair of colliders and read the outcome from the log or from where the ball ends up.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Tests.Physics3D;
using Physics2DFacade = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>
    /// Seen is compared as a whole list, so a second begin for the same pair fails the test just as
    /// a missing one does. The final height shows the trigger reported the ball without holding it
    /// up.
    /// </summary>
    [Fact]
    public void Step_BallDroppedOntoBoxTrigger_RaisesExactlyOneBeginOnEachObject()
    {
        var app = new App();
        var trigger = Scene2D.Box("trigger", Vector2.Zero, new Vector2(2f, 0.5f), trigger: true);
        var ball = Scene2D.Ball("ball", new Vector2(0f, 2f));
        var onTrigger = trigger.AddComponent<TriggerLog>();
        var onBall = ball.AddComponent<TriggerLog>();

        app.Run(150);

        Assert.Equal([ball], onTrigger.Seen);
        Assert.Equal([trigger], onBall.Seen);
        Assert.True(ball.Transform.Position.Y < -3f, "the ball should fall through a trigger");
    }

    /// <summary>
    /// The floor covers x from -10 to 10 and y from -5.5 to -4.5, so both rows put the socket
    /// inside it. At x = 5 the socket is well away from the centre, so that row fails if pairs are
    /// found with a size smaller than the 20 units given. The first two frames run with the socket
    /// 10 units above, so the contact has to come from the move.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void StaticTrigger_ResizedAfterEnable_SeesABodilessColliderMovedOverItsFarEnd(float x)
    {
        var app = new App();
        var floor = Scene2D.Box("floor", new Vector2(0f, -5f), new Vector2(20f, 1f), trigger: true);
        var log = floor.AddComponent<TriggerLog>();
        var socket = Scene2D.Ball("socket", new Vector2(x, 5f), body: false);
        app.Run(2);
        socket.Transform.Position = new Vector3(x, -5f, 0f);
        app.Run(3);
        Assert.Equal([socket], log.Seen);
    }

    /// <summary>
    /// The roles of the test above are swapped: the static box is solid and the moved ball is the
    /// trigger. Neither has a body, so the move through the Transform alone must bring the pair
    /// together.
    /// </summary>
    [Fact]
    public void StaticCollider_ResizedAfterEnable_IsSeenByATriggerMovedOverItsFarEnd()
    {
        var app = new App();
        var shelf = Scene2D.Box("shelf", new Vector2(0f, -5f), new Vector2(20f, 1f));
        var probe = Scene2D.Ball("probe", new Vector2(5f, 5f), body: false);
        probe.GetComponent<Collider2D>()!.IsTrigger = true;
        var log = probe.AddComponent<TriggerLog>();
        app.Run(2);
        probe.Transform.Position = new Vector3(5f, -5f, 0f);
        app.Run(3);
        Assert.Equal([shelf], log.Seen);
    }

    /// <summary>
    /// The ignore is set before the first step, so no contact may ever begin. Reading it back after
    /// 150 frames shows that stepping the world does not wear it off.
    /// </summary>
    [Fact]
    public void IgnoreCollision_BeforeTheDrop_StopsTheContact()
    {
        var app = new App();
        var trigger = Scene2D.Box("trigger", Vector2.Zero, new Vector2(2f, 0.5f), trigger: true);
        var ball = Scene2D.Ball("ball", new Vector2(0f, 2f));
        var log = trigger.AddComponent<TriggerLog>();
        Physics2DFacade.IgnoreCollision(ball.GetComponent<Collider2D>()!, trigger.GetComponent<Collider2D>()!);

        app.Run(150);

        Assert.Empty(log.Seen);
        Assert.True(Physics2DFacade.GetIgnoreCollision(ball.GetComponent<Collider2D>()!, trigger.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void IgnoreCollision_WhileResting_BallDropsThroughSolidBox()
    {
        var app = new App();
        var floor = Scene2D.Box("floor", Vector2.Zero, new Vector2(4f, 0.5f));
        var ball = Scene2D.Ball("ball", new Vector2(0f, 1f));
        app.Run(100);
        // The box's top is at 0.25, so a resting ball has its centre one radius above that. This
        // check proves a contact is live before the ignore is set; without it the drop could pass
        // with a ball that never landed.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.4f);

        Physics2DFacade.IgnoreCollision(ball.GetComponent<Collider2D>()!, floor.GetComponent<Collider2D>()!);
        app.Run(50);

        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");
    }

    /// <summary>
    /// The ignore belongs to the pair and must outlast changes of IsTrigger. In the last row the
    /// floor is solid, gets the ignore, turns trigger, loses the ignore and turns solid again, so
    /// the ball must rest on it at 0.3 to 0.4. In the other rows the ignore is still set at the end
    /// and the ball must pass below -1.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // ignored while the floor was a trigger, then the floor turns solid
    [InlineData(true, true)]    // ignored while solid, the floor turns trigger and back
    [InlineData(true, false)]   // the same, but the ignore is lifted while the floor is a trigger
    public void IgnoreCollision_FloorTurnsTriggerOrSolidAfterwards_IgnoreStillDecides(bool solidFirst, bool keepIgnore)
    {
        var app = new App();
        var floor = Scene2D.Box("floor", Vector2.Zero, new Vector2(4f, 0.5f), trigger: !solidFirst);
        var ball = Scene2D.Ball("ball", new Vector2(0f, 1f), body: false);
        app.Run(2);
        var floorCollider = floor.GetComponent<Collider2D>()!;
        var ballCollider = ball.GetComponent<Collider2D>()!;
        Physics2DFacade.IgnoreCollision(ballCollider, floorCollider);
        if (solidFirst) floorCollider.IsTrigger = true;
        if (!keepIgnore) Physics2DFacade.IgnoreCollision(ballCollider, floorCollider, ignore: false);
        floorCollider.IsTrigger = false;
        // Until now the ball had no body and stayed at y = 1 while the flags changed. Adding the
        // body last starts the fall only once the pair is in its final state.
        ball.AddComponent<Rigidbody2D>();

        app.Run(80);

        if (keepIgnore) Assert.True(ball.Transform.Position.Y < -1f, $"the ignored ball should drop through, at {ball.Transform.Position}");
        else Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.4f);
    }

    /// <summary>
    /// An ignore lasts only while the collider stays enabled. The first contact sets it from inside
    /// the handler, disabling the ball clears it, and the second fall must then add a second entry
    /// to Seen.
    /// </summary>
    [Fact]
    public void IgnoreCollision_ColliderDisabledAndReused_MeetsTheTriggerAgain()
    {
        var app = new App();
        var trigger = Scene2D.Box("trigger", Vector2.Zero, new Vector2(2f, 0.5f), trigger: true);
        var ball = Scene2D.Ball("ball", new Vector2(0f, 1f));
        var log = trigger.AddComponent<TriggerLog>();
        // Ignore on the first contact, as a lens does.
        log.OnHit = other => Physics2DFacade.IgnoreCollision(other, trigger.GetComponent<Collider2D>()!);
        app.Run(60);
        Assert.Single(log.Seen);

        // Back to the pool and out again above the trigger: the ignore went with the disable.
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.SetActive(true);
        Assert.False(Physics2DFacade.GetIgnoreCollision(ball.GetComponent<Collider2D>()!, trigger.GetComponent<Collider2D>()!));
        app.Run(60);

        Assert.Equal(2, log.Seen.Count);
    }

    /// <summary>
    /// Row and column come from i: ball 999 has x = -25 + 49 = 24 and y = 19 × 0.5 = 9.5. The
    /// trigger spans x from -30 to 30, so each column falls through it, and 200 frames must be
    /// enough for the top row to arrive.
    /// </summary>
    [Fact]
    public void Step_ThousandBallsThroughOneTrigger_DeliverEachContactOnce()
    {
        var app = new App();
        var trigger = Scene2D.Box("trigger", new Vector2(0f, -2f), new Vector2(60f, 1f), trigger: true);
        var log = trigger.AddComponent<TriggerLog>();
        var balls = new List<TriggerLog>();
        for (var i = 0; i < 1000; i++)
        {
            // 50 columns × 20 rows, far enough apart that falling balls never touch.
            var ball = Scene2D.Ball($"ball{i}", new Vector2(-25f + i % 50, i / 50 * 0.5f), radius: 0.1f);
            balls.Add(ball.AddComponent<TriggerLog>());
        }

        app.Run(200);

        // The two counts work together: 1000 entries that are also 1000 different objects leave no
        // room for a ball missed and another reported twice.
        Assert.Equal(1000, log.Seen.Count);
        Assert.Equal(1000, log.Seen.Distinct().Count());
        Assert.All(balls, b => Assert.Equal([trigger], b.Seen));
    }

    [Fact]
    public void Handler_ActivatesPooledBallInsideTrigger_NeitherThrowsNorLosesEvents()
    {
        // Capturing starts before the App is made. An exception in a handler is logged rather than
        // thrown out of app.Run, so the empty log at the end is what proves that nothing threw.
        using var log = new LogCapture();
        var app = new App();
        var trigger = Scene2D.Box("lens", Vector2.Zero, new Vector2(4f, 0.5f), trigger: true);
        var onTrigger = trigger.AddComponent<TriggerLog>();
        var pooled = Scene2D.Ball("pooled", new Vector2(5f, 5f));
        var onPooled = pooled.AddComponent<TriggerLog>();
        pooled.SetActive(false);
        // Two balls reach the trigger in the same step.
        var a = Scene2D.Ball("a", new Vector2(-1f, 1f));
        var b = Scene2D.Ball("b", new Vector2(1f, 1f));
        onTrigger.OnHit = other =>
        {
            // Only ball a triggers the activation. The pooled ball's own contact calls this
            // handler too, and without the check it would be moved back to the centre and
            // activated again.
            if (other.GameObject != a) return;
            pooled.Transform.Position = new Vector3(0f, 0f, 0f);
            pooled.SetActive(true);
            pooled.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -1f);
        };

        app.Run(100);

        Assert.Empty(log.Sink.Lines);
        Assert.Contains(a, onTrigger.Seen);
        Assert.Contains(b, onTrigger.Seen);
        // The pooled ball, spawned inside the trigger, meets it on the next step.
        Assert.Contains(pooled, onTrigger.Seen);
        Assert.Equal([trigger], onPooled.Seen);
    }

    /// <summary>
    /// Both balls start at the same height, so their contacts can fall due together. Whichever is
    /// handled first, the cart must log one ball only, and b's log must stay empty, so b's side of
    /// a contact may not be delivered once the cart's handler has switched b off.
    /// </summary>
    [Fact]
    public void Handler_DeactivatesAnotherBallEarlierInDispatch_ItsEventIsSkipped()
    {
        var app = new App();
        var trigger = Scene2D.Box("cart", Vector2.Zero, new Vector2(4f, 0.5f), trigger: true);
        var a = Scene2D.Ball("a", new Vector2(-1f, 1f));
        var b = Scene2D.Ball("b", new Vector2(1f, 1f));
        var onB = b.AddComponent<TriggerLog>();
        var cart = trigger.AddComponent<TriggerLog>();
        // Whichever ball arrives first takes both out of play.
        cart.OnHit = _ =>
        {
            a.SetActive(false);
            b.SetActive(false);
        };

        app.Run(100);

        Assert.Single(cart.Seen);
        Assert.Empty(onB.Seen);
    }

    /// <summary>
    /// Two logs sit on one object and the first one throws. The second must still get the contact,
    /// and the exception's message must reach the log.
    /// </summary>
    [Fact]
    public void Handler_Throws_LoggedAndOtherHandlersStillRun()
    {
        using var log = new LogCapture();
        var app = new App();
        var trigger = Scene2D.Box("trigger", Vector2.Zero, new Vector2(2f, 0.5f), trigger: true);
        var first = trigger.AddComponent<TriggerLog>();
        var second = trigger.AddComponent<TriggerLog>();
        first.OnHit = _ => throw new InvalidOperationException("lens broke");
        Scene2D.Ball("ball", new Vector2(0f, 1f));

        app.Run(60);

        Assert.Single(first.Seen);
        Assert.Single(second.Seen);
        Assert.Contains(log.Sink.Lines, l => l.Contains("lens broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The socket sinks 0.1 per frame from 0 to about -10, while the trigger fills y from -5.5 to
    /// -4.5. With a half height of 0.1 it overlaps for about a dozen frames, and those must still
    /// make one begin on each side.
    /// </summary>
    [Fact]
    public void Step_StaticTriggerAndColliderMovedByCode_RaiseOneBegin()
    {
        var app = new App();
        var cleaner = Scene2D.Box("cleaner", new Vector2(0f, -5f), new Vector2(10f, 1f), trigger: true);
        var log = cleaner.AddComponent<TriggerLog>();
        // A socket: a 2D collider with no 2D body, carried by code (a tween or a 3D body in the game).
        var socket = Scene2D.Box("socket", new Vector2(0f, 0f), new Vector2(0.2f, 0.2f));
        var onSocket = socket.AddComponent<TriggerLog>();

        for (var i = 0; i < 100; i++)
        {
            // Moving before the step lets that step see the new position.
            socket.Transform.Position += new Vector3(0f, -0.1f, 0f);
            app.Run(1);
        }

        Assert.Equal([socket], log.Seen);
        Assert.Equal([cleaner], onSocket.Seen);
    }

    /// <summary>
    /// The socket has no body of its own and moves only because its parent's 3D body falls. The
    /// plate carries 3D colliders alone, so the 2D trigger must list the socket and not the plate,
    /// and must not stop the fall.
    /// </summary>
    [Fact]
    public void Step_ColliderOnFalling3DBody_FollowsItIntoStaticTrigger()
    {
        var app = new App();
        var cleaner = Scene2D.Box("cleaner", new Vector2(0f, -3f), new Vector2(10f, 1f), trigger: true);
        var log = cleaner.AddComponent<TriggerLog>();
        var plate = new GameObject("plate");
        plate.AddComponent<Engine.Physics3D.BoxCollider>();
        plate.AddComponent<Engine.Physics3D.Rigidbody>();
        var socket = Scene2D.Box("socket", Vector2.Zero, new Vector2(0.2f, 0.2f));
        socket.Transform.SetParent(plate.Transform, false);
        socket.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);

        app.Run(60);

        Assert.Equal([socket], log.Seen);
        Assert.True(plate.Transform.Position.Y < -3f);
    }
}
