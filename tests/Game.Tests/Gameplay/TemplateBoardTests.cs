using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Qorvanel.Managers.Events;

namespace Game.Tests.Gameplay;

/// <summary>A small board made of the game's own templates, played by taps from start to win.</summary>
public sealed class TemplateBoardTests : IDisposable
{
    private readonly PlayRig rig = new(withPool: true, gameAssets: true);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Templates_PlateFreedOverALensAndACart_BallsMultiplyFillTheCartAndWin()
    {
        rig.MainCamera();
        rig.Instance("Backboard", new Vector3(0, 0, 2));
        rig.Instance("PuzzleSystems", Vector3.Zero);
        // Holes 0 and 1 share their X and Y with the screws and pin the bar; 2 and 3 are the empty
        // ones the screws move to.
        var holes = new[] { new Vector3(-1, 2, 0.6f), new Vector3(1, 2, 0.6f), new Vector3(-2.5f, 4, 0.6f), new Vector3(2.5f, 4, 0.6f) }
            .Select(p => rig.Instance("Hole", p).GetComponent<SpareSocketController>()!).ToArray();
        var screws = new[] { rig.Instance("Screw", new Vector3(-1, 2, 0.44f)), rig.Instance("Screw", new Vector3(1, 2, 0.44f)) };
        // The plate controller sits on the template's first child, not on its root.
        var plate = rig.Instance("PlateBar", new Vector3(0, 2, 0.8f)).Transform.GetChild(0).GetComponent<PlateController>()!;
        var ball = rig.Instance("LevelBall", new Vector3(0.3f, 2.4f, 0.7f));
        var lens = rig.Instance("Lens", new Vector3(0, -1, 0.7f));
        // Widened so that the ball still meets the lens if the tilting bar throws it sideways; the
        // cart below is widened too.
        lens.Transform.Find("Glass")!.LocalScale = new Vector3(6, 0.3f, 1);
        var cartRoot = rig.Instance("Cart", new Vector3(0, -3.5f, 0.7f));
        cartRoot.Transform.LocalScale = new Vector3(4, 1, 1);
        var cart = cartRoot.GetComponentInChildren<CartController>()!;
        // One ball doubled by the x2 lens gives exactly the 2 the cart needs.
        cart.requiredAmount = 2;
        cart.topPos = new Vector3(0, -3.5f, 0.7f);
        cart.bottomPos = new Vector3(0, -4.1f, 0.7f);
        rig.Instance("FloorCleaner", new Vector3(0, -7, 0.7f));
        rig.Seconds(0.5f);

        // At rest: the screws sit in their holes over the plate's sockets, the ball lies on the bar.
        Assert.True(holes[0].IsSameScrew(screws[0]) && holes[1].IsSameScrew(screws[1]));
        Assert.Equal(2, holes[0].ActiveSockets.Count + holes[1].ActiveSockets.Count);
        Assert.Equal(2, plate.GetComponents<HingeJoint>().Length);
        Assert.InRange(ball.Transform.Position.Y, 2.2f, 2.4f);
        Assert.Equal("x2", lens.GetComponentInChildren<WorldText>()!.text);
        Assert.Equal("0/2", cart.amountText!.text);
        EventRunner.LevelStart();

        rig.Tap(holes[0].Transform.Position);
        rig.Tap(holes[2].Transform.Position);
        // Lets the first screw land before the second is lifted, since a tap on another screw
        // during the flight would close the first.
        rig.Seconds(0.3f);
        rig.Tap(holes[1].Transform.Position);
        rig.Tap(holes[3].Transform.Position);
        rig.Seconds(0.3f);
        Assert.True(plate.IsFree);
        Assert.True(holes[2].IsSameScrew(screws[0]) && holes[3].IsSameScrew(screws[1]));

        // Time for the ball to fall from the bar, through the lens and into the cart.
        rig.Seconds(3f);
        Assert.Equal("2/2", cart.amountText.text);
        Assert.Equal(1, rig.Count(EventTypes.CloseCollision));
        Assert.Equal(1, rig.Sounds(AudioID.Multiply));
        Assert.Equal(2, rig.Sounds(AudioID.Collected));
        // Two screws, each with one sound for the lift and one for the move, make 4.
        Assert.Equal(4, rig.Sounds(AudioID.Remove));
        // The win is checked after a further wait, and LevelFail must stay at zero through it as
        // well.
        rig.Seconds(2f);
        Assert.Equal(1, rig.Count(EventTypes.LevelSuccess));
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
        Assert.False(plate.GameObject.ActiveSelf);
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }

    /// <summary>
    /// A wall's two roof pieces cross in a notch at their apex that held a ball for good; the cap over them fills it,
    /// so a ball dropped onto the apex from just off its middle rolls down one side.
    /// </summary>
    [Theory]
    [InlineData(-0.018f)]
    [InlineData(-0.012f)]
    [InlineData(-0.006f)]
    [InlineData(-0.002f)]
    [InlineData(0.002f)]
    [InlineData(0.006f)]
    [InlineData(0.012f)]
    [InlineData(0.018f)]
    public void Templates_BallDroppedNearARoofApex_RollsOff(float offset)
    {
        rig.MainCamera();
        var left = rig.Instance("Border", new Vector3(-0.12f, 1f, 0.7f));
        left.Transform.EulerAngles = new Vector3(0, 0, -50);
        left.Transform.LocalScale = new Vector3(0.1f, 0.34f, 0.3f);
        var right = rig.Instance("Border", new Vector3(0.12f, 1f, 0.7f));
        right.Transform.EulerAngles = new Vector3(0, 0, 50);
        right.Transform.LocalScale = new Vector3(0.1f, 0.34f, 0.3f);
        rig.Instance("DividerCap", new Vector3(0f, 0.9f, 0.68f));
        var ball = rig.Instance("LevelBall", new Vector3(offset, 1.6f, 0.7f));

        rig.Seconds(3f);

        // The apex stands at y 1.15; a ball resting on it would sit with its centre near 1.25.
        Assert.True(ball.Transform.Position.Y < 0.9f, $"the ball rests at {ball.Transform.Position}");
    }

    [Fact]
    public void Templates_DividerCapUnderItsRoof_ShowsItsShineInFrontOfTheRoofPieces()
    {
        // The roof and cap as every level places them: the pieces' square ends cross over the knob's upper half,
        // and a shine behind them was cut into a notch.
        rig.MainCamera();
        var roofs = new[] { -1f, 1f }.Select(side =>
        {
            var roof = rig.Instance("Border", new Vector3(0.12f * side, 1f, 0.7f));
            roof.Transform.EulerAngles = new Vector3(0, 0, 50 * side);
            roof.Transform.LocalScale = new Vector3(0.1f, 0.34f, 0.3f);
            return roof.GetComponent<MeshRenderer>()!.WorldBounds;
        }).ToArray();
        var cap = rig.Instance("DividerCap", new Vector3(0f, 0.9f, 0.68f));
        var shine = cap.Transform.Find("Shine")!.GetComponent<MeshRenderer>()!.WorldBounds;

        foreach (var roof in roofs)
            Assert.True(shine.Max.Z < roof.Min.Z, $"the shine (z {shine.Min.Z:0.###} to {shine.Max.Z:0.###}) is behind the roof's front at z {roof.Min.Z:0.###}");
    }
}
