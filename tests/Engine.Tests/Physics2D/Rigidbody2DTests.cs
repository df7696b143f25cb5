/*
 * Checks how a dynamic 2D body moves and how it stays in step with its transform, its colliders
 * and its settings. The tests build a small scene, run a fixed number of steps and compare the
 * pose or velocity with a value worked out by hand; the numbers rest on 50 steps making one
 * second. Several also assert before any step has run, which pins down what takes effect at once.
 * The second class covers a sleeping ball whose support goes away.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class Rigidbody2DTests
{
    [Fact]
    public void Step_DynamicBall_FallsUnderGravityAndKeepsItsZ()
    {
        var app = new App();
        var ball = Scene2D.Ball("ball", new Vector2(1f, 10f));
        // The 2D helper takes x and y, so z is set here. The body's pose writes must leave it
        // exactly as it was.
        ball.Transform.Position = new Vector3(1f, 10f, 0.44f);
        app.Run(50);

        var p = ball.Transform.Position;
        // Half of 9.81 times one second squared is 4.905; adding up 50 separate steps, speed
        // first, gives about 5.0. The range takes in both.
        Assert.InRange(10f - p.Y, 4.8f, 5.1f);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(0.44f, p.Z);
        Assert.InRange(ball.GetComponent<Rigidbody2D>()!.Velocity.Y, -9.9f, -9.7f);
    }

    public static TheoryData<float, float, float> GravityScales => new()
    {
        // gravity scale, min drop, max drop over one second
        { 0f, 0f, 0f },
        { 1f, 4.8f, 5.1f },
        { 2f, 9.6f, 10.1f },
        { -1f, -5.1f, -4.8f },
    };

    [Theory]
    [MemberData(nameof(GravityScales))]
    public void GravityScale_Values_ScaleTheFall(float scale, float min, float max)
    {
        var app = new App();
        var ball = Scene2D.Ball("ball", new Vector2(0f, 0f));
        ball.GetComponent<Rigidbody2D>()!.GravityScale = scale;
        app.Run(50);
        // Negated, so that a drop is positive and the rise at scale -1 falls in the negative
        // range. At scale 0 both bounds are 0 and no drift is allowed.
        Assert.InRange(-ball.Transform.Position.Y, min, max);
    }

    [Fact]
    public void Drag_High_BrakesHardThenLowLetsItRun()
    {
        var app = new App();
        var ball = Scene2D.Ball("ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without gravity, drag is what changes the speed.
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(10f, 0f);
        rb.Drag = 500f;
        app.Run(3);
        Assert.True(rb.Velocity.X < 0.01f, $"velocity {rb.Velocity}");

        rb.Drag = 0.1f;
        // Set again because the heavy drag has left almost nothing of the first speed.
        rb.Velocity = new Vector2(10f, 0f);
        app.Run(50);
        // Drag of 0.1 over one second leaves 10 times e to the -0.1, about 9.05.
        Assert.InRange(rb.Velocity.X, 8.9f, 9.2f);
    }

    [Fact]
    public void Constraints_FreezeXAndRotation_HoldExactly()
    {
        var app = new App();
        var ramp = Scene2D.Box("ramp", Vector2.Zero, new Vector2(6f, 0.5f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        var box = Scene2D.Box("box", new Vector2(0.5f, 2f), new Vector2(0.5f, 0.5f));
        var rb = box.AddComponent<Rigidbody2D>();
        // On the tilted ramp the box would otherwise slide sideways and turn, so the contact
        // pushes against both frozen axes.
        rb.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        // One step first, so the values compared exactly below are those of a body already being
        // simulated.
        app.Run(1);
        var x = box.Transform.Position.X;
        var rotation = box.Transform.Rotation;

        app.Run(200);

        Assert.Equal(x, box.Transform.Position.X);
        Assert.Equal(rotation, box.Transform.Rotation);
        // Shows that the box did fall; one that never moved would pass the two exact checks as
        // well.
        Assert.True(box.Transform.Position.Y < 2f);
    }

    [Fact]
    public void SetActive_FalseThenTrue_LeavesSimulationAndReturnsAtTransformPose()
    {
        var app = new App();
        var ball = Scene2D.Ball("ball", new Vector2(0f, 10f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        app.Run(20);
        ball.SetActive(false);
        var world = PhysicsWorld2D.Of(app);
        // The count drops at once, without a step in between.
        Assert.Equal(0, world.BodyCount);
        var parked = ball.Transform.Position;
        app.Run(20);
        Assert.Equal(parked, ball.Transform.Position);

        ball.Transform.Position = new Vector3(3f, 20f, 0f);
        ball.SetActive(true);
        // Twenty steps of falling had built up nearly 4 units a second; a returning body starts
        // from rest.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(new Vector2(3f, 20f), rb.Position);
        app.Run(1);
        // A step from rest drops about 0.004. With the old speed kept it would be about 0.08,
        // which is outside the range.
        Assert.InRange(ball.Transform.Position.Y, 19.99f, 20f);
    }

    [Fact]
    public void Step_TransformMovedByCode_BodyTeleports()
    {
        var app = new App();
        var ball = Scene2D.Ball("ball", new Vector2(0f, 10f));
        app.Run(10);
        ball.Transform.Position = new Vector3(-4f, 50f, 0f);
        app.Run(1);
        Assert.Equal(-4f, ball.Transform.Position.X, 4);
        // The fall so far is about 2 units a second, so even with that speed kept the next step
        // drops only about 0.04.
        Assert.InRange(ball.Transform.Position.Y, 49.9f, 50f);
    }

    /// <summary>Sets its object's scale when enabled, as the game's balls pick a random size.</summary>
    private sealed class GrowOnEnable : Component
    {
        public float Scale = 1f;

        /// <summary>
        /// Runs while the object is being enabled, so the scale can change after the collider was
        /// added but before the first step.
        /// </summary>
        protected internal override void OnEnabled() => Transform.LocalScale = new Vector3(Scale);
    }

    [Fact]
    public void CircleCollider_ScaleChangedInEnableCallback_RestsAtScaledRadius()
    {
        var app = new App();
        Scene2D.Box("floor", Vector2.Zero, new Vector2(10f, 1f));
        var ball = new GameObject("ball");
        // Inactive while it is put together, so that the enable hook comes with SetActive(true),
        // when Scale is already 0.4.
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<GrowOnEnable>().Scale = 0.4f;
        ball.SetActive(true);

        app.Run(100);

        // Floor top at 0.5; a 0.5 radius circle at scale 0.4 is 0.2 across the middle.
        Assert.InRange(ball.Transform.Position.Y, 0.69f, 0.72f);
    }

    [Theory]
    [InlineData(false, 2f)]   // grown by code while it rests, after many steps of the body's own pose writes
    [InlineData(false, 0.4f)] // shrunk the same way
    [InlineData(true, 2f)]    // grown while parked in a pool, then enabled again
    public void CircleCollider_OwnObjectScaledByCodeAfterSteps_RestsAtNewRadius(bool whileParked, float scale)
    {
        var app = new App();
        Scene2D.Box("floor", Vector2.Zero, new Vector2(10f, 1f));
        var ball = Scene2D.Ball("ball", new Vector2(0f, 3f), radius: 0.5f);
        app.Run(100);
        // Floor top 0.5 plus radius 0.5. This settles that the ball rested at the old size before
        // the scale changes.
        Assert.InRange(ball.Transform.Position.Y, 0.99f, 1.02f);

        if (whileParked) ball.SetActive(false);
        ball.Transform.LocalScale = new Vector3(scale);
        // Lifted clear again: at scale 2 the radius is 1, and a ball left at height 1 would reach
        // down into the floor.
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        if (whileParked) ball.SetActive(true);
        app.Run(150);

        // Floor top at 0.5; the circle's radius is 0.5 times the scale.
        var rest = 0.5f + 0.5f * scale;
        // Scale 2 gives a rest height of 1.5 and scale 0.4 gives 0.7.
        Assert.InRange(ball.Transform.Position.Y, rest - 0.01f, rest + 0.03f);
    }

    [Fact]
    public void BoxCollider2D_OffsetAndSize_PlaceTheShape()
    {
        var app = new App();
        var shelf = Scene2D.Box("shelf", new Vector2(0f, 0f), new Vector2(1f, 1f));
        var box = shelf.GetComponent<BoxCollider2D>()!;
        // Changed after the collider exists, so the shape has to be rebuilt. The object stays at
        // the origin and the first box reached only to x 0.5, so a ball at x 3 lands only if the
        // offset counts.
        box.Offset = new Vector2(3f, 0f);
        box.Size = new Vector2(2f, 0.2f);
        var ball = Scene2D.Ball("ball", new Vector2(3f, 2f));

        app.Run(100);

        // Half the new height, 0.1, plus the ball's radius.
        Assert.InRange(ball.Transform.Position.Y, 0.19f, 0.22f);
    }

    [Fact]
    public void Collider2D_WithoutBody_FollowsTweenedTransform()
    {
        var app = new App();
        var paddle = Scene2D.Box("paddle", new Vector2(0f, 0f), new Vector2(1f, 0.2f));
        var ball = Scene2D.Ball("ball", new Vector2(5f, 2f));
        // The paddle is moved by code under the ball before it lands.
        paddle.Transform.Position = new Vector3(5f, 0f, 0f);
        paddle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0f);

        app.Run(100);

        Assert.InRange(ball.Transform.Position.Y, 0.19f, 0.22f);
    }

    [Fact]
    public void Mass_SpreadOverColliders_SetsBodyMass()
    {
        var app = new App();
        var go = Scene2D.Ball("ball", Vector2.Zero, radius: 0.3f);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.Mass = 5f;
        Assert.Equal(5f, rb.Body!.Mass, 3);
        // A second shape, far larger than the circle, must share the same 5 and not add to it.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        Assert.Equal(5f, rb.Body.Mass, 3);
        // A negative mass throws at the assignment, and the step that follows still has to run.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = -1f);
        app.Run(1);
    }

    [Fact]
    public void Rigidbody2D_AddedAfterCollider_TakesTheColliderOver()
    {
        var app = new App();
        var go = Scene2D.Ball("ball", new Vector2(0f, 5f), body: false);
        app.Run(10);
        // With no body the collider is static, so the height stays exactly 5.
        Assert.Equal(5f, go.Transform.Position.Y);

        var rb = go.AddComponent<Rigidbody2D>();
        // The collider changes hands when the body is added, before any step.
        Assert.Same(rb, go.GetComponent<Collider2D>()!.AttachedRigidbody);
        app.Run(10);
        Assert.True(go.Transform.Position.Y < 5f);

        rb.Enabled = false;
        // Disabling the body gives the collider back as a static one, so the height below is
        // compared exactly.
        Assert.Null(go.GetComponent<Collider2D>()!.AttachedRigidbody);
        var y = go.Transform.Position.Y;
        app.Run(10);
        Assert.Equal(y, go.Transform.Position.Y);
    }

    [Fact]
    public void AddForce_ForceAndImpulse_ChangeVelocity()
    {
        var app = new App();
        var rb = Scene2D.Ball("ball", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Mass = 2f;
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // An impulse acts at once: 4 divided by mass 2 is 2, with no step run.
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.AddForce(new Vector2(0f, 100f));
        app.Run(1);
        // A force acts over the step: 100 / 2 × 0.02 seconds is 1.
        Assert.Equal(1f, rb.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ContinuousCollision_FastBallAtThinWall_OnlyDiscreteTunnels(bool continuous, bool tunnels)
    {
        var app = new App();
        Scene2D.Box("wall", Vector2.Zero, new Vector2(4f, 0.05f));
        // The start height matters. Ball and wall touch within 0.075 of y 0; the sixth step ends
        // near 0.14 and the seventh near -0.36, so a discrete check sees no contact. Changing the
        // height, speed or thickness can put a step inside the wall and spoil the discrete case.
        var ball = Scene2D.Ball("bullet", new Vector2(0f, 3.1f), radius: 0.05f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.ContinuousCollision = continuous;
        // Just under the 2D engine's per-step travel cap (25 units a second here): half a unit per step, far more
        // than the wall and the ball are thick.
        rb.Velocity = new Vector2(0f, -24f);

        app.Run(10);

        Assert.Equal(tunnels, ball.Transform.Position.Y < 0f);
    }
}

/// <summary>A body asleep on a static collider, when that collider moves away or is switched off.</summary>
public class SleepingOnAShelfTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StaticShelf_MovedOrDisabledUnderASleepingBall_WakesItAndItFalls(bool move)
    {
        var app = new App();
        var shelf = Scene2D.Box("shelf", Vector2.Zero, new Vector2(2f, 0.2f));
        var ball = Scene2D.Ball("ball", new Vector2(0f, 0.2f));
        app.Run(300);
        // A ball still awake would fall anyway, and the test would pass without showing that the
        // change woke it.
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake, "the fixture needs the ball asleep on the shelf first");
        var rest = ball.Transform.Position.Y;

        // The shelf is 1 unit wide to either side, so at x 5 it no longer reaches the ball at x 0.
        if (move) shelf.Transform.Position = new Vector3(5f, 0f, 0f);
        else shelf.GetComponent<BoxCollider2D>()!.Enabled = false;
        app.Run(30);

        // 30 steps are 0.6 seconds, a free fall of about 1.8 units, so half a unit leaves room for
        // a late wake. A ball left asleep would hang at its rest height.
        Assert.True(ball.Transform.Position.Y < rest - 0.5f, $"the ball stayed at y {ball.Transform.Position.Y} (rested at {rest})");
    }
}
