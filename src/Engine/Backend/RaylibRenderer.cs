using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using RayMaterial = Raylib_cs.Material;

namespace Engine.Backend;

/// <summary>
/// Draws a <see cref="DrawList"/> into the open window: each view's 3D straight into its part of the letterboxed
/// logical screen (so the window's MSAA applies), then its world labels, then the overlay scaled to the letterbox,
/// and last the bars. Create it after the window is open and call <see cref="Draw(DrawList, int, int)"/> between
/// the window's begin and end of drawing; as an <see cref="IFrameDrawer"/> it draws the app's render module list.
/// Allocates nothing per frame once meshes, textures and fonts are uploaded.
/// </summary>
public sealed partial class RaylibRenderer : IFrameDrawer, IDisposable
{
    private readonly GpuCache gpu = new();
    private readonly RaylibText text = new();
    private Shader surface;
    private Shader outline;
    private RayMaterial material;
    private int locUvRect, locBottom, locMode, locLightDir, locLightColor, locAmbient;
    private int locOutlineWidth, locViewport;
    private Texture2D white;
    private bool disposed;

    public RaylibRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Create the renderer after the window is open (RaylibWindow).");
        surface = Raylib.LoadShaderFromMemory(RaylibShaders.SurfaceVertex, RaylibShaders.SurfaceFragment);
        outline = Raylib.LoadShaderFromMemory(RaylibShaders.OutlineVertex, RaylibShaders.OutlineFragment);
        if (!Raylib.IsShaderValid(surface) || !Raylib.IsShaderValid(outline))
            throw new InvalidOperationException("The renderer's shaders did not compile: the GL driver must offer OpenGL 3.3 (with Mesa, try LIBGL_ALWAYS_SOFTWARE=1).");
        locUvRect = Raylib.GetShaderLocation(surface, "uvRect");
        locBottom = Raylib.GetShaderLocation(surface, "colBottom");
        locMode = Raylib.GetShaderLocation(surface, "shadeMode");
        locLightDir = Raylib.GetShaderLocation(surface, "lightDir");
        locLightColor = Raylib.GetShaderLocation(surface, "lightColor");
        locAmbient = Raylib.GetShaderLocation(surface, "ambient");
        locOutlineWidth = Raylib.GetShaderLocation(outline, "outlineWidth");
        locViewport = Raylib.GetShaderLocation(outline, "viewportSize");
        material = Raylib.LoadMaterialDefault();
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
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.ClearBackground(ToRaylib(list.BarColor));
        if (box.Scale <= 0f) return;
        var views = list.Views;
        for (var i = 0; i < views.Length; i++)
        {
            ref readonly var view = ref views[i];
            DrawView(list, in view, box);
            var labels = list.Labels.Slice(view.LabelStart, view.LabelCount);
            for (var k = 0; k < labels.Length; k++) DrawOverlayItem(in labels[k], box);
        }
        DrawOverlay(list.Overlay, box);
        DrawBars(list.BarColor, box);
    }

    private void DrawView(DrawList list, in ViewItem view, Letterbox box)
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
            Raylib.ClearBackground(view.ClearColor ? ToRaylib(view.BackgroundColor) : ToRaylib(list.BarColor));
            Raylib.EndScissorMode();
        }

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, box.WindowHeight - (y + h), w, h);
        // Raylib's matrices are the column-vector transposes of our row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        SetLighting(list);

        var meshes = list.Meshes.Slice(view.MeshStart, view.MeshCount);
        for (var pass = 0; pass < 2; pass++)
        {
            var transparent = pass == 1;
            if (transparent) Rlgl.DisableDepthMask();
            for (var i = 0; i < meshes.Length; i++)
            {
                ref readonly var m = ref meshes[i];
                if (m.Transparent != transparent) continue;
                DrawMesh(in m);
                if (m.OutlineWidth > 0f) DrawOutline(in m, m.OutlineWidth * box.Scale, w, h);
            }
            if (transparent) Rlgl.EnableDepthMask();
        }

        DrawTriangles(list.Vertices.Slice(view.VertexStart, view.VertexCount));
        DrawLines(list.Lines.Slice(view.LineStart, view.LineCount));
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, box.WindowWidth, box.WindowHeight);
    }

    private unsafe void SetLighting(DrawList list)
    {
        var dir = list.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(list.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(surface, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(surface, locLightColor, new Vector3(list.LightColor.R, list.LightColor.G, list.LightColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(surface, locAmbient, new Vector3(list.AmbientColor.R, list.AmbientColor.G, list.AmbientColor.B), ShaderUniformDataType.Vec3);
    }

    private unsafe void DrawMesh(in MeshItem m)
    {
        var mesh = gpu.Get(m.Mesh);
        if (mesh.VaoId == 0) return;
        var mode = m.Shader switch { MaterialShader.Unlit => 1, MaterialShader.Gradient => 2, _ => 0 };
        Raylib.SetShaderValue(surface, locMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(surface, locUvRect, new Vector4(m.Uv.X, m.Uv.Y, m.Uv.Width, m.Uv.Height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(surface, locBottom, ToVector(m.BottomColor), ShaderUniformDataType.Vec4);
        material.Shader = surface;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is null ? white : gpu.Get(m.Texture);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m.World));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    // The outline is the mesh's back faces pushed out along the normals: only the rim outside the silhouette shows.
    private unsafe void DrawOutline(in MeshItem m, float widthPixels, int viewportWidth, int viewportHeight)
    {
        var mesh = gpu.Get(m.Mesh);
        if (mesh.VaoId == 0) return;
        Raylib.SetShaderValue(outline, locOutlineWidth, widthPixels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(outline, locViewport, new Vector2(viewportWidth, viewportHeight), ShaderUniformDataType.Vec2);
        material.Shader = outline;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.OutlineColor);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m.World));
        Rlgl.SetCullFace(1);
        material.Shader = surface;
    }

    private static void DrawTriangles(ReadOnlySpan<WorldVertex> vertices)
    {
        if (vertices.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            var c = ToRaylib(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flush while culling is off: the batch draws with the state current at its flush.
        Rlgl.DrawRenderBatchActive();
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

    private static void DrawBars(EngineColor color, Letterbox box)
    {
        var c = ToRaylib(color);
        var left = (int)MathF.Floor(box.OffsetX);
        var top = (int)MathF.Floor(box.OffsetY);
        var right = (int)MathF.Ceiling(box.OffsetX + box.ViewportWidth);
        var bottom = (int)MathF.Ceiling(box.OffsetY + box.ViewportHeight);
        if (left > 0) Raylib.DrawRectangle(0, 0, left, box.WindowHeight, c);
        if (right < box.WindowWidth) Raylib.DrawRectangle(right, 0, box.WindowWidth - right, box.WindowHeight, c);
        if (top > 0) Raylib.DrawRectangle(0, 0, box.WindowWidth, top, c);
        if (bottom < box.WindowHeight) Raylib.DrawRectangle(0, bottom, box.WindowWidth, box.WindowHeight - bottom, c);
    }

    /// <summary>A logical rect (y up) as a window-pixel rect (x, y of the top-left corner, y down).</summary>
    private static Rectangle ToWindow(Mathematics.RectF r, Letterbox box) =>
        new(box.OffsetX + r.X * box.Scale, box.OffsetY + (Letterbox.LogicalHeight - r.YMax) * box.Scale, r.Width * box.Scale, r.Height * box.Scale);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        gpu.Dispose();
        text.Dispose();
        Raylib.UnloadShader(surface);
        Raylib.UnloadShader(outline);
    }
}
