/*
 * Feeds NaN, infinite and far out-of-range values to 2D bodies and colliders and checks that the
 * simulation carries on. The tests let a scene come to rest, spoil one object and run on, except
 * the last, where a body starts out of range. They then look at two things: where the objects are,
 * and how many captured log lines name the spoiled one. LogCapture has to be created before the
 * scene runs so that it sees those lines.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Tests.Physics3D;

namespace Engine.Tests.Physics2D;

public class NonFiniteInputTests
{
    public static TheoryData<string> Inputs =>
    [
        "position NaN", "position infinite", "rotation NaN", "velocity NaN", "angular velocity infinite",
        "force NaN", "impulse infinite", "drag NaN", "gravity scale NaN", "position past the 2D world's reach",
    ];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void NonFiniteInput_OneOfSixBalls_RefusedOnceLogged_OthersUnharmed(string input)
    {
        using var log = new LogCapture();
        var app = new App();
        Scene2D.Box("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        // The floor's top is at y 0 and the balls start at x -2.5, -1.5 and so on up to 2.5, far
        // enough apart not to touch.
        var balls = Enumerable.Range(0, 6).Select(i => Scene2D.Ball($"ball {i}", new Vector2(-2.5f + i, 0.6f))).ToArray();
        app.Run(90);
        // Taken after the balls have landed, so any later movement comes from the bad input or
        // from how it was handled.
        var rested = balls.Select(b => b.Transform.Position).ToArray();
        var bad = balls[2];
        var rb = bad.GetComponent<Rigidbody2D>()!;

        switch (input)
        {
            case "position NaN": bad.Transform.Position = new Vector3(float.NaN, float.NaN, 0f); break;
            case "position infinite": bad.Transform.Position = new Vector3(float.PositiveInfinity, 0f, 0f); break;
            case "rotation NaN": bad.Transform.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "velocity NaN": rb.Velocity = new Vector2(float.NaN, 0f); break;
            case "angular velocity infinite": rb.AngularVelocity = float.PositiveInfinity; break;
            case "force NaN": rb.AddForce(new Vector2(0f, float.NaN)); break;
            case "impulse infinite": rb.AddForce(new Vector2(float.NegativeInfinity, 0f), ForceMode2D.Impulse); break;
            case "drag NaN": rb.Drag = float.NaN; break;
            case "gravity scale NaN": rb.GravityScale = float.NaN; break;
            // Finite here, infinite in the 2D world's own units: every step failed and was logged, at its own pose.
            case "position past the 2D world's reach": bad.Transform.Position = new Vector3(3e38f, 0.6f, 0f); break;
        }
        app.Run(120);

        // The spoiled ball is held to the same limit as the others: it too must be back within
        // 0.02 of where it rested.
        for (var i = 0; i < balls.Length; i++)
        {
            var t = balls[i].Transform;
            Assert.True(Finite.Is(t.Position) && Finite.Is(t.Rotation), $"{balls[i].Name} is at {t.Position}");
            Assert.True(Vector3.Distance(rested[i], t.Position) < 0.02f, $"{balls[i].Name} moved from {rested[i]} to {t.Position}");
        }
        // Checked apart from the pose, because a bad velocity could be held in the body while the
        // transform still looks right.
        Assert.True(Finite.Is(rb.Velocity) && float.IsFinite(rb.AngularVelocity));
        // One line over 120 steps, so a refusal that repeats with the steps fails here. The quotes
        // belong to the search text, which keeps it to the exact name.
        Assert.Single(log.Sink.Lines, l => l.Contains("'ball 2'", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Sink.Lines, l => l.Contains("'ball 1'", StringComparison.Ordinal));
    }

    [Fact]
    public void StaticCollider_NonFinitePose_StaysWhereItWas()
    {
        using var log = new LogCapture();
        var app = new App();
        var floor = Scene2D.Box("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = Scene2D.Ball("ball", new Vector2(0f, 0.6f));
        app.Run(90);
        floor.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        app.Run(60);
        // The ball rests on the floor's top at y 0. Had the floor been lost, 60 steps of falling
        // would have taken the ball far below this range.
        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.15f);
        Assert.Single(log.Sink.Lines, l => l.Contains("'floor'", StringComparison.Ordinal));
    }

    // A ball placed at 3e38 by a scene file: its own pose was the one it went back to after each failed step, and
    // every frame logged the failure.
    [Fact]
    public void Body_PlacedPastTheWorldsReach_IsTakenOutAndSaidOnce()
    {
        using var log = new LogCapture();
        var app = new App();
        Scene2D.Box("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        // Finite as a float, whose largest value is about 3.4e38, so a plain check for NaN or
        // infinity on the transform would let it through.
        Scene2D.Ball("far", new Vector2(-3e38f, 3e38f));
        var ball = Scene2D.Ball("ball", new Vector2(0f, 0.6f));

        app.Run(120);

        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.15f);
        Assert.Single(log.Sink.Lines, l => l.Contains("'far'", StringComparison.Ordinal));
    }
}
