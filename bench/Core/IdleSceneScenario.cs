using System.Numerics;
using Engine;
using Engine.Objects;

namespace Bench.Core;

/// <summary>
/// An idle scene: 200 objects in 20 small trees, each with three components that do a little work every frame
/// (a spin in update, a counter in update, a follow in late update), as a level waiting for a tap does.
/// </summary>
public sealed class IdleSceneScenario : IFrameScenario
{
    public const int ObjectCount = 200;

    public string Name => $"idle scene, {ObjectCount} objects x 3 components";

    public App Create()
    {
        var app = new App();
        GameObject? root = null;
        for (var i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject(app, "Object " + i, ui: false);
            if (i % 10 == 0) root = go;
            else go.Transform.SetParent(root!.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 10, i / 10, 0);
            go.AddComponent<Spinner>();
            go.AddComponent<Counter>();
            go.AddComponent<Follower>().Target = root!.Transform;
        }
        return app;
    }

    private sealed class Spinner : Component
    {
        protected internal override void OnUpdate() => Transform.Rotate(new Vector3(0, 90f * App.Time.DeltaTime, 0));
    }

    private sealed class Counter : Component
    {
        public long Frames;

        protected internal override void OnUpdate() => Frames++;
    }

    private sealed class Follower : Component
    {
        public Transform? Target;
        public Vector3 Seen;

        protected internal override void OnLateUpdate()
        {
            if (Target is not null) Seen = Target.Position;
        }
    }
}
