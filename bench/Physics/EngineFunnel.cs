using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Physics2D;

namespace Bench.Physics;

/// <summary>The funnel built from engine components; <see cref="Step"/> is one 2D fixed step with its sync and trigger delivery.</summary>
internal sealed class EngineFunnel
{
    private readonly PhysicsWorld2D world;

    public EngineFunnel(int balls)
    {
        App = new App();
        world = PhysicsWorld2D.Of(App);
        foreach (var (center, size, angle) in FunnelLayout.Walls)
            Box("wall", center, size, angle, trigger: false);
        foreach (var (center, size) in FunnelLayout.Lenses)
            Box("lens", center, size, 0f, trigger: true).AddComponent<Counter>();
        Box("recycler", FunnelLayout.Recycler.Center, FunnelLayout.Recycler.Size, 0f, trigger: true).AddComponent<Recycler>();
        for (var i = 0; i < balls; i++)
        {
            var ball = new GameObject(App, "ball", ui: false);
            ball.Transform.Position = new Vector3(FunnelLayout.Start(i), 0f);
            // Body first and size by scale (the default radius is 0.5), so the shape is made once, on the body, at its
            // final size: the way the bare scene makes it.
            ball.Transform.LocalScale = new Vector3(FunnelLayout.BallRadius * 2f);
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>();
        }
    }

    public App App { get; }

    public int TriggerContacts => Counter.Hits + Recycler.Sent;

    public void Step() => world.Step();

    private GameObject Box(string name, Vector2 center, Vector2 size, float angle, bool trigger)
    {
        var go = new GameObject(App, name, ui: false);
        go.Transform.Position = new Vector3(center, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // Sized by scale before the collider is added, so its shape is made once at its final size.
        go.Transform.LocalScale = new Vector3(size, 1f);
        go.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        return go;
    }

    private sealed class Counter : Component, ITriggerBegin2D
    {
        public static int Hits;

        public void OnTriggerBegin2D(Collider2D other) => Hits++;
    }

    private sealed class Recycler : Component, ITriggerBegin2D
    {
        public static int Sent;

        public void OnTriggerBegin2D(Collider2D other)
        {
            if (other.AttachedRigidbody is not { } rb) return;
            other.Transform.SetPositionAndRotation(new Vector3(FunnelLayout.Respawn(Sent++), 0f), Quaternion.Identity);
            rb.Velocity = Vector2.Zero;
        }
    }
}
