/*
 * Checks the smoothing function and the camera components built on following a target. SmoothDamp
 * is tested on its own with fixed steps, and its first-step value is used again for the chase
 * camera. CameraController, ChaseCam and DepthTexture are added to objects of a PrototypeGame,
 * whose clock the tests move in frames of 0.02 s. ChaseCam tests get their camera and its anchors
 * from the Chase helper and set shakeDuration to 0 when they want the chase instead of the shake.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Utility;

namespace Game.Tests.Prototypes;

public sealed class CameraTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly PrototypeGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void SmoothDamp_ZeroTowardTenHalfSecond_GivesTheStandardSteps()
    {
        var v = 0f;
        var vector = Vector3.Zero;
        var velocity = Vector3.Zero;

        var first = SmoothDamp.Float(0f, 10f, ref v, 0.5f, Step);
        var second = SmoothDamp.Float(first, 10f, ref v, 0.5f, Step);
        vector = SmoothDamp.Vector(vector, new Vector3(0f, 10f, 0f), ref velocity, 0.5f, Step);
        vector = SmoothDamp.Vector(vector, new Vector3(0f, 10f, 0f), ref velocity, 0.5f, Step);

        // With a rate of 2 / 0.5 = 4, the step covers 4 × 0.02 = 0.08 and the decay factor is
        // about 0.923197. The first value is then 10 - 10.8 × 0.923197, about 0.029471. The second
        // step also depends on the velocity carried over in v.
        Assert.Equal(0.029471f, first, 5);
        Assert.Equal(0.113402f, second, 4);
        Assert.Equal(second, vector.Y, 5);
    }

    [Fact]
    public void SmoothDamp_StepThatWouldPassTheTarget_StopsOnItWithNoVelocity()
    {
        // At 500 units a second one step would cover far more than the 0.1 that is left, so the
        // result has to be held at the target.
        var v = 500f;
        var velocity = new Vector3(500f, 0f, 0f);

        var scalar = SmoothDamp.Float(9.9f, 10f, ref v, 0.5f, Step);
        var vector = SmoothDamp.Vector(new Vector3(9.9f, 0f, 0f), new Vector3(10f, 0f, 0f), ref velocity, 0.5f, Step);

        Assert.Equal((10f, 0f), (scalar, v));
        Assert.Equal((new Vector3(10f, 0f, 0f), Vector3.Zero), (vector, velocity));
    }

    /// <summary>
    /// The camera's goal is x = 8. A speed of 0.125 gives 8 × 0.125 = 1, then 1 + 7 × 0.125 =
    /// 1.875; a speed of 0.5 gives 4, then 6. A speed of 2 counts as 1, so the camera arrives in
    /// one step and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1f, 1.875f)]
    [InlineData(0.5f, 4f, 6f)]
    [InlineData(2f, 8f, 8f)]
    public void CameraController_PhysicsSteps_CoverTheBlendOfTheRemainingDistance(float smoothSpeed, float afterOne, float afterTwo)
    {
        var target = game.Object("Target").Transform;
        target.Position = new Vector3(8f, 0f, 10f);
        var cam = game.Object("Camera").AddComponent<CameraController>();
        cam.target = target;
        // The offset cancels the target's z, which leaves the whole movement on the x axis.
        cam.offset = new Vector3(0f, 0f, -10f);
        cam.smoothSpeed = smoothSpeed;

        game.App.Step(Step);
        var one = cam.Transform.Position.X;
        game.App.Step(Step);

        Assert.Equal((afterOne, afterTwo), (one, cam.Transform.Position.X));
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(cam.Transform.Forward, toTarget), 4);
    }

    [Fact]
    public void CameraController_NoTarget_StaysPut()
    {
        var cam = game.Object("Camera").AddComponent<CameraController>();
        // A nonzero offset would show up in the position if it were applied without a target.
        cam.offset = new Vector3(1f, 2f, 3f);

        game.App.StepFrames(3, Step);

        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    /// <summary>
    /// Anchor i stands at x = 10 × (i + 1), so the camera's position tells which anchor it follows.
    /// </summary>
    private ChaseCam Chase(int anchors, Transform? parent = null)
    {
        var cam = game.Object("Chase", parent).AddComponent<ChaseCam>();
        cam.moveTo = [.. Enumerable.Range(0, anchors).Select(i =>
        {
            var anchor = game.Object("Anchor " + i).Transform;
            anchor.Position = new Vector3(10f * (i + 1), 0f, 0f);
            return anchor;
        })];
        return cam;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    public void SetCameraMode_ThreeAnchors_TakesOnlyAModeThatHasAnAnchor(int mode, int expected)
    {
        var cam = Chase(3);
        // Starting from mode 1 tells a refused mode, which leaves 1, from an accepted 0 or 2.
        cam.SetCameraMode(1);

        cam.SetCameraMode(mode);

        Assert.Equal(expected, cam.CameraMode);
    }

    [Fact]
    public void DisableRotation_Twice_SlowsFourTimesTheCreationValueAndEnableRestoresIt()
    {
        var cam = Chase(1);
        cam.chaseTime = 0.5f;
        cam.GameObject.SetActive(false);
        cam.GameObject.SetActive(true);

        cam.DisableRotation();
        cam.DisableRotation();
        var slowed = cam.chaseTime;
        cam.EnableRotation();

        // Two calls give 4 × 0.5 = 2 and not 8, so the slowdown starts from a remembered value and
        // repeating it does not compound.
        Assert.Equal((2f, 0.5f), (slowed, cam.chaseTime));
    }

    [Fact]
    public void LateUpdate_NotShaking_ChasesTheAnchorAndLooksAtTheTarget()
    {
        var cam = Chase(2);
        cam.shakeDuration = 0f;
        cam.SetCameraMode(1);
        var look = game.Object("Look").Transform;
        look.Position = new Vector3(0f, 0f, 50f);
        cam.lookAt = look;

        game.App.Step(Step);

        // The smoothing step grows in proportion to the distance: 0.029471 for 10 units becomes
        // 0.058942 for the 20 units to anchor 1.
        Assert.Equal(new Vector3(20f * 0.029471f / 10f, 0f, 0f).X, cam.Transform.Position.X, 4);
        Assert.Equal(1f, Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(look.Position - cam.Transform.Position)), 4);
    }

    [Fact]
    public void LateUpdate_WithRollTo_RollsTheUpTowardItsUp()
    {
        var cam = Chase(1);
        cam.shakeDuration = 0f;
        // With the anchor at the camera's own place the view direction stays fixed, so the roll is
        // the only thing that changes.
        cam.moveTo[0]!.Position = Vector3.Zero;
        var look = game.Object("Look").Transform;
        look.Position = new Vector3(0f, 0f, 50f);
        var roll = game.Object("Roll").Transform;
        roll.Rotation = Rotations.Euler(0f, 0f, 30f);
        (cam.lookAt, cam.rollTo) = (look, roll);

        game.App.StepSeconds(3f, Step);

        Assert.Equal(1f, Vector3.Dot(cam.Transform.Up, roll.Up), 3);
    }

    [Fact]
    public void Shake_CameraUnderATurnedParent_ShakesAboutWhereItStandsForHalfASecond()
    {
        var parent = game.Object("Rig").Transform;
        // The moved and turned parent puts the camera at (2, 1, 0) in the world while its local
        // position is (0, 1, -3). Mixing up the two spaces would throw it more than 3 units off,
        // far beyond the 0.2 allowed below.
        parent.Position = new Vector3(5f, 0f, 0f);
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        var cam = Chase(1, parent);
        cam.shakeDuration = 0f;
        cam.shakeAmount = 0.2f;
        cam.decreaseFactor = 2f;
        cam.Transform.LocalPosition = new Vector3(0f, 1f, -3f);
        var start = cam.Transform.Position;

        cam.Shake();
        var farthest = 0f;
        var frames = 0;
        // Each frame takes 0.02 × 2 = 0.04 off the 0.5 s, which runs out during the 13th frame.
        // The cap of 100 keeps the test from hanging if the shake never ended.
        while (cam.shakeDuration > 0f && frames < 100)
        {
            game.App.Step(Step);
            farthest = MathF.Max(farthest, Vector3.Distance(start, cam.Transform.Position));
            frames++;
        }

        // 0.5 s of shake at twice the rate: 0.25 s of 0.02 s frames.
        Assert.Equal(13, frames);
        Assert.InRange(farthest, 0f, 0.2f + 1e-4f);
    }

    [Fact]
    public void LateUpdate_ShakingWithNoAnchor_EndsTheShakeQuietly()
    {
        var cam = game.Object("Chase").AddComponent<ChaseCam>();

        game.App.Step(Step);

        Assert.Equal(0f, cam.shakeDuration);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.DoesNotContain(game.Game.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Finish_MovesTheCurrentAnchorAndShakeWithoutOneFails()
    {
        var cam = Chase(2);
        cam.SetCameraMode(1);

        cam.Finish();

        Assert.Equal(new Vector3(-6f, 0f, 0f), cam.moveTo[1]!.LocalPosition);
        cam.moveTo = [];
        Assert.Throws<InvalidOperationException>(cam.Shake);
    }

    [Fact]
    public void DepthTexture_Start_AsksItsCameraForDepth()
    {
        var go = game.Object("Camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<DepthTexture>();

        // The component acts in its Start, so a frame has to run before the mode can be read.
        game.App.Step(Step);

        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
    }
}
