/*
 * Builds a scene of three rows of six spheres, one material to a row, and a larger sphere below
 * them with a material of its own. It places the camera and light first, creates the spheres
 * through the class's Shape helper, and uses Screen to turn chosen world positions into named
 * screen points, which it returns.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace RenderProbe;

internal static partial class ProbeScenes
{
    // Rows of spheres sharing three materials (drawn instanced) beside one sphere of its own (drawn alone): both
    // kinds must land where the camera projects them, lit the same way.
    private static Dictionary<string, Vector2> Balls(App app)
    {
        var cameraObject = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -12);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        var sun = new GameObject(app, "Sun", ui: false);
        sun.Transform.LocalEulerAngles = new Vector3(40, 30, 0);
        sun.AddComponent<Light>();

        // One material object per row: the spheres of a row hold the same instance, which is what
        // allows them to be drawn together.
        Material[] shared = [new(MaterialShader.Lit, BoxColor), new(MaterialShader.Lit, SphereColor), new(MaterialShader.Lit, new Color(0.2f, 0.4f, 0.95f))];
        var points = new Dictionary<string, Vector2>();
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 6; col++)
            {
                // Columns run from x = -2.75 to 2.75 and rows sit at y = 2.5, 0.9 and -0.7, so the
                // grid is centred across the view.
                var p = new Vector3(col * 1.1f - 2.75f, 2.5f - row * 1.6f, 0);
                var ball = Shape(app, $"Ball {row} {col}", PrimitiveType.Sphere, p, shared[row]);
                ball.Transform.LocalScale = new Vector3(0.9f);
                if (col == 2) points[$"row{row}"] = Screen(camera, p);
            }
        // Takes the second row's colour but a new Material object. Passing shared[1] itself would
        // put this sphere in that row's group and lose the separate draw.
        var single = Shape(app, "Single", PrimitiveType.Sphere, new Vector3(0, -3, 0), new Material(MaterialShader.Lit, shared[1].baseColor));
        single.Transform.LocalScale = new Vector3(1.5f);
        points["single"] = Screen(camera, single.Transform.Position);
        // World point (0, 1.7, 0) lies midway between columns 2 and 3 (x = -0.55 and 0.55) and
        // between the first two rows (y = 2.5 and 0.9), so no sphere covers it.
        points["gap"] = Screen(camera, new Vector3(-0.55f + 0.55f, 1.7f, 0));
        return points;
    }
}
