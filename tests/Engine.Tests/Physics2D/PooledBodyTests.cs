/*
 * Switches objects off and on again and checks what the 2D physics keeps, drops or rebuilds.
 * PooledBall makes the test object with its collider and body added in either order. Some tests
 * compare the body and fixture by reference before and after, others change or destroy a part
 * while the object is inactive, and the last one recycles many balls through a trigger and
 * measures allocation. Two counts differ here: an inactive body stays in LibraryBodyCount until it
 * is destroyed, while BodyCount covers bodies taking part.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>Objects switched off and on again, as pools do: their bodies and fixtures are kept, not rebuilt.</summary>
public class PooledBodyTests
{
    private static GameObject PooledBall(bool colliderFirst, Vector2 at)
    {
        var go = new GameObject("ball");
        go.Transform.Position = new Vector3(at, 0f);
        if (colliderFirst)
        {
            go.AddComponent<CircleCollider2D>().Radius = 0.1f;
            go.AddComponent<Rigidbody2D>();
        }
        else
        {
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().Radius = 0.1f;
        }
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetActive_OffAndOn_KeepsBodyAndFixtureAndLandsOnTheFloor(bool colliderFirst)
    {
        var app = new App();
        Scene2D.Box("floor", Vector2.Zero, new Vector2(4f, 0.5f));
        var ball = PooledBall(colliderFirst, new Vector2(0f, 1f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var collider = ball.GetComponent<CircleCollider2D>()!;
        app.Run(10);
        var body = rb.Body;
        var fixture = collider.Fixture;

        ball.SetActive(false);
        // Moved while inactive, so the kept body has to take up the new pose on its return and not
        // go on from the old one.
        ball.Transform.Position = new Vector3(1f, 2f, 0f);
        ball.SetActive(true);
        app.Run(100);

        Assert.Same(body, rb.Body);
        Assert.Same(fixture, collider.Fixture);
        Assert.Same(rb, collider.AttachedRigidbody);
        Assert.Equal(1f, ball.Transform.Position.X, 2);
        // The floor's top is at 0.25 and the radius is 0.1, so the ball rests near 0.35.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.4f);
        // The floor is not counted, as it has a collider but no rigidbody.
        Assert.Equal(1, PhysicsWorld2D.Of(app).BodyCount);
    }

    [Fact]
    public void Collider_SwitchedOffWhileInactive_DoesNotCollideWhenTheBodyReturns()
    {
        var app = new App();
        Scene2D.Box("floor", Vector2.Zero, new Vector2(4f, 0.5f));
        var ball = PooledBall(colliderFirst: false, new Vector2(0f, 1f));
        var collider = ball.GetComponent<CircleCollider2D>()!;
        app.Run(5);

        ball.SetActive(false);
        collider.Enabled = false;
        ball.SetActive(true);
        app.Run(60);

        Assert.Null(collider.Fixture);
        // 60 steps of free fall take the ball about 7 units down, well past the floor it would
        // have landed on. The missing fixture alone would not show that nothing else stopped it.
        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Body_SwitchedOffWhileInactive_LeavesItsColliderStatic()
    {
        var app = new App();
        var ball = PooledBall(colliderFirst: false, new Vector2(0f, 1f));
        var collider = ball.GetComponent<CircleCollider2D>()!;
        app.Run(5);

        ball.SetActive(false);
        ball.GetComponent<Rigidbody2D>()!.Enabled = false;
        ball.SetActive(true);
        // Read after the object is active again; the collider now has no body to move it, so 30
        // steps must leave the height exactly equal.
        var y = ball.Transform.Position.Y;
        app.Run(30);

        Assert.Null(collider.AttachedRigidbody);
        Assert.NotNull(collider.Fixture);
        Assert.Equal(y, ball.Transform.Position.Y);
    }

    [Fact]
    public void Destroy_WhileInactive_TakesTheKeptBodyOutOfTheLibraryWorld()
    {
        var app = new App();
        var ball = PooledBall(colliderFirst: false, new Vector2(0f, 1f));
        Scene2D.Box("floor", Vector2.Zero, new Vector2(4f, 0.5f));
        app.Run(2);
        var world = PhysicsWorld2D.Of(app);
        var before = world.LibraryBodyCount;

        ball.SetActive(false);
        // Switching off must not take the body out yet, or the drop by one below would say nothing
        // about the destroy.
        Assert.Equal(before, world.LibraryBodyCount);
        EngineObject.DestroyImmediate(ball);

        Assert.Equal(before - 1, world.LibraryBodyCount);
        // Steps once more after the removal, to show that the world still runs without the body.
        app.Run(2);
    }

    /// <summary>Sends each ball that reaches it back to the top through the pool's off-and-on.</summary>
    private sealed class Recycler : Component, ITriggerBegin2D
    {
        public int Sent;

        public void OnTriggerBegin2D(Collider2D other)
        {
            var go = other.GameObject;
            go.SetActive(false);
            // The remainder is taken before the multiplication, so x cycles through 30 places from
            // -1.5 to 1.4: Sent at 31 gives -1.4. The old Sent is used and then raised.
            go.Transform.Position = new Vector3(-1.5f + Sent++ % 30 * 0.1f, 3f, 0f);
            go.SetActive(true);
        }
    }

    [Fact]
    public void Step_BallsRecycledThroughATrigger_AllocateNothingOnceWarm()
    {
        var app = new App();
        var recycler = Scene2D.Box("recycler", new Vector2(0f, -3f), new Vector2(8f, 1f), trigger: true).AddComponent<Recycler>();
        Scene2D.Box("lens", new Vector2(0f, 0f), new Vector2(8f, 0.3f), trigger: true);
        Scene2D.Box("peg", new Vector2(0.3f, 1f), new Vector2(0.5f, 0.1f));
        // Two rows of 30: the integer division i / 30 is 0 or 1, so ball 31 starts at x -1.4, y
        // 3.3. Odd and even balls differ in component order, so both ways of building one are
        // measured.
        for (var i = 0; i < 60; i++) PooledBall(i % 2 == 0, new Vector2(-1.5f + i % 30 * 0.1f, 3f + i / 30 * 0.3f));
        // A warm-up long enough for balls to fall from the top to the recycler and come round
        // again before measuring starts.
        app.Run(300);
        var sent = recycler.Sent;

        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Run(300);
        // Worked out before the asserts, because the interpolated message below allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would prove little if nothing was recycled, so more sends than there are
        // balls are required in the measured part.
        Assert.True(recycler.Sent > sent + 60, $"only {recycler.Sent - sent} balls recycled");
        Assert.Equal(0, allocated);
    }
}
