/*
 * Checks how rigid bodies respond to constraints, forces, collider changes and edits made to their
 * transforms by code. Scenes come from Scene3D and advance through Run, one physics step per frame
 * at 50 steps a second. Control passes both ways: the simulation writes poses to the transforms,
 * and a transform set by code becomes the pose the body goes on from. Expected heights follow from
 * shape sizes, such as a unit box resting at 0.5 on a floor whose top is at 0.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

public class RigidbodyTests
{
    /// <summary>
    /// Covers a mixed position and rotation set, a position-only set, a rotation-only set and
    /// everything frozen. The test picks its assertions from the flags, so a new row needs no new
    /// code for the checks on position axes or on full rotation.
    /// </summary>
    public static TheoryData<RigidbodyConstraints> FrozenSets => new()
    {
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ,
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY,
        RigidbodyConstraints.FreezeRotation,
        RigidbodyConstraints.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(FrozenSets))]
    public void Step_ConstraintFlags_HoldFrozenAxesExactly(RigidbodyConstraints flags)
    {
        var app = new App();
        var start = new Vector3(0.3f, 4f, 0.7f);
        var startRotation = Rotations.Euler(10f, 20f, 30f);
        var box = Scene3D.Box("box", start, Vector3.One, body: true);
        box.Transform.Rotation = startRotation;
        // A tilted floor and an off-centre push make every axis want to move and turn.
        var floor = Scene3D.Box("floor", new Vector3(0f, 0f, 0f), new Vector3(10f, 1f, 10f));
        floor.Transform.Rotation = Rotations.Euler(15f, 0f, 10f);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Constraints = flags;
        // The reference pose is read after one step, so the exact comparisons below are made
        // against a pose the simulation has already handled.
        app.Run(1);
        var held = box.Transform.Position;
        var heldRotation = box.Transform.Rotation;
        rb.AngularVelocity = new Vector3(1f, 2f, 3f);
        rb.Velocity = new Vector3(1f, 1f, 1f);

        app.Run(300);

        var p = box.Transform.Position;
        // Compared without a tolerance: a frozen axis may not drift at all over 300 steps of
        // contact and spin.
        if (flags.HasFlag(RigidbodyConstraints.FreezePositionX)) Assert.Equal(held.X, p.X);
        if (flags.HasFlag(RigidbodyConstraints.FreezePositionY)) Assert.Equal(held.Y, p.Y);
        if (flags.HasFlag(RigidbodyConstraints.FreezePositionZ)) Assert.Equal(held.Z, p.Z);
        // Rotation is compared only when the whole FreezeRotation mask is set, because a turn
        // about one free axis already changes the quaternion.
        if ((flags & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.Equal(heldRotation, box.Transform.Rotation);
        // This set leaves y free, which guards against a body that passes the checks only because
        // it stopped moving altogether.
        if (flags == (RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ))
        {
            Assert.True(p.Y < held.Y - 1f, $"a body free in y should have fallen, is at {p}");
            Assert.Equal(0f, rb.AngularVelocity.Z);
        }
    }

    [Fact]
    public void Constraints_FreezeZSetWhileFalling_KeepsPlateInItsPlane()
    {
        var app = new App();
        var plate = Scene3D.Box("plate", new Vector3(1f, 5f, 0.25f), new Vector3(2f, 0.5f, 0.1f), body: true);
        var rb = plate.GetComponent<Rigidbody>()!;
        rb.AngularVelocity = new Vector3(0f, 0f, 2f);
        app.Run(5);
        // Given as a raw number cast to the enum. The assertions below require it to hold z
        // position and z rotation while leaving y free.
        rb.Constraints = (RigidbodyConstraints)72;
        // Read straight after the constraint is set, with no step between, so the spin of 2 about
        // z has to stop from the very next step.
        var z = plate.Transform.Position.Z;
        var angle = plate.Transform.EulerAngles.Z;

        app.Run(100);

        Assert.Equal(z, plate.Transform.Position.Z);
        Assert.Equal(angle, plate.Transform.EulerAngles.Z, 3);
        Assert.True(plate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Step_TransformMovedByCode_BodyContinuesFromThere()
    {
        var app = new App();
        var ball = Scene3D.Sphere("ball", new Vector3(0f, 10f, 0f), 0.5f, body: true);
        app.Run(10);
        ball.Transform.Position = new Vector3(5f, 20f, -3f);
        // Ten steps of falling have built up speed; clearing it makes the next step start from
        // rest.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;

        app.Run(1);

        var p = ball.Transform.Position;
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(-3f, p.Z, 4);
        // One step from rest falls about 9.81 × 0.02 × 0.02 ≈ 0.004, so the body must have gone on
        // from y 20.
        Assert.InRange(p.Y, 19.99f, 20f);
    }

    [Fact]
    public void IsKinematic_True_IgnoresGravityButPushesDynamicBodies()
    {
        var app = new App();
        var pusher = Scene3D.Box("pusher", new Vector3(0f, 0f, 0f), Vector3.One, body: true);
        pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        var ball = Scene3D.Sphere("ball", new Vector3(0f, 1.2f, 0f), 0.5f, body: true);
        app.Run(30);
        Assert.Equal(Vector3.Zero, pusher.Transform.Position);
        // The pusher's top is at 0.5 and the ball's radius is 0.5, so the ball comes to rest near
        // y 1.
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);

        // Moving the kinematic box up by code (a teleport each step) lifts the ball resting on it.
        for (var i = 0; i < 20; i++)
        {
            // Twenty moves of 0.05 raise the box by 1 in all, which takes the resting ball from
            // about 1 to about 2.
            pusher.Transform.Position += new Vector3(0f, 0.05f, 0f);
            app.Run(1);
        }
        var placed = pusher.Transform.Position;
        // The extra steps let the ball settle and show that the kinematic box stays exactly where
        // code put it.
        app.Run(30);
        Assert.Equal(placed, pusher.Transform.Position);
        Assert.InRange(ball.Transform.Position.Y, 1.9f, 2.1f);
    }

    [Fact]
    public void AddForce_Modes_ChangeVelocityByTheirRule()
    {
        var app = new App();
        var go = Scene3D.Sphere("s", Vector3.Zero, 0.5f, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AngularDrag = 0f;

        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        // An impulse is divided by mass, 4 / 2 = 2, and shows in Velocity before a step runs.
        Assert.Equal(2f, rb.Velocity.X, 5);
        rb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // VelocityChange ignores mass, so 3 is added as it is.
        Assert.Equal(3f, rb.Velocity.Y, 5);

        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0f, 0f, 100f));
        app.Run(1);
        // The default mode is a force acting over a step: 100 / 2 × 0.02 = 1.
        Assert.Equal(100f / 2f * Scene3D.Step, rb.Velocity.Z, 4);
        app.Run(1);
        // The same value after a second step proves that the force was used up by the first and
        // does not persist.
        Assert.Equal(100f / 2f * Scene3D.Step, rb.Velocity.Z, 4);
    }

    [Fact]
    public void BoxCollider_Disabled_BodyKeepsMassAndFallsThroughFloor()
    {
        var app = new App();
        var floor = Scene3D.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var box = Scene3D.Box("box", new Vector3(0f, 0.6f, 0f), Vector3.One, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Mass = 3f;
        app.Run(30);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // Only the shape is switched off; the body goes on being simulated with its own mass.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        app.Run(30);

        Assert.Equal(3f, rb.Mass);
        // Thirty steps are 0.6 s, a fall of about 1.77 from a rest height of 0.5, which ends near
        // -1.27.
        Assert.True(box.Transform.Position.Y < -1f, $"box at {box.Transform.Position}");
        Assert.NotNull(floor);
    }

    [Fact]
    public void Collider_OnChildObject_JoinsParentBody()
    {
        var app = new App();
        var floor = Scene3D.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        var child = Scene3D.Box("foot", Vector3.Zero, Vector3.One);
        child.Transform.SetParent(body.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);

        // The collider finds the body on its parent as soon as it is parented, before a step has
        // run.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        app.Run(100);

        // The child's box rests on the floor, so the body's origin sits a unit above the box's centre.
        Assert.InRange(child.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(body.Transform.Position.Y, 1.45f, 1.55f);
        Assert.NotNull(floor);
    }

    [Fact]
    public void SetActive_FalseThenTrue_BodyLeavesAndReturnsAtTransformPose()
    {
        var app = new App();
        var ball = Scene3D.Sphere("ball", new Vector3(0f, 10f, 0f), 0.5f, body: true);
        app.Run(20);
        ball.SetActive(false);
        var frozen = ball.Transform.Position;
        app.Run(20);
        // Twenty steps pass while the object is inactive, and its transform must not change.
        Assert.Equal(frozen, ball.Transform.Position);

        ball.Transform.Position = new Vector3(2f, 30f, 0f);
        ball.SetActive(true);
        // The speed gained in the first fall is dropped on reactivation, so the next step falls
        // only about 0.004 from y 30.
        Assert.Equal(Vector3.Zero, ball.GetComponent<Rigidbody>()!.Velocity);
        app.Run(1);
        Assert.InRange(ball.Transform.Position.Y, 29.99f, 30f);
        Assert.Equal(2f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void Mass_NotPositive_Throws()
    {
        _ = new App();
        var rb = new GameObject("x").AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // NaN fails every ordered comparison, so a plain "less than or equal to zero" test would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
    }

    [Fact]
    public void Step_TimeScaleZero_NothingMoves()
    {
        var app = new App();
        var ball = Scene3D.Sphere("ball", new Vector3(0f, 10f, 0f), 0.5f, body: true);
        app.Time.TimeScale = 0f;
        app.Run(50);
        Assert.Equal(new Vector3(0f, 10f, 0f), ball.Transform.Position);
        // Fifty frames run, yet no physics step may be taken; an unchanged position alone would
        // not prove that.
        Assert.Equal(0, PhysicsWorld.Of(app).StepCount);
    }
}
