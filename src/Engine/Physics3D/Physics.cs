/*
 * Forwards settings and queries to the current app's physics world, so that callers need no
 * reference to it. It keeps no state: a setting written here lives in that world.
 */
using System.Numerics;

namespace Engine.Physics3D;

/// <summary>Static access to the current app's <see cref="PhysicsWorld"/> (see <see cref="App.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each access, so after App.Current changes the next call goes to the new
    /// app's world. Code working for a particular app should use PhysicsWorld.Of with that app.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Of(App.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.QueriesHitTriggers"/>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All) => World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, int)"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All) =>
        World.OverlapSphere(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapBox(Vector3, Vector3, Quaternion, int)"/>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.All) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask);

    /// <summary>
    /// Tests an unrotated box on all layers; use the longer overload to pass a rotation or mask.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => World.OverlapBox(center, halfExtents);
}
