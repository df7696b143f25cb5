using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using RayMaterial = Raylib_cs.Material;

namespace Engine.Backend;

/// <summary>
/// Draws a <see cref="DrawList"/> into the open window. The logical screen is drawn into an offscreen target (at
/// twice the size each way when supersampling), so anti-aliasing does not depend on the window: each view's shadow
/// map, its 3D in its part of the screen (cut to its clip), its world labels, then the overlay; the target is then
/// resolved into the letterboxed part of the window, and the rest of the window takes the bar colour. Create it
/// after the window is open and call <see cref="Draw(DrawList, int, int)"/> between the window's begin and end of
/// drawing; as an <see cref="IFrameDrawer"/> it draws the app's render module list. Allocates nothing per frame
/// once meshes, textures and fonts are uploaded.
/// </summary>
public sealed partial class RaylibRenderer : IFrameDrawer, IDisposable
{
    private readonly GpuCache gpu = new();
    private readonly TriangleBatch triangles = new();
    private readonly RaylibText text = new();
    private readonly SurfaceShader surface;
    private readonly SurfaceShader instanced;
    private readonly Shader outline;
    private readonly int locOutlineWidth, locViewport;
    private readonly Texture2D white;
    private RayMaterial material;
    private bool disposed;

    public RaylibRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Create the renderer after the window is open (RaylibWindow).");
        const string driver = "The renderer's shaders did not compile: the GL driver must offer OpenGL 3.3 (with Mesa, try LIBGL_ALWAYS_SOFTWARE=1).";
        surface = SurfaceShader.Load(RaylibShaders.SurfaceVertex, RaylibShaders.SurfaceFragment, instanced: false) ?? throw new InvalidOperationException(driver);
        instanced = SurfaceShader.Load(RaylibShaders.InstancedVertex, RaylibShaders.SurfaceFragment, instanced: true) ?? throw new InvalidOperationException(driver);
        outline = Raylib.LoadShaderFromMemory(RaylibShaders.OutlineVertex, RaylibShaders.OutlineFragment);
        if (!Raylib.IsShaderValid(outline)) throw new InvalidOperationException(driver);
        locOutlineWidth = Raylib.GetShaderLocation(outline, "outlineWidth");
        locViewport = Raylib.GetShaderLocation(outline, "viewportSize");
        material = Raylib.LoadMaterialDefault();
        LoadResolve();
        LoadShadows();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws the app's render-module list (the window shell's frame hook).</summary>
    public void Draw(App app, Letterbox letterbox)
    {
        ArgumentNullException.ThrowIfNull(app);
        Draw(RenderModule.Of(app).DrawList, letterbox);
    }

    /// <summary>Draws <paramref name="list"/> into a window of this size in pixels.</summary>
    public void Draw(DrawList list, int windowWidth, int windowHeight) => Draw(list, Letterbox.Fit(windowWidth, windowHeight));

    public void Draw(DrawList list, Letterbox box)
    {
        ArgumentNullException.ThrowIfNull(list);
        Draw(list, box, list.BarColor);
    }

    /// <summary>Draws <paramref name="list"/> with <paramref name="bars"/> for the letterbox bars and the cleared screen.</summary>
    public void Draw(DrawList list, Letterbox box, EngineColor bars)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(disposed, this);
        var barColor = ToRaylib(bars);
        Raylib.ClearBackground(barColor);
        if (box.Scale <= 0f) return;
        var method = list.AntiAliasing;
        var screen = BeginTarget(box, method);
        Raylib.ClearBackground(barColor);
        var views = list.Views;
        for (var i = 0; i < views.Length; i++)
        {
            ref readonly var view = ref views[i];
            DrawView(list, in view, screen, barColor);
            var labels = list.Labels.Slice(view.LabelStart, view.LabelCount);
            if (labels.Length == 0) continue;
            // Labels are placed in screen space: a camera's view ends at its viewport (the view's clip lies inside
            // it), so an inset camera's label projected off its side must not draw over the views around it.
            BeginClip(view.HasClip ? view.Clip : view.Viewport, screen);
            for (var k = 0; k < labels.Length; k++) DrawOverlayItem(in labels[k], screen);
            Raylib.EndScissorMode();
        }
        ResolveTarget(box, method);
        // The overlay goes straight into the window, after the resolve: its shapes carry their own smooth rims, its
        // sprites are mipmapped and its text filtered, and an edge filter run over them only frays their edges.
        DrawOverlay(list.Overlay, box);
    }

    private static void BeginClip(Mathematics.RectF clip, Letterbox box)
    {
        var r = ToWindow(clip, box);
        var x = (int)MathF.Round(r.X);
        var y = (int)MathF.Round(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Round(r.X + r.Width) - x), Math.Max(0, (int)MathF.Round(r.Y + r.Height) - y));
    }

    private void DrawView(DrawList list, in ViewItem view, Letterbox box, Color bars)
    {
        var px = ToWindow(view.Viewport, box);
        var x = (int)MathF.Round(px.X);
        var y = (int)MathF.Round(px.Y);
        var w = Math.Max(1, (int)MathF.Round(px.Width));
        var h = Math.Max(1, (int)MathF.Round(px.Height));
        if (view.ClearColor || view.ClearDepth)
        {
            Raylib.BeginScissorMode(x, y, w, h);
            // A depth-only clear keeps nothing of the colour either: raylib clears both buffers together.
            Raylib.ClearBackground(view.ClearColor ? ToRaylib(view.BackgroundColor) : bars);
            Raylib.EndScissorMode();
        }

        var meshes = list.Meshes.Slice(view.MeshStart, view.MeshCount);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        var shadows = view.HasShadows && list.ShadowStrength > 0f;
        if (shadows) RenderShadowMap(list, meshes, in view);
        else NoShadows();
        if (view.HasClip) BeginClip(view.Clip, box);
        Rlgl.Viewport(x, box.WindowHeight - (y + h), w, h);
        // Raylib's matrices are the column-vector transposes of our row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        SetLighting(list, in view);

        DrawMeshes(meshes, in view, box.Scale, w, h);

        DrawTriangles(list.Vertices, list.Indices.Slice(view.IndexStart, view.IndexCount));
        DrawLines(list.Lines.Slice(view.LineStart, view.LineCount));
        if (view.HasClip) Raylib.EndScissorMode();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, box.WindowWidth, box.WindowHeight);
    }

    private void DrawTriangles(ReadOnlySpan<WorldVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        triangles.Draw(vertices, indices);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLines(ReadOnlySpan<LineItem> lines)
    {
        if (lines.Length == 0) return;
        Rlgl.Begin((int)DrawMode.Lines);
        for (var i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            var c = ToRaylib(l.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
            Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A logical rect (y up) as a window-pixel rect (x, y of the top-left corner, y down).</summary>
    private static Rectangle ToWindow(Mathematics.RectF r, Letterbox box) =>
        new(box.OffsetX + r.X * box.Scale, box.OffsetY + (Letterbox.LogicalHeight - r.YMax) * box.Scale, r.Width * box.Scale, r.Height * box.Scale);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => VertexColor.ToByte(v);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        gpu.Dispose();
        triangles.Dispose();
        text.Dispose();
        surface.Dispose();
        instanced.Dispose();
        UnloadTarget();
        UnloadShadows();
        Raylib.UnloadShader(outline);
    }
}
