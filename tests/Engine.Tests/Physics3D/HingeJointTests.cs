/*
 * Checks that hinge joints hold, release and re-pin a plate, and that joined bodies ignore each
 * other's contacts. Most scenes start from Plate(), which pins one body to the world at two
 * points: two pins stop it turning, and removing one lets it swing about the other. Joints are
 * built and bodies moved by stepping the app, so a test changes joints, runs some steps and then
 * reads transforms. Fifty steps count as one second.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

public class HingeJointTests
{
    /// <summary>
    /// Anchors in the plate's local space, 0.2 in from its ends at x -1 and 1. With the plate at
    /// (0, 2, 0) the world pins are (-0.8, 2, 0) and (0.8, 2, 0).
    /// </summary>
    private static readonly Vector3 Left = new(-0.8f, 0f, 0f);
    private static readonly Vector3 Right = new(0.8f, 0f, 0f);

    /// <summary>A 2 × 0.5 × 0.1 plate in the xy plane, hinged to the world at both ends about z.</summary>
    private static (GameObject Plate, HingeJoint Left, HingeJoint Right) Plate()
    {
        var plate = Scene3D.Box("plate", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 0.1f), body: true);
        return (plate, Scene3D.Hinge(plate, Left, Vector3.UnitZ), Scene3D.Hinge(plate, Right, Vector3.UnitZ));
    }

    [Fact]
    public void Step_TwoWorldHinges_PlateStaysPut()
    {
        var app = new App();
        var (plate, _, _) = Plate();

        for (var second = 0; second < 3; second++)
        {
            app.Run(50);
            Assert.True(Vector3.Distance(plate.Transform.Position, new Vector3(0f, 2f, 0f)) < 0.01f, $"drifted to {plate.Transform.Position} after {second + 1} s");
        }
    }

    [Fact]
    public void Destroy_OneOfTwoHinges_PlateSwingsAboutTheOther()
    {
        var app = new App();
        var (plate, _, right) = Plate();
        app.Run(10);
        // World position of the left anchor: the plate's centre (0, 2, 0) plus Left.
        var pin = new Vector3(-0.8f, 2f, 0f);

        EngineObject.Destroy(right);
        var recorded = new List<Vector3>();
        for (var i = 0; i < 50; i++)
        {
            app.Run(1);
            recorded.Add(plate.Transform.Position);
        }

        // The centre stays on a circle of radius 0.8 about the remaining pin while it drops.
        Assert.All(recorded, p => Assert.InRange(Vector3.Distance(p, pin), 0.77f, 0.83f));
        // It swings through the bottom of the circle (y 1.2) and on up the far side.
        Assert.InRange(recorded.Min(p => p.Y), 1.17f, 1.25f);
        // The far extreme of the circle is x -0.8 - 0.8 = -1.6, so passing -1.4 proves a swing
        // well beyond the pin and not just a drop to it.
        Assert.True(recorded.Min(p => p.X) < -1.4f, $"never swung past the pin: {string.Join(", ", recorded)}");
        Assert.All(recorded, p => Assert.InRange(p.Z, -0.01f, 0.01f));
    }

    [Fact]
    public void Destroy_BothHinges_PlateFallsFreely()
    {
        var app = new App();
        var (plate, left, right) = Plate();
        app.Run(10);

        EngineObject.Destroy(left);
        EngineObject.Destroy(right);
        // Destroy takes effect at the end of a frame, so one step passes before the starting
        // height is read.
        app.Run(1);
        var start = plate.Transform.Position;
        app.Run(25);

        var fallen = start.Y - plate.Transform.Position.Y;
        // Half g t squared for 25 steps, or 0.5 s, gives about 1.226; the accepted range is
        // roughly 1.10 to 1.41.
        var expected = 0.5f * 9.81f * 0.5f * 0.5f;
        Assert.InRange(fallen, expected * 0.9f, expected * 1.15f);
        Assert.InRange(plate.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void AddComponent_HingeDestroyedAndReAddedInOneFrame_StillHolds()
    {
        var app = new App();
        var (plate, left, _) = Plate();
        app.Run(5);

        // The game's screw swap: the old hinge is destroyed (end of frame) and a new one added with the same anchor.
        EngineObject.Destroy(left);
        // Added with a different anchor and axis that are replaced before the next step, so the
        // joint must end up using the last values set.
        var again = Scene3D.Hinge(plate, Vector3.Zero, Vector3.UnitY);
        again.Axis = Vector3.UnitZ;
        again.Anchor = Left;
        app.Run(100);

        Assert.True(again.IsBuilt);
        Assert.False(left.IsBuilt);
        Assert.True(Vector3.Distance(plate.Transform.Position, new Vector3(0f, 2f, 0f)) < 0.01f, $"drifted to {plate.Transform.Position}");
    }

    [Fact]
    public void Enabled_FalseThenTrue_RemovesAtOnceAndRepinsAtCurrentPoint()
    {
        var app = new App();
        var (plate, left, right) = Plate();
        app.Run(2);

        right.Enabled = false;
        // Disabling removes the joint inside the setter; no step runs before this check.
        Assert.False(right.IsBuilt);
        app.Run(20);
        var swung = plate.Transform.Position;
        // With only the left pin holding, the centre has to drop from y 2 by more than 0.05.
        Assert.True(swung.Y < 1.95f);

        right.Enabled = true;
        app.Run(50);
        Assert.True(right.IsBuilt && left.IsBuilt);
        // The joint pins the anchor where it is now. If it went back to the first pin point, the
        // plate would be pulled up towards y 2 and leave the swung pose.
        Assert.True(Vector3.Distance(plate.Transform.Position, swung) < 0.02f, $"moved from {swung} to {plate.Transform.Position}");
    }

    [Fact]
    public void Step_HingeWithoutRigidbody_WarnsOnceAndBuildsNothing()
    {
        // Capturing starts before the app and its objects exist, so that no warning from this
        // thread is missed.
        using var log = new LogCapture();
        var app = new App();
        var go = Scene3D.Box("loose", Vector3.Zero, Vector3.One);
        var h = Scene3D.Hinge(go, Vector3.Zero, Vector3.UnitZ);
        app.Run(3);

        Assert.False(h.IsBuilt);
        // Three steps run but one line is expected, so the warning must not repeat on each step.
        Assert.Single(log.Sink.Lines, l => l.Contains("no enabled Rigidbody", StringComparison.Ordinal));
    }

    [Fact]
    public void Step_ConnectedBodies_DoNotCollideWithEachOther()
    {
        var app = new App();
        // Two overlapping boxes joined by a hinge: without the pair filter they would push apart.
        var a = Scene3D.Box("a", new Vector3(0f, 0f, 0f), Vector3.One, body: true);
        var b = Scene3D.Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One, body: true);
        // Without gravity, movement can only come from the joint or from contact between the
        // boxes.
        a.GetComponent<Rigidbody>()!.UseGravity = false;
        b.GetComponent<Rigidbody>()!.UseGravity = false;
        // The anchor lies midway between the two centres, inside the half-unit overlap of the
        // boxes.
        var h = Scene3D.Hinge(a, new Vector3(0.25f, 0f, 0f), Vector3.UnitZ);
        h.ConnectedBody = b.GetComponent<Rigidbody>();
        app.Run(50);

        Assert.True(Vector3.Distance(a.Transform.Position, Vector3.Zero) < 0.01f, $"a moved to {a.Transform.Position}");
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(0.5f, 0f, 0f)) < 0.01f, $"b moved to {b.Transform.Position}");
    }
}
