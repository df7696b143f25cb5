/*
 * Compares the world rotation and scale that a transform reports with values multiplied up afresh
 * from the locals. A chain of root, middle and leaf is built for the named case, read once,
 * changed in that one way and read again, so a stale cached value shows up as a mismatch.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.Tests.Objects;

/// <summary>World rotation and lossy scale, which are cached, stay equal to the product of the locals up the chain after every kind of change.</summary>
public sealed class TransformWorldTests
{
    private static readonly Quaternion Tilt = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.5f);

    public static TheoryData<string> Changes => ["move root", "turn root", "scale middle", "turn middle in world space",
        "look at", "reparent leaf to root", "reparent leaf keeping its pose", "unparent middle", "rect resize"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldRotationAndScale_AfterAChange_MatchTheLocalsUpTheChain(string change)
    {
        _ = new App();
        var root = GameObject.CreateUi("root").Transform;
        var middle = GameObject.CreateUi("middle", root).Transform;
        var leaf = GameObject.CreateUi("leaf", middle).Transform;
        root.LocalRotation = Tilt;
        // Undoes the root's tilt first, so middle's world rotation is one radian about Z while its
        // local rotation is something quite different.
        middle.LocalRotation = Quaternion.Inverse(Tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        middle.LocalScale = new Vector3(2f, 3f, 1f);
        leaf.LocalScale = new Vector3(0.5f, 1f, 4f);
        // Read once, so every value is cached before the change.
        AssertMatches(leaf);

        switch (change)
        {
            case "move root": root.LocalPosition = new Vector3(4, 5, 6); break;
            case "turn root": root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f); break;
            // Takes the leaf's world scale from (1, 3, 4) to (-0.5, 0.25, 8), so a mirrored axis
            // is covered too.
            case "scale middle": middle.LocalScale = new Vector3(-1f, 0.25f, 2f); break;
            case "turn middle in world space": middle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f); break;
            case "look at": middle.LookAt(new Vector3(3, -2, 9)); break;
            case "reparent leaf to root": leaf.SetParent(root, worldPositionStays: false); break;
            case "reparent leaf keeping its pose": leaf.SetParent(root); break;
            case "unparent middle": middle.SetParent(null, worldPositionStays: false); break;
            case "rect resize": ((RectTransform)middle).SizeDelta = new Vector2(7, 8); break;
        }

        AssertMatches(leaf);
        // Needs its own check: once the leaf hangs from the root, middle is no longer in the
        // leaf's chain.
        AssertMatches(middle);
    }

    private static void AssertMatches(Transform t)
    {
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var up = t; up is not null; up = up.Parent)
        {
            // The parent goes on the left, since a quaternion product applies its right side
            // first; swapped, the tilted chain would give another rotation.
            rotation = up.LocalRotation * rotation;
            scale *= up.LocalScale;
        }
        var cached = t.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // is the cosine of half the angle between the two, so the limit allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, cached)) > 1f - 1e-5f, $"{t.Name}: {cached} is not {rotation}");
        Assert.True(Vector3.Distance(scale, t.LossyScale) < 1e-5f, $"{t.Name}: {t.LossyScale} is not {scale}");
    }
}
