/*
 * Plays taps on a small screw board and checks how screws lift, close, swap and move between
 * holes, and what becomes of the plate's sockets and hinges. Each test gets its own rig and board
 * from the constructor, acts through taps, lets game time pass, then reads the state of holes,
 * screws, sounds and haptics. The waits matter, since a move takes time and its result can be read
 * only after it ends. The last two tests lay UI over the board to see whether a tap still gets
 * through.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Qorvanel.Managers.Events;

namespace Game.Tests.Gameplay;

public sealed class ScrewTests : IDisposable
{
    private readonly PlayRig rig = new();
    private readonly ScrewBoard board;

    public ScrewTests()
    {
        board = new ScrewBoard(rig);
        // Time must pass before the first tap: ScrewBoard places screws and holes but assigns
        // neither to the other, and the tests expect each hole to hold its screw already.
        rig.Seconds(0.2f);
    }

    public void Dispose() => rig.Dispose();

    private ScrewController? Active => board.Drag.activeScrew?.GetComponent<ScrewController>();

    /// <summary>
    /// Going by the rows, a lift gives one sound and one haptic, a close one sound only, and a move
    /// to an empty hole one of each. So "HT HB" lifts ST, closes it and lifts SB: 3 sounds, 2
    /// haptics. The log line appears only when the lifted screw's own hole is tapped again; closing
    /// through the backboard leaves it out.
    /// </summary>
    [Theory]
    // taps (space-separated), the active screw after them, ST's hole, Remove sounds, success haptics, "asddd" logged
    [InlineData("HT", "ST", "Top", 1, 1, false)]
    [InlineData("HT HT", "-", "Top", 2, 1, true)]
    [InlineData("HT HT HT", "ST", "Top", 3, 2, true)]
    [InlineData("E1", "-", "Top", 0, 0, false)]
    [InlineData("BG", "-", "Top", 0, 0, false)]
    [InlineData("HT BG", "-", "Top", 2, 1, false)]
    [InlineData("HT HB", "SB", "Top", 3, 2, false)]
    [InlineData("HT E1", "-", "E1", 2, 2, false)]
    public void Tap_Sequences_LiftCloseSwapOrMoveTheScrews(string taps, string active, string stHole, int sounds, int haptics, bool logged)
    {
        foreach (var tap in taps.Split(' '))
        {
            // Only the two screwed holes have short names here; "E1" and "BG" pass through
            // unchanged, and ScrewBoard.Tap turns "BG" into the backboard point.
            board.Tap(tap switch { "HT" => "Top", "HB" => "Bottom", _ => tap });
            rig.Step(3);
        }
        // Longer than the 0.15 s rise, so in the "HT E1" row the screw has landed before its hole
        // is read.
        rig.Seconds(0.5f);

        Assert.Equal(active, Active?.Name ?? "-");
        Assert.Same(board.HoleNamed(stHole), board.ST.ActiveSpare);
        Assert.True(board.HoleNamed(stHole).IsSameScrew(board.ST.GameObject));
        Assert.Equal(sounds, rig.Sounds(AudioID.Remove));
        // The same count over all sounds proves that no sound other than Remove was played.
        Assert.Equal(sounds, rig.AllSounds());
        Assert.Equal(haptics, rig.Haptics.SuccessCount);
        Assert.Equal(logged, rig.Game.Log.Lines.Any(l => l.Contains("asddd", StringComparison.Ordinal)));
        foreach (var screw in new[] { board.ST, board.SB })
        {
            // At most one screw matches, so this also checks that the outline and the animator's
            // flag are off on the other one.
            var lifted = Active == screw;
            if (lifted) Assert.True(screw.open);
            Assert.Equal(lifted, screw._outline!.Enabled);
            Assert.Equal(lifted, screw.MainScrew!.GetBool(ScrewController.OpenParameter));
        }
    }

    [Fact]
    public void TryFit_EmptyHole_RisesOverItsOwnHoleThenSnapsIntoTheTarget()
    {
        // Counted before the first tap, so that the check below sees just the two haptics of the
        // lift and the move.
        var hint = rig.Haptics.SuccessCount;
        rig.Tap(board.Top.Transform.Position);
        rig.Tap(board.E1.Transform.Position);

        // During the 0.15 s rise the screw stays over its own hole, still held there and still the active screw.
        rig.Step(4);
        Assert.Same(board.ST, Active);
        Assert.Same(board.Top, board.ST.ActiveSpare);
        Assert.True(board.Top.IsSameScrew(board.ST.GameObject));
        Assert.InRange(board.ST.Transform.Position.X, -0.001f, 0.001f);

        rig.Seconds(0.3f);
        var at = board.ST.Transform.Position;
        // The screw takes x and y from E1 but its depth from MovedZ, not from the hole, which sits
        // at z 0.6.
        Assert.Equal(new Vector3(2, 2, ScrewController.MovedZ), at, new Tolerance(1e-3f));
        Assert.True(board.Top.IsEmpty());
        Assert.True(board.E1.IsSameScrew(board.ST.GameObject));
        Assert.Null(Active);
        // E1 lies over no socket: the small head shows.
        Assert.False(board.ST.TopScrew!.GameObject.ActiveSelf);
        Assert.True(board.ST.TopScrewSmall!.GameObject.ActiveSelf);
        Assert.Equal(hint + 2, rig.Haptics.SuccessCount);
        // The top socket let go of the plate's top hinge; the bottom one still holds it.
        Assert.False(board.TopSocket.IsScrewed);
        // Joint 0 is the hinge at TopAnchor, the one TopSocket refers to by its tetherIndex of 0.
        Assert.True(board.Plate.Joints[0] == null);
        Assert.True(board.Plate.Joints[1] != null);
    }

    [Fact]
    public void CloseScrew_TwoScrewsFlownToOneHole_TheLaterReturnsToItsOwnHoleStillHoldingIt()
    {
        // ST flies to E1; while it rises, it is closed in place and SB is lifted and sent to E1 too.
        rig.Tap(board.Top.Transform.Position);
        rig.Tap(board.E1.Transform.Position);
        rig.Tap(board.Bottom.Transform.Position);
        rig.Tap(board.E1.Transform.Position);
        // Long enough for both flights to end, including SB's return from the hole it could not
        // take.
        rig.Seconds(0.6f);

        Assert.True(board.E1.IsSameScrew(board.ST.GameObject));
        Assert.Same(board.E1, board.ST.ActiveSpare);
        Assert.Same(board.Bottom, board.SB.ActiveSpare);
        Assert.True(board.Bottom.IsSameScrew(board.SB.GameObject));
        Assert.True(board.BottomSocket.IsScrewed);
        Assert.NotNull(board.Plate.Joints[1]);
        var sb = board.SB.Transform.Position;
        Assert.Equal(0f, sb.X, 1e-3f);
        Assert.Equal(-1f, sb.Y, 1e-3f);
        Assert.False(board.SB.open);
        Assert.Null(Active);

        // SB still works from its own hole.
        board.Move(board.SB, board.E2);
        // Move lifts SB by tapping whatever ActiveSpare names, so this passes only if the return
        // left SB properly tied to its own hole.
        Assert.True(board.E2.IsSameScrew(board.SB.GameObject));
    }

    [Fact]
    public void Tap_OverTheFullScreenInputControl_ReachesTheScrewsAndTheControlHoldsToo()
    {
        var canvas = GameObject.CreateUi("InputCanvas").AddComponent<Canvas>();
        canvas.SortOrder = -100;
        var area = GameObject.CreateUi("Joystick", canvas.Transform);
        area.RectTransform!.Stretch();
        area.AddComponent<Image>();
        var joystick = area.AddComponent<Qorvanel.InputSystem.Joystick>();
        var knob = GameObject.CreateUi("Base", area.Transform);
        joystick.background = knob.AddComponent<CanvasGroup>();
        joystick.handler = GameObject.CreateUi("Handle", knob.Transform).Transform;
        joystick.Initialize();
        joystick.SetInput(true);
        var holds = 0;
        // Counts hold events on the bus, to show that the control got the same tap that lifted ST.
        rig.Bus.Register(EventTypes.OnHoldStart, _ => holds++, false);

        rig.Tap(board.Top.Transform.Position);

        Assert.Same(board.ST, Active);
        Assert.Equal(1, holds);
    }

    [Fact]
    public void Tap_OverUiThatBlocksRaycasts_DoesNotReachTheScrews()
    {
        var canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
        var panel = GameObject.CreateUi("Panel", canvas.Transform);
        var rect = panel.RectTransform!;
        // Anchors from zero to one with no extra size make the panel fill its canvas, so it covers
        // the hole being tapped.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();

        rig.Tap(board.Top.Transform.Position);
        Assert.Null(Active);
        Assert.Equal(0, rig.AllSounds());

        // The same tap works once the panel is gone, so it was the panel that stopped the first
        // one and not a missed hole.
        panel.SetActive(false);
        rig.Tap(board.Top.Transform.Position);
        Assert.Same(board.ST, Active);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the straight-line distance, so errors on several axes add up: 0.0008 off on both x
    /// and y gives about 0.0011, which fails a tolerance of 0.001.
    /// </summary>
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= epsilon;

    /// <summary>
    /// Equal items must share a hash code, and two vectors within the tolerance can differ in their
    /// bits, so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
