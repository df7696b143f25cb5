/*
 * Checks how a plate hangs on its hinges, loses them, gets them back and finally falls. Most tests
 * move screws between holes on a ScrewBoard with taps, which reach the plate's CloseIndex and
 * OpenIndex through the sockets; others call the sockets or the plate directly. Removing a hinge
 * leads to a delayed check that logs the hinges still present and frees the plate when there are
 * none, so the tests step time before they look.
 */
using System.Numerics;
using Engine.Physics3D;

namespace Game.Tests.Gameplay;

public sealed class PlateTests : IDisposable
{
    private readonly PlayRig rig = new();
    private readonly ScrewBoard board;

    public PlateTests()
    {
        board = new ScrewBoard(rig);
        rig.Seconds(0.2f);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each check writes one line per hinge it finds, so this count tells how many checks ran and
    /// what they saw.
    /// </summary>
    private int JointLines() => rig.Game.Log.Lines.Count(l => l.StartsWith("_joints[i]", StringComparison.Ordinal));

    private Rigidbody Body => board.Plate.GetComponent<Rigidbody>()!;

    [Fact]
    public void CloseIndex_TwoScrewedSockets_KeepsHangingUntilTheLastHingeGoesThenFreezesAndFalls()
    {
        Assert.Equal(board.Plate.Joints[0]!.Anchor, board.Plate.Poses[0]);
        board.Move(board.SB, board.E1);

        Assert.Equal(1, JointLines());
        Assert.Contains(rig.Game.Log.Lines, l => l == "_joints[i]Plate (HingeJoint)");
        Assert.False(board.Plate.IsFree);
        Assert.Equal(RigidbodyConstraints.None, Body.Constraints);
        Assert.True(board.PlateBox.Enabled);
        rig.Seconds(0.5f);
        Assert.Equal(0f, board.Plate.Transform.Position.Y, 0.05f);

        // The last hinge goes: the check 0.1 s later finds none and frees the plate.
        rig.Tap(board.Top.Transform.Position);
        rig.Tap(board.E2.Transform.Position);
        // Together with the 0.1 s below this equals the wait in board.Move, split to catch the
        // moment when the hinge is gone but the check has not yet freed the plate.
        rig.Seconds(0.2f);
        Assert.True(board.Plate.Joints[0] == null);
        Assert.False(board.Plate.IsFree);
        Assert.True(board.PlateBox.Enabled);
        rig.Seconds(0.1f);
        Assert.True(board.Plate.IsFree);
        Assert.Equal(PlateController.FreeConstraints, Body.Constraints);
        Assert.Equal(72, (int)Body.Constraints);
        Assert.False(board.PlateBox.Enabled);
        Assert.False(board.Shelf.Enabled);
        var y = board.Plate.Transform.Position.Y;
        var z = board.Plate.Transform.Position.Z;
        rig.Seconds(0.5f);
        Assert.True(board.Plate.Transform.Position.Y < y - 0.5f, $"the free plate should fall, y {board.Plate.Transform.Position.Y} from {y}");
        Assert.Equal(z, board.Plate.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void OpenIndex_ScrewBackOverAMissingHinge_AddsAHingeAtTheAuthoredAnchorAboutLocalY()
    {
        // Kept so the test can tell a newly added hinge from the old one put back.
        var removed = board.Plate.Joints[1];
        board.Move(board.SB, board.E1);
        Assert.True(board.Plate.Joints[1] == null);

        board.Move(board.SB, board.Bottom);

        var hinge = board.Plate.Joints[1];
        Assert.NotNull(hinge);
        Assert.NotSame(removed, hinge);
        Assert.Equal(ScrewBoard.BottomAnchor, hinge.Anchor);
        Assert.Equal(Vector3.UnitY, hinge.Axis);
        Assert.True(board.BottomSocket.IsScrewed);
        // The bottom hole lies over a socket: the big head shows.
        Assert.True(board.SB.TopScrew!.GameObject.ActiveSelf);
        Assert.False(board.SB.TopScrewSmall!.GameObject.ActiveSelf);
        rig.Seconds(0.2f);
        // Two hinges means the removed one is really gone from the plate and was replaced once.
        Assert.Equal(2, board.Plate.GetComponents<HingeJoint>().Length);
        Assert.False(board.Plate.IsFree);
    }

    [Fact]
    public void SocketSetScrew_AlreadyScrewed_AddsNoHinge()
    {
        // Both sockets already have their hinge, so setting the screw again, from the socket or
        // from the hole, must leave the count at two.
        board.TopSocket.SetScrew();
        board.Bottom.ReSetScrew();

        Assert.Equal(2, board.Plate.GetComponents<HingeJoint>().Length);
    }

    [Fact]
    public void CloseIndex_OutsideTheListOrMissing_RemovesNothingAndStillChecks()
    {
        board.Plate.CloseIndex(5);
        board.Plate.CloseIndex(-1);
        rig.Seconds(0.15f);

        // Neither call removed a hinge, yet each started its own check, and each check logged both
        // hinges: 2 × 2 = 4.
        Assert.Equal(4, JointLines());
        Assert.False(board.Plate.IsFree);
        board.Plate.OpenIndex(7);
        Assert.Equal(2, board.Plate.GetComponents<HingeJoint>().Length);
    }
}
