using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace RenderProbe;

internal static partial class ProbeScenes
{
    public static readonly Color BoardColor = new(0.92f, 0.85f, 0.7f);
    public static readonly Color PlateColor = new(0.2f, 0.35f, 0.8f);
    public static readonly Color FrameColor = new(0.14f, 0.23f, 0.33f);
    public static readonly Color StrayColor = new(1f, 0.2f, 0.6f);
    public static readonly Color BarColor = new(0.3f, 0.1f, 0.35f);

    // A board seen head-on like a level: a lit backboard with a clip region, a tilted plate standing off it (its
    // diagonal edges and its shadow), a sphere outside the clip, and an overlay circle and rounded rect.
    private static Dictionary<string, Vector2> Board(App app, AntiAliasing method)
    {
        var settings = new GameObject(app, "Settings", ui: false).AddComponent<RenderSettings>();
        settings.barColor = BarColor;
        settings.antiAliasing = method;
        settings.Apply();

        var cameraObject = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6.4f;
        camera.backgroundColor = FrameColor;

        var sun = new GameObject(app, "Sun", ui: false);
        sun.Transform.LocalEulerAngles = new Vector3(35, -25, 0);
        sun.AddComponent<Light>();

        var board = Shape(app, "Board", PrimitiveType.Box, new Vector3(0, 0, 2), new Material(MaterialShader.Lit, BoardColor));
        board.Transform.LocalScale = new Vector3(6, 10, 0.1f);
        board.AddComponent<ClipRegion>();

        var plate = Shape(app, "Plate", PrimitiveType.Box, new Vector3(0.5f, 2f, 0.4f), new Material(MaterialShader.Lit, PlateColor));
        plate.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        plate.Transform.LocalScale = new Vector3(3f, 0.8f, 0.2f);

        // Half off the board's right edge: only the part over the board may show.
        Shape(app, "Stray", PrimitiveType.Sphere, new Vector3(3.2f, -3f, 1f), new Material(MaterialShader.Unlit, StrayColor))
            .Transform.LocalScale = new Vector3(1f, 1f, 1f);

        // Two spheres of one colour low on the board, one with a highlight: they differ only where the light turns
        // toward the camera.
        var glossy = new Material(MaterialShader.Lit, PlateColor) { specularColor = Color.White, smoothness = 0.6f };
        var gloss = Shape(app, "Glossy", PrimitiveType.Sphere, new Vector3(-1.6f, -3.2f, 1.2f), glossy);
        var matte = Shape(app, "Matte", PrimitiveType.Sphere, new Vector3(0.4f, -3.2f, 1.2f), new Material(MaterialShader.Lit, PlateColor));
        gloss.Transform.LocalScale = matte.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);

        app.AddSystem(FramePhase.Render, RenderModule.OverlayOrder, a =>
        {
            var list = RenderModule.Of(a).DrawList;
            list.AddEllipse(new RectF(140, 140, 200, 200), PlateColor);
            list.AddRoundedRect(new RectF(640, 140, 300, 140), 50, PlateColor);
        });

        // The light travels along the sun's forward: the plate's shadow lands where that ray from the plate's centre meets the board.
        var light = Vector3.Normalize(sun.Transform.Forward);
        var toBoard = (1.95f - 0.5f) / light.Z;
        var shadow = plate.Transform.Position + new Vector3(0, 0, 0.1f) + light * toBoard;
        var mirrored = plate.Transform.Position - light * toBoard;
        // The plate's upper long edge, short of its corners, and the way out of the plate across it.
        var along = new Vector3(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f), 0f);
        var across = new Vector3(-along.Y, along.X, 0f);
        var edge = plate.Transform.Position + across * 0.4f;
        // The glint sits where the sphere's normal halves the way to the light and to the camera (straight back).
        var half = Vector3.Normalize(-light - Vector3.UnitZ);
        var lower = Vector3.Normalize(new Vector3(-0.5f, -0.6f, -0.62f));
        return new Dictionary<string, Vector2>
        {
            ["glossyGlint"] = Screen(camera, gloss.Transform.Position + half * 0.7f),
            ["matteGlint"] = Screen(camera, matte.Transform.Position + half * 0.7f),
            ["glossyShade"] = Screen(camera, gloss.Transform.Position + lower * 0.7f),
            ["matteShade"] = Screen(camera, matte.Transform.Position + lower * 0.7f),
            ["plate"] = Screen(camera, plate.Transform.Position),
            ["edgeStart"] = Screen(camera, edge - along * 1.2f),
            ["edgeEnd"] = Screen(camera, edge + along * 1.2f),
            ["edgeOut"] = new(across.X, across.Y),
            ["shadow"] = Screen(camera, new Vector3(shadow.X, shadow.Y, 1.95f)),
            ["unshadowed"] = Screen(camera, new Vector3(mirrored.X, mirrored.Y, 1.95f)),
            ["strayOnBoard"] = Screen(camera, new Vector3(2.8f, -3f, 1f)),
            ["strayOffBoard"] = Screen(camera, new Vector3(3.5f, -3f, 1f)),
            ["circle"] = new(240, 240),
            ["roundedRect"] = new(790, 210),
        };
    }
}
