/*
 * Supplies the scene builders and the stepping loop used by the 3D physics tests. Objects are
 * placed before their collider and optional body are added, and Run then feeds the app frames of
 * exactly one fixed step.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

/// <summary>Builds small 3D physics scenes and steps them one physics step per frame.</summary>
internal static class Scene3D
{
    public const float Step = Engine.Time.Clock.FixedDeltaTime;

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Size is the full edge length, unlike the half extents taken by Physics.OverlapBox.
        go.AddComponent<BoxCollider>().Size = size;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public static void Run(this App app, int steps)
    {
        for (var i = 0; i < steps; i++) app.Step(Step);
    }

    /// <summary>
    /// The anchor is in the plate's local space. The joint pins to the world unless the caller sets
    /// ConnectedBody before stepping.
    /// </summary>
    public static HingeJoint Hinge(GameObject plate, Vector3 anchor, Vector3 axis)
    {
        var h = plate.AddComponent<HingeJoint>();
        h.Axis = axis;
        h.Anchor = anchor;
        return h;
    }
}
