/*
 * Feeds one NaN or infinite value to one of six resting 3D boxes and checks that it is refused,
 * logged once, and harmless to all six. Each row of Inputs names a case in the switch, which
 * applies the bad value after the boxes have settled. Positions taken before it are then compared
 * with those 120 frames later.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

public class NonFiniteInput3DTests
{
    public static TheoryData<string> Inputs =>
    [
        "position NaN", "position infinite", "rotation NaN", "velocity NaN", "angular velocity infinite",
        "force NaN", "impulse infinite", "drag NaN", "centre NaN",
    ];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void NonFiniteInput_OneOfSixBoxes_RefusedOnceLogged_OthersUnharmed(string input)
    {
        using var log = new LogCapture();
        var app = new App();
        Scene3D.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The boxes stand 2 apart at x = -5 to 5 and start 0.05 above the floor, whose top is at y
        // = 0, so they settle without touching each other.
        var boxes = Enumerable.Range(0, 6).Select(i => Scene3D.Box($"box {i}", new Vector3(-5f + 2f * i, 0.3f, 0f), new Vector3(0.5f), body: true)).ToArray();
        app.Run(120);
        var rested = boxes.Select(b => b.Transform.Position).ToArray();
        var bad = boxes[2];
        var rb = bad.GetComponent<Rigidbody>()!;

        // There is no default case, but a name without one still fails the test, because no line
        // about 'box 2' would be logged.
        switch (input)
        {
            // The finite y of 0 matters: taking just that part would lower the box by about 0.25,
            // far beyond the 0.02 allowed below.
            case "position NaN": bad.Transform.Position = new Vector3(float.NaN, 0f, float.NaN); break;
            case "position infinite": bad.Transform.Position = new Vector3(0f, float.PositiveInfinity, 0f); break;
            case "rotation NaN": bad.Transform.Rotation = new Quaternion(0f, float.NaN, 0f, 1f); break;
            case "velocity NaN": rb.Velocity = new Vector3(0f, float.NaN, 0f); break;
            case "angular velocity infinite": rb.AngularVelocity = new Vector3(float.PositiveInfinity, 0f, 0f); break;
            case "force NaN": rb.AddForce(new Vector3(float.NaN, 0f, 0f)); break;
            case "impulse infinite": rb.AddForce(new Vector3(0f, float.NegativeInfinity, 0f), ForceMode.Impulse); break;
            case "drag NaN": rb.Drag = float.NaN; break;
            case "centre NaN": bad.GetComponent<BoxCollider>()!.Center = new Vector3(float.NaN); break;
        }
        app.Run(120);

        for (var i = 0; i < boxes.Length; i++)
        {
            var t = boxes[i].Transform;
            Assert.True(Finite.Is(t.Position) && Finite.Is(t.Rotation), $"{boxes[i].Name} is at {t.Position}");
            Assert.True(Vector3.Distance(rested[i], t.Position) < 0.02f, $"{boxes[i].Name} moved from {rested[i]} to {t.Position}");
        }
        Assert.True(Finite.Is(rb.Velocity) && Finite.Is(rb.AngularVelocity));
        // One line over 120 frames: the refusal must not be repeated on each step.
        Assert.Single(log.Sink.Lines, l => l.Contains("'box 2'", StringComparison.Ordinal));
    }
}
