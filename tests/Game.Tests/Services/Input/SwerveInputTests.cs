/*
 * Checks how the swerve input turns pointer movement into events, which the InputRig records as
 * "start", "drag" and "finish". One test calls the pointer handlers directly with known offsets;
 * another goes through the simulated pointer and app steps to see SetInput open and close the
 * path. Initialize rewrites the sensitivity field in place, so each test sets that field first.
 */
using System.Numerics;
using Engine.UI;

namespace Game.Tests.Services.Input;

public sealed class SwerveInputTests : IDisposable
{
    private readonly InputRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(2f, 1080f, 0f, 2f, 0f)]        // one full screen width reports the authored sensitivity
    [InlineData(2f, -540f, 270f, -1f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 2160f, -1080f, 1f, -0.5f)] // not clamped
    public void Drag_Step_ReportsTheMovementSinceThePreviousStepPerScreenWidth(float sensitivity, float dx, float dy, float x, float y)
    {
        rig.Swerve.sensitivity = sensitivity;
        rig.Swerve.Initialize();

        rig.Swerve.PointerDown(new Vector2(100, 200));
        rig.Swerve.Drag(new Vector2(100 + dx, 200 + dy));
        // Repeating the position means no movement since the previous step, so this drag must
        // report zero, not the total offset.
        rig.Swerve.Drag(new Vector2(100 + dx, 200 + dy));
        rig.Swerve.PointerUp();

        Assert.Equal(["start", "drag", "drag", "finish"], rig.Events.Select(e => e.Kind));
        Assert.Equal(Vector3.Zero, rig.Events[0].Value);
        // Both axes are divided by the width of 1080: in the second row 2 / 1080 * -540 = -1 and 2
        // / 1080 * 270 = 0.5.
        Assert.Equal(x, rig.Events[1].Value.X, 5);
        Assert.Equal(y, rig.Events[1].Value.Y, 5);
        Assert.Equal(Vector3.Zero, rig.Events[2].Value);
        Assert.Equal(Vector3.Zero, rig.Events[3].Value);
    }

    [Fact]
    public void Initialize_Twice_DividesTheSensitivityAgain()
    {
        // Two divisions by 1080 bring this down to 1; if the second call did nothing, 1080 would
        // remain.
        rig.Swerve.sensitivity = 1080f * 1080f;

        rig.Swerve.Initialize();
        rig.Swerve.Initialize();

        Assert.Equal(1f, rig.Swerve.sensitivity, 5);
    }

    [Fact]
    public void SetInput_TogglesWhetherThePointerReachesIt()
    {
        rig.Swerve.sensitivity = 1f;
        rig.Swerve.Initialize();
        rig.Swerve.SetInput(true);
        rig.Pointer.Down(100, 100);
        rig.Game.App.Step(1f / 60f);
        rig.Pointer.Up(100, 100);
        rig.Game.App.Step(1f / 60f);

        rig.Swerve.SetInput(false);
        rig.Pointer.Down(100, 100);
        rig.Game.App.Step(1f / 60f);

        // The press made after SetInput(false) adds no second "start".
        Assert.Equal(["start", "finish"], rig.Events.Select(e => e.Kind));
        Assert.False(rig.Swerve.GetComponent<Image>()!.RaycastTarget);
    }
}
