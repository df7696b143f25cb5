/*
 * Drives CharacterController.Move in small scenes and checks the position, collision flags and
 * velocity that come out. Each test creates an App before its objects and steps it before moving,
 * because the reported velocity is the displacement divided by the scaled frame time. Move changes
 * the transform at once, so results are read with no further step.
 */
using System.Numerics;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

public class CharacterControllerTests
{
    [Fact]
    public void Move_FreeSpace_MovesByDisplacementAndReportsVelocity()
    {
        var app = new App();
        var go = new Engine.Objects.GameObject("hero");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        var cc = go.AddComponent<CharacterController>();
        app.Step(0.02f);

        var flags = cc.Move(new Vector3(0.04f, 0f, 0.04f));

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(new Vector3(0.04f, 5f, 0.04f), go.Transform.Position);
        // 0.04 units in a 0.02 s frame is 2 units per second.
        Assert.Equal(2f, cc.Velocity.X, 4);
        Assert.Equal(2f, cc.Velocity.Z, 4);
        Assert.Equal(0f, cc.Velocity.Y, 4);
    }

    [Fact]
    public void Move_IntoGroundAndWall_PushedOutAndFlagged()
    {
        var app = new App();
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Scene3D.Box("wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 4f, 4f));
        var go = new Engine.Objects.GameObject("hero");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var cc = go.AddComponent<CharacterController>();
        app.Step(0.02f);

        var down = cc.Move(new Vector3(0f, -0.3f, 0f));
        Assert.True(down.HasFlag(CollisionFlags.Below));
        Assert.True(cc.IsGrounded);
        // The ground's top is at y 0 and the hero already stands on it, so the 0.3 push down is
        // fully undone.
        Assert.Equal(1f, go.Transform.Position.Y, 3);

        var side = cc.Move(new Vector3(1.2f, 0f, 0f));
        Assert.True(side.HasFlag(CollisionFlags.Sides));
        // The wall's near face is at x 2 - 0.5 = 1.5, and the hero is held half a unit short of it
        // instead of reaching 1.2.
        Assert.Equal(1f, go.Transform.Position.X, 3);
    }

    [Fact]
    public void Move_AfterPositionSetByCode_StartsFromTheNewPlace()
    {
        var app = new App();
        var go = new Engine.Objects.GameObject("hero");
        var cc = go.AddComponent<CharacterController>();
        app.Step(0.02f);
        cc.Move(new Vector3(1f, 0f, 0f));

        go.Transform.Position = new Vector3(10f, 0.85f, 10f);
        cc.Move(new Vector3(0f, 0f, 0.5f));

        Assert.Equal(new Vector3(10f, 0.85f, 10.5f), go.Transform.Position);
        // 0.5 / 0.02 = 25; the jump made through the transform does not count as velocity.
        Assert.Equal(25f, cc.Velocity.Z, 3);
    }

    [Fact]
    public void Move_TimeScaleZero_ReportsZeroVelocity()
    {
        var app = new App();
        var cc = new Engine.Objects.GameObject("hero").AddComponent<CharacterController>();
        // With no scaled time in the frame there is nothing to divide the displacement by, so the
        // velocity has to read zero.
        app.Time.TimeScale = 0f;
        app.Step(0.02f);
        cc.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(Vector3.Zero, cc.Velocity);
    }
}
