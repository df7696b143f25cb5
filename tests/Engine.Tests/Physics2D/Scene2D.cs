/*
 * Supplies the 2D physics tests with scene pieces: factories that place an object at z 0 with a
 * collider, a stepping helper, and a component that records trigger contacts. A test builds its
 * App first, adds pieces, calls Run and then reads transforms or Seen.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>Builds small 2D physics scenes and steps them one physics step per frame.</summary>
internal static class Scene2D
{
    public static GameObject Ball(string name, Vector2 position, float radius = 0.1f, bool body = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        // Without a body the collider is static and moves only when code moves its transform.
        if (body) go.AddComponent<Rigidbody2D>();
        return go;
    }

    public static GameObject Box(string name, Vector2 position, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        // The collider is enabled as soon as it is added, so the size below reshapes a live one.
        // The ResizedAfterEnable tests depend on this order.
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static void Run(this App app, int steps)
    {
        for (var i = 0; i < steps; i++) app.Step(Engine.Time.Clock.FixedDeltaTime);
    }
}

/// <summary>Counts the trigger contacts its object receives, by the other collider's object.</summary>
internal class TriggerLog : Component, ITriggerBegin2D
{
    public List<GameObject> Seen { get; } = [];

    public Action<Collider2D>? OnHit { get; set; }

    public void OnTriggerBegin2D(Collider2D other)
    {
        // Records before calling the handler, so a contact still counts when OnHit throws.
        Seen.Add(other.GameObject);
        OnHit?.Invoke(other);
    }
}
