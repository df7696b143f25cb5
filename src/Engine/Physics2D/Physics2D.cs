using System.Numerics;

namespace Engine.Physics2D;

/// <summary>Static access to the current app's <see cref="PhysicsWorld2D"/> (see <see cref="App.Current"/>).</summary>
public static class Physics2D
{
    public static PhysicsWorld2D World => PhysicsWorld2D.Of(App.Current);

    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld2D.IgnoreCollision"/>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => World.GetIgnoreCollision(a, b);
}
