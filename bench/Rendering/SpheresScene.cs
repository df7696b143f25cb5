/*
 * Fills an app with count moving, trailed spheres so that building a frame's draw list has steady
 * work to do. Build runs once, before the app is stepped: it sets up the view, light and backdrop,
 * then gives each sphere a Circler whose Phase is the sphere's index. From then on
 * Circler.OnUpdate moves the spheres, deriving both the grid cell and the starting angle from that
 * Phase.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// The rendering load of a busy ball run: a camera, a light, a gradient backdrop and <c>count</c> spheres in four
/// shared materials, each with a trail, circling in front of the camera.
/// </summary>
internal static class SpheresScene
{
    public static void Build(App app, int count)
    {
        // The objects below are created without naming an app, so this one has to be made current
        // first.
        app.MakeCurrent();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -25);
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraBrain>();
        var rig = new GameObject("Play View");
        rig.Transform.Position = new Vector3(0, 2, -24);
        rig.AddComponent<VirtualCamera>();
        new GameObject("Sun").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(50, -30, 0);

        var backdrop = new GameObject("Backdrop");
        backdrop.Transform.Position = new Vector3(0, 0, 20);
        backdrop.Transform.LocalScale = new Vector3(80, 80, 1);
        backdrop.AddComponent<MeshFilter>().primitive = PrimitiveType.Quad;
        backdrop.AddComponent<MeshRenderer>().material = new Material(MaterialShader.Gradient, Color.White) { topColor = Color.Blue, bottomColor = Color.Yellow };

        Material[] colours =
        [
            new(MaterialShader.Lit, Color.Red), new(MaterialShader.Lit, Color.Green),
            new(MaterialShader.Lit, Color.Blue), new(MaterialShader.Lit, Color.Yellow),
        ];
        for (var i = 0; i < count; i++)
        {
            // DrawListBench collects the spheres by this tag, so the two must match.
            var ball = new GameObject("Ball " + i) { Tag = "Ball" };
            ball.Transform.LocalScale = new Vector3(0.22f);
            ball.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
            var material = colours[i % colours.Length];
            ball.AddComponent<MeshRenderer>().material = material;
            var trail = ball.AddComponent<TrailRenderer>();
            trail.time = 0.3f;
            trail.startColor = trail.endColor = material.baseColor;
            ball.AddComponent<Circler>().Phase = i;
        }
    }

    /// <summary>Moves its ball round a small circle every frame, so its trail keeps changing.</summary>
    private sealed class Circler : Component
    {
        private float angle;

        public int Phase { get; set; }

        protected internal override void OnUpdate()
        {
            angle += App.Time.DeltaTime * 3f;
            // Integer division lays the spheres out 40 to a row and 25 rows to a layer: Phase 999
            // gives x 39 - 20 = 19, y 24 - 12 = 12 and z 0, while Phase 1000 would open a second
            // layer at z 2.
            var cell = new Vector3(Phase % 40 - 20, Phase / 40 % 25 - 12, Phase / 1000 * 2f);
            Transform.Position = cell + new Vector3(MathF.Cos(angle + Phase), MathF.Sin(angle + Phase), 0) * 0.4f;
        }
    }
}
