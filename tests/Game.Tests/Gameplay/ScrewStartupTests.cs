/*
 * Checks what screws and plates set up in their first steps, before a screw is lifted. Each test
 * builds a bare scene through PlayRig, sets fields on the controllers and only then steps the rig,
 * so start-up code sees the configured values. Hole and Screw build the pieces for the screw
 * tests, while the plate test makes its sockets with a local function. xUnit creates a new
 * instance per test, so no scene state carries over.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics3D;

namespace Game.Tests.Gameplay;

public sealed class ScrewStartupTests : IDisposable
{
    private readonly PlayRig rig = new();

    public void Dispose() => rig.Dispose();

    private SpareSocketController Hole(string name, Vector3 position)
    {
        var go = rig.Object(name, position, tag: SpareSocketController.SpareTag);
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        return go.AddComponent<SpareSocketController>();
    }

    private ScrewController Screw(string name, Vector3 position, float radius)
    {
        var screw = rig.Object(name, position).AddComponent<ScrewController>();
        // Set after the component is added but before the first step, when the screw searches this
        // radius for holes.
        screw.sphereradius = radius;
        return screw;
    }

    [Fact]
    public void OnStart_SeveralHolesInTheSphere_OnlyTheNearestFreeOneClaimsTheScrewWithAWarning()
    {
        var near = Hole("Near", new Vector3(0.1f, 0, 0));
        var far = Hole("Far", new Vector3(-0.3f, 0, 0));
        // At distance 0.05 this hole is closer than Near at 0.1, but tethering another object to
        // it makes it occupied, so distance alone must not decide.
        var taken = Hole("Taken", new Vector3(0, 0.05f, 0));
        var other = rig.Object("Other");
        taken.tetheredScrew = other;
        var screw = Screw("Screw", Vector3.Zero, 0.5f);

        rig.Seconds(0.2f);

        Assert.Same(near, screw.ActiveSpare);
        Assert.True(near.IsSameScrew(screw.GameObject));
        Assert.True(far.IsEmpty());
        Assert.Same(other, taken.tetheredScrew);
        Assert.Equal(new Vector3(0.1f, 0, 0), screw.Transform.Position, new Tolerance(1e-4f));
        // The count of 3 includes the occupied hole, although it cannot be chosen.
        Assert.Contains(rig.Game.Log.Lines, l => l.Contains("finds 3 holes", StringComparison.Ordinal) && l.Contains("'Near'", StringComparison.Ordinal));
    }

    [Fact]
    public void OpenScrew_NoHoleFound_DoesNothing()
    {
        rig.MainCamera();
        var screw = Screw("Screw", new Vector3(3, 3, 0), 0.2f);
        rig.Object("DragController").AddComponent<DragController>();
        rig.Step();

        screw.OpenScrew();

        Assert.Null(screw.ActiveSpare);
        Assert.False(screw.open);
        Assert.Equal(0, rig.AllSounds());
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Contains("finds", StringComparison.Ordinal));
    }

    [Fact]
    public void PlateStart_NoJointsInTheData_MakesOneHingePerScrewedSocketAtItsPosition()
    {
        var plate = rig.Object("Plate");
        // The quarter turn about X stands the plate's local XZ plane upright, so hinges along
        // local Y turn about world Z.
        plate.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        plate.AddComponent<Rigidbody>();
        var controller = plate.AddComponent<PlateController>();
        SocketController Socket(Vector3 local, int index, bool screwed)
        {
            var socket = rig.Object("Socket" + index, local, plate.Transform, tag: SocketController.SocketTag).AddComponent<SocketController>();
            socket.tetherIndex = index;
            if (screwed) socket._pc = controller;
            return socket;
        }
        Socket(new Vector3(-1, 0, 0), 0, screwed: true);
        // Created second but given index 2, so lists filled in creation order instead of by
        // tetherIndex would fail the checks below.
        var loose = Socket(new Vector3(1, 0, 0.5f), 2, screwed: false);
        Socket(new Vector3(0, 0, -1), 1, screwed: true);

        rig.Step();

        Assert.Equal(3, controller.Joints.Count);
        Assert.Equal(new Vector3(-1, 0, 0), controller.Joints[0]!.Anchor);
        Assert.Equal(new Vector3(0, 0, -1), controller.Joints[1]!.Anchor);
        Assert.True(controller.Joints[2] == null);
        Assert.Equal([new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(1, 0, 0.5f)], controller.Poses);
        Assert.All(plate.GetComponents<HingeJoint>(), h => Assert.Equal(Vector3.UnitY, h.Axis));

        // The loose socket's position was recorded in Poses at start, so screwing it in later can
        // still place its hinge there.
        loose.SetScrew();
        Assert.Equal(new Vector3(1, 0, 0.5f), controller.Joints[2]!.Anchor);
    }
}
