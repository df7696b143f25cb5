/*
 * Checks raycasts and overlap queries against scenes whose distances can be worked out by hand. An
 * App is created first in each test, since neither the static queries nor the new objects are
 * handed one. Queries read the current transforms, enabled flags and active states, so most tests
 * change an object and query again without stepping. Raycast distances are in world units, and
 * OverlapBox takes half extents while Scene3D.Box takes full sizes.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

public class QueryTests
{
    [Fact]
    public void Raycast_BoxBehindSphere_ReturnsSphereWithPointAndNormal()
    {
        _ = new App();
        Scene3D.Box("box", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        var sphere = Scene3D.Sphere("sphere", new Vector3(0f, 0f, 5f), 1f);

        // The direction has length 3, yet the distance is in world units: from z -5 to the
        // sphere's near side at 5 - 1 = 4 is 9.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 3f), out var hit));

        Assert.Same(sphere.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Equal(4f, hit.Point.Z, 4);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.Z, 4);
    }

    [Fact]
    public void Raycast_MaskWithoutSphereLayer_HitsBoxBehind()
    {
        _ = new App();
        var box = Scene3D.Box("box", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), layer: 8);
        Scene3D.Sphere("sphere", new Vector3(0f, 0f, 5f), 1f, layer: 9);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: LayerMask.FromLayers(8)));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        // The sphere on layer 9 is masked out, so the ray goes on to the box face at 10 - 0.5 =
        // 9.5.
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: LayerMask.FromLayers(3)));
        // The sphere's surface is 4 away, just past the 3.9 limit.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.9f));
    }

    [Fact]
    public void Raycast_RotatedBoxMissedAndHit_FollowsOrientation()
    {
        _ = new App();
        // A slab thin along z; turned 90° about y it is thin along x instead.
        var slab = Scene3D.Box("slab", new Vector3(5f, 0f, 0f), new Vector3(4f, 4f, 0.2f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var flat));
        Assert.Equal(3f, flat.Distance, 3);
        // The slab reaches only 0.1 either side of z 0, so a ray at z 1.5 passes it.
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 1.5f), Vector3.UnitX, out _));

        slab.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var turned));
        // The thin side now faces the ray: 5 - 0.1 = 4.9. The slab spans z -2 to 2, so the ray at
        // z 1.5 hits as well.
        Assert.Equal(4.9f, turned.Distance, 3);
        Assert.Equal(-1f, turned.Normal.X, 4);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 1.5f), Vector3.UnitX, out _));
    }

    [Fact]
    public void Raycast_StartingInsideCollider_DoesNotHitIt()
    {
        _ = new App();
        Scene3D.Sphere("around", Vector3.Zero, 2f);
        var far = Scene3D.Sphere("far", new Vector3(0f, 0f, 10f), 1f);
        // The ray starts at the centre of the radius 2 sphere, and neither that sphere nor its far
        // wall may be reported.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far.GetComponent<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void Overlaps_ColliderCreatedThisFrame_FoundWithoutAStep()
    {
        var app = new App();
        app.Run(2);
        var made = Scene3D.Box("made", new Vector3(3f, 0f, 0f), Vector3.One);

        // The box begins at x 2.5 and the query sphere reaches 2.2 + 0.4 = 2.6.
        Assert.Contains(made.GetComponent<BoxCollider>()!, Physics.OverlapSphere(new Vector3(2.2f, 0f, 0f), 0.4f));
        Assert.Contains(made.GetComponent<BoxCollider>()!, Physics.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(0.1f, 1f, 0.1f)));

        // Moving the transform must show in the next query: the old place is empty and the new one
        // is occupied, still without a step.
        made.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Empty(Physics.OverlapSphere(new Vector3(2.2f, 0f, 0f), 0.4f));
        Assert.Single(Physics.OverlapSphere(new Vector3(30f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void Overlaps_DisabledColliderAndInactiveObject_AreSkipped()
    {
        _ = new App();
        var off = Scene3D.Box("off", Vector3.Zero, Vector3.One);
        var hidden = Scene3D.Box("hidden", Vector3.Zero, Vector3.One);
        var kept = Scene3D.Sphere("kept", Vector3.Zero, 0.5f);
        off.GetComponent<BoxCollider>()!.Enabled = false;
        hidden.SetActive(false);

        // Three colliders share the origin, but one is disabled and one sits on an inactive
        // object, so only the sphere is left.
        Assert.Equal([kept.GetComponent<SphereCollider>()!], Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(kept.GetComponent<SphereCollider>(), hit.Collider);
        hidden.SetActive(true);
        // The reactivated box counts again and joins the sphere; the disabled collider still does
        // not.
        Assert.Equal(2, Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f)).Length);
    }

    [Fact]
    public void Overlaps_Triggers_IncludedUnlessTurnedOff()
    {
        _ = new App();
        var trigger = Scene3D.Box("trigger", Vector3.Zero, Vector3.One);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;

        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        // The switch covers raycasts and overlaps alike; until it is turned off, both find the
        // trigger.
        Physics.QueriesHitTriggers = false;
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// The first two rows differ only in angle. Unrotated, the query box starts at 1.1 - 0.5 = 0.6,
    /// past the unit box's face at 0.5. Turned 45 degrees, its corner reaches 0.5 × √2 ≈ 0.707
    /// towards the origin, to about 0.393, and overlaps. The last row lies wholly inside the box,
    /// so containment counts as overlap.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> BoxCases => new()
    {
        // query centre, half extents, rotation about z (degrees), overlaps a unit box at the origin
        { new Vector3(1.1f, 0f, 0f), new Vector3(0.5f), 0f, false },
        { new Vector3(1.1f, 0f, 0f), new Vector3(0.5f), 45f, true },
        { new Vector3(0f, 0.9f, 0f), new Vector3(0.1f, 0.5f, 0.1f), 0f, true },
        { new Vector3(0.8f, 0.8f, 0f), new Vector3(0.1f, 0.2f, 0.1f), 0f, false },
        { new Vector3(0f, 0f, 0f), new Vector3(0.01f), 0f, true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void OverlapBox_Cases_MatchSeparatingAxes(Vector3 center, Vector3 half, float angle, bool expected)
    {
        _ = new App();
        Scene3D.Box("unit", Vector3.Zero, Vector3.One);
        var found = Physics.OverlapBox(center, half, Rotations.Euler(0f, 0f, angle));
        Assert.Equal(expected, found.Length == 1);
    }

    [Fact]
    public void OverlapSphere_ScaledParent_UsesWorldSize()
    {
        _ = new App();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(4f);
        var child = Scene3D.Sphere("child", Vector3.Zero, 0.5f);
        // Passing false keeps the child's local values, so the parent's scale of 4 turns the
        // radius of 0.5 into 2. The query sphere then reaches in to 1.9 from 2.4, but only to 2.1
        // from 2.6.
        child.Transform.SetParent(parent.Transform, false);

        Assert.Single(Physics.OverlapSphere(new Vector3(2.4f, 0f, 0f), 0.5f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(2.6f, 0f, 0f), 0.5f));
    }

    [Fact]
    public void OverlapSphere_NoAllocOverload_ClearsAndFillsInEnableOrder()
    {
        _ = new App();
        var a = Scene3D.Sphere("a", Vector3.Zero, 1f);
        var b = Scene3D.Box("b", Vector3.Zero, Vector3.One);
        // The list starts with a stale entry, so the check fails if the query appends without
        // clearing.
        var results = new List<Collider> { null! };

        Assert.Equal(2, Physics.World.OverlapSphere(Vector3.Zero, 0.5f, results));
        Assert.Equal([a.GetComponent<SphereCollider>()!, (Collider)b.GetComponent<BoxCollider>()!], results);
        // DestroyImmediate takes the collider out at once, so the next query finds one without a
        // step.
        EngineObject.DestroyImmediate(a);
        Assert.Equal(1, Physics.World.OverlapSphere(Vector3.Zero, 0.5f, results));
    }
}
