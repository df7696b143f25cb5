/*
 * Builds a lit 3D scene with a box, a sphere, a gradient backdrop, world text, an outline, a
 * trail, particles and gizmos, and holds the helpers for placing shapes and projecting points. Lit
 * sets up the render module, camera and light, then creates the objects through Shape or directly.
 * Orbit and GizmoMarks are components that do their work later, as frames run. The object points
 * come from Screen, which needs the camera and the objects already in their final places, so they
 * are computed last.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace RenderProbe;

internal static partial class ProbeScenes
{
    /// <summary>
    /// The materials' base colours, used by the Balls scene too. Lighting changes what reaches the
    /// screen, so a drawn pixel need not equal them.
    /// </summary>
    public static readonly Color BoxColor = new(0.85f, 0.2f, 0.15f);
    public static readonly Color SphereColor = new(0.2f, 0.75f, 0.3f);

    // A lit box and sphere in front of a gradient backdrop, with world text, an outline, a trail, a burst and gizmos.
    private static Dictionary<string, Vector2> Lit(App app, Font font)
    {
        var module = RenderModule.Of(app);
        module.DefaultFont = font;
        module.GizmosEnabled = true;

        var cameraObject = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 1.5f, -7f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.3f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.18f);

        var sun = new GameObject(app, "Sun", ui: false);
        sun.Transform.LocalEulerAngles = new Vector3(40, 30, 0);
        sun.AddComponent<Light>().intensity = 0.9f;

        var backdrop = Shape(app, "Backdrop", PrimitiveType.Quad, new Vector3(0, 0, 6), new Material(MaterialShader.Gradient, Color.White)
        {
            topColor = new Color(0.25f, 0.45f, 0.85f),
            bottomColor = new Color(0.95f, 0.75f, 0.55f),
        });
        backdrop.Transform.LocalScale = new Vector3(30, 30, 1);
        // Replaces the position given to Shape, lifting the backdrop by 2. At 30 units square and
        // z = 6 it stands well behind the other objects.
        backdrop.Transform.Position = new Vector3(0, 2, 6);

        var box = Shape(app, "Box", PrimitiveType.Box, new Vector3(-1.4f, 0, 0), new Material(MaterialShader.Lit, BoxColor));
        box.Transform.LocalEulerAngles = new Vector3(20, 35, 0);
        box.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        var outline = box.AddComponent<Outline>();
        outline.outlineColor = new Color(1f, 0.9f, 0.1f);
        outline.outlineWidth = 10f;

        var sphere = Shape(app, "Sphere", PrimitiveType.Sphere, new Vector3(1.4f, 0, 0), new Material(MaterialShader.Lit, SphereColor));
        sphere.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);

        var label = new GameObject(app, "Label", ui: false);
        label.Transform.Position = new Vector3(0, 1.9f, 0);
        var text = label.AddComponent<WorldText>();
        text.text = "Lit x2";
        text.fontSize = 0.6f;

        var comet = new GameObject(app, "Comet", ui: false);
        comet.AddComponent<Orbit>();
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.startWidth = 0.15f;
        trail.startColor = new Color(0.3f, 1f, 1f);
        // The start colour with zero alpha, so the trail fades out without changing hue.
        trail.endColor = new Color(0.3f, 1f, 1f, 0f);

        var burst = new GameObject(app, "Burst", ui: false);
        burst.Transform.Position = new Vector3(0, -1.3f, -1);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.startColor = new Color(1f, 0.3f, 0.9f);
        particles.startLifetime = 5f;
        particles.startSpeed = 0.8f;
        burst.AddComponent<GizmoMarks>();

        // The object points are projected from the transforms, so they follow when an object or
        // the camera moves. The two backdrop points are fixed pixels near the top and bottom of
        // the picture.
        return new Dictionary<string, Vector2>
        {
            ["box"] = Screen(camera, box.Transform.Position),
            ["sphere"] = Screen(camera, sphere.Transform.Position),
            ["label"] = Screen(camera, label.Transform.Position),
            ["backdropTop"] = new(540, 1800),
            ["backdropBottom"] = new(540, 60),
        };
    }

    /// <summary>
    /// Keeps the X and Y of the projected point and drops the rest, so a caller gets no sign of a
    /// point that lies behind the camera.
    /// </summary>
    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Creates a mesh object with its material and position. Scale and rotation stay at their
    /// defaults for the caller to change, and the material is assigned as given, so passing one
    /// object to several calls makes them share it.
    /// </summary>
    private static GameObject Shape(App app, string name, PrimitiveType type, Vector3 position, Material material)
    {
        var go = new GameObject(app, name, ui: false);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().primitive = type;
        go.AddComponent<MeshRenderer>().material = material;
        return go;
    }

    /// <summary>Moves its object round a circle so its trail shows.</summary>
    private sealed class Orbit : Component
    {
        private float angle;

        protected override void OnUpdate()
        {
            // A fixed step in radians for each update, not scaled by elapsed time, so the position
            // depends on the number of frames alone. A full turn takes 2π / 0.25, about 25
            // updates.
            angle += 0.25f;
            // The path is a flat ellipse: x runs between -2.8 and 2.8 and y between -1.3 and -0.5.
            // At z = -1.5 it passes on the camera's side of the box and sphere.
            Transform.Position = new Vector3(MathF.Cos(angle) * 2.8f, -0.9f + MathF.Sin(angle) * 0.4f, -1.5f);
        }
    }

    /// <summary>
    /// Marks the box and the sphere with wire shapes. The centres repeat the positions written in
    /// Lit, so moving either shape means changing them here too.
    /// </summary>
    private sealed class GizmoMarks : Component, IGizmoSource
    {
        public void OnDrawGizmos(Gizmos gizmos)
        {
            // The colour is state on the gizmos object and applies to the draws after it, so each
            // one is set just before its shape.
            gizmos.Color = Color.White;
            gizmos.DrawWireCube(new Vector3(-1.4f, 0, 0), new Vector3(2.6f, 2.6f, 2.6f));
            gizmos.Color = Color.Black;
            gizmos.DrawWireSphere(new Vector3(1.4f, 0, 0), 1.1f);
            gizmos.Color = Color.Red;
            gizmos.DrawSphere(new Vector3(0, 0.2f, -1), 0.12f);
        }
    }
}
