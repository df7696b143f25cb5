using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The app's renderer service. Every frame, in <see cref="FramePhase.Render"/> at order <see cref="BuildOrder"/>, it
/// clears <see cref="DrawList"/> and fills it from the enabled cameras (by depth), lights and renderers; the UI
/// appends its overlay after it (order <see cref="OverlayOrder"/>), and the backend draws the list after the frame.
/// Components register themselves here while enabled, so building walks flat arrays and allocates nothing.
/// </summary>
public sealed partial class RenderModule
{
    /// <summary>Late-update-phase order of the camera rig: after the late-update hooks and most systems, so cameras follow what moved.</summary>
    public const int RigOrder = 1000;

    /// <summary>Render-phase order of the 3D build.</summary>
    public const int BuildOrder = 0;

    /// <summary>Render-phase order at which overlay producers (the UI) should add their items.</summary>
    public const int OverlayOrder = 100;

    private Camera[] sortedCameras = new Camera[4];

    private RenderModule(App app)
    {
        App = app;
        app.AddSystem(FramePhase.LateUpdate, RigOrder, static a => Of(a).UpdateRigs());
        app.AddSystem(FramePhase.Render, BuildOrder, static a => Of(a).Build());
    }

    /// <summary>The render module of <paramref name="app"/>, made on first use.</summary>
    public static RenderModule Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new RenderModule(a));
    }

    public App App { get; }

    /// <summary>This frame's list; complete once the Render phase has run.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Light that reaches every surface regardless of the directional light.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.45f);

    /// <summary>Colour of the letterbox bars (see <see cref="RenderSettings"/> for setting it from a scene).</summary>
    public Color BarColor { get; set; } = Color.Black;

    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Fxaa;

    /// <summary>The debug switch of the gizmo pass (wire and solid shapes from <see cref="IGizmoSource"/> components and <see cref="Gizmos"/>).</summary>
    public bool GizmosEnabled { get; set; }

    internal ComponentRegistry<Camera> Cameras { get; } = new();
    internal ComponentRegistry<MeshRenderer> MeshRenderers { get; } = new();
    internal ComponentRegistry<Light> Lights { get; } = new();
    internal ComponentRegistry<ClipRegion> ClipRegions { get; } = new();

    /// <summary>Of the enabled cameras tagged "MainCamera", the one enabled longest ago; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? main = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.GameObject.CompareTag(Camera.MainCameraTag) && (main is null || c.EnabledStamp < main.EnabledStamp)) main = c;
            }
            return main;
        }
    }

    /// <summary>Every enabled camera; order is not meaningful.</summary>
    public int CameraCount => Cameras.Count;

    public Camera GetCamera(int index) => Cameras[index];

    /// <summary>Rebuilds <see cref="DrawList"/> from the scene as it is now.</summary>
    public void Build()
    {
        var list = DrawList;
        list.Clear();
        list.AmbientColor = AmbientColor;
        list.BarColor = BarColor;
        list.AntiAliasing = AntiAliasing;
        var light = SceneLight();
        if (light is not null)
        {
            list.LightDirection = Vector3.Normalize(light.Transform.Forward);
            list.LightColor = light.color * light.intensity;
        }
        else
        {
            list.LightColor = Color.Black;
        }
        BeginShadows(light);

        var count = SortCameras();
        // With a view to build, the first one samples the trails as it walks them, so each trail is visited once.
        StepEffects(sampleTrails: count == 0);
        MarkOutlines();
        CollectGizmoSources();
        for (var i = 0; i < count; i++) BuildView(sortedCameras[i], sampleTrails: i == 0);
        gizmos?.Clear();
    }

    private Light? SceneLight()
    {
        Light? first = null;
        for (var i = 0; i < Lights.Count; i++)
            if (first is null || Lights[i].EnabledStamp < first.EnabledStamp) first = Lights[i];
        return first;
    }

    private int SortCameras()
    {
        var count = Cameras.Count;
        if (sortedCameras.Length < count) Array.Resize(ref sortedCameras, Math.Max(count, sortedCameras.Length * 2));
        for (var i = 0; i < count; i++)
        {
            var c = Cameras[i];
            var j = i - 1;
            while (j >= 0 && sortedCameras[j].depth > c.depth)
            {
                sortedCameras[j + 1] = sortedCameras[j];
                j--;
            }
            sortedCameras[j + 1] = c;
        }
        return count;
    }

    private void BuildView(Camera camera, bool sampleTrails)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        DrawList.BeginView(new ViewItem
        {
            View = view,
            Projection = projection,
            Position = camera.Transform.Position,
            Viewport = camera.PixelRect,
            ClearColor = camera.clearFlags == CameraClearFlags.SolidColor,
            BackgroundColor = camera.backgroundColor,
            ClearDepth = camera.clearFlags != CameraClearFlags.Nothing,
            WantsDepthTexture = camera.depthTextureMode == DepthTextureMode.Depth,
        });
        var frustum = new Frustum(view * projection);
        var ctx = new ViewContext(camera, view, projection, frustum);
        if (ViewClip(in ctx) is { } clip) DrawList.SetViewClip(clip);
        ResetCasters();
        AddMeshes(in ctx);
        EndShadows();
        AddSprites(in ctx);
        AddTrails(in ctx, sampleTrails);
        AddParticles(in ctx);
        AddGizmos(in ctx);
        AddWorldTexts(in ctx);
        DrawList.EndView();
    }

    // The region enabled last among those the camera sees, cut to the camera's viewport.
    private RectF? ViewClip(in ViewContext ctx)
    {
        ClipRegion? region = null;
        for (var i = 0; i < ClipRegions.Count; i++)
        {
            var r = ClipRegions[i];
            if (ctx.Sees(r.ObjectLayer) && (region is null || r.EnabledStamp > region.EnabledStamp)) region = r;
        }
        if (region is null) return null;
        var s = region.ScreenRect(ctx.Camera);
        var v = ctx.Camera.PixelRect;
        var x0 = MathF.Max(s.X, v.X);
        var y0 = MathF.Max(s.Y, v.Y);
        var x1 = MathF.Min(s.XMax, v.XMax);
        var y1 = MathF.Min(s.YMax, v.YMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>What one view's builders share.</summary>
    private readonly struct ViewContext(Camera camera, Matrix4x4 view, Matrix4x4 projection, Frustum frustum)
    {
        public Camera Camera { get; } = camera;
        public Matrix4x4 View { get; } = view;
        public Matrix4x4 Projection { get; } = projection;
        public Frustum Frustum { get; } = frustum;
        public bool Sees(int layer) => (Camera.cullingMask & (1 << layer)) != 0;
    }
}
