using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

// How the frame becomes a draw list
// ---------------------------------
// Every frame, in FramePhase.Render, the app's RenderModule clears its DrawList and fills the 3D part: one view per
// enabled camera (by depth), each with its meshes, lines, immediate triangles (trails, particles: indexed, so the
// corners their triangles share are stored once) and world-space labels. The backend draws the views in order, then
// the overlay on top of everything.
//
// How the UI adds overlay items
// -----------------------------
// Register a Render-phase system ordered after the module's build:
//     app.AddSystem(FramePhase.Render, RenderModule.OverlayOrder, a => canvases.Submit(RenderModule.Of(a).DrawList));
// and call the Add* overlay methods (AddRect, AddRoundedRect, AddEllipse, AddSprite, AddText, AddCoverWithHole,
// PushClip / PopClip). Coordinates are logical screen units: 1080 × 1920, origin bottom-left, y up. Items draw in
// the order they are added (later on top), so submit canvases by sort order and, within one, in hierarchy order.
// Strings, fonts and textures are kept by reference until the next Clear: pass the text's own string, not a copy.
// Nothing here allocates once the arrays have grown to the frame's size; the vertices grow in native memory.

/// <summary>
/// The backend-agnostic list of everything visible this frame: camera views with their 3D items, then the 2D
/// overlay in logical screen units. Filled by <see cref="RenderModule"/> (3D) and the UI (overlay), drawn by the
/// backend. Read-only spans stay valid until the next change of the list.
/// </summary>
public sealed class DrawList
{
    /// <summary>The logical screen's size in units.</summary>
    public const float ScreenWidth = 1080f;

    public const float ScreenHeight = 1920f;

    private ViewItem[] views = new ViewItem[4];
    private MeshItem[] meshes = new MeshItem[256];
    private LineItem[] lines = new LineItem[64];
    private readonly NativeBuffer<WorldVertex> vertices = new(1024);
    private readonly NativeBuffer<int> indices = new(1024);
    private OverlayItem[] labels = new OverlayItem[16];
    private OverlayItem[] overlay = new OverlayItem[256];
    private int viewCount, meshCount, lineCount, vertexCount, indexCount, labelCount, overlayCount;
    private int openView = -1;
    private int clipDepth;

    /// <summary>The direction the light travels, world space, unit length.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    /// <summary>Colour × intensity of the directional light; black when the scene has none.</summary>
    public Color LightColor { get; set; } = Color.White;

    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Colour of the window outside the logical screen (the letterbox bars).</summary>
    public Color BarColor { get; set; } = Color.Black;

    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Fxaa;

    /// <summary>Share of the direct light a shadow takes away (0..1).</summary>
    public float ShadowStrength { get; set; }

    /// <summary>Width of a shadow's blurred rim, world units.</summary>
    public float ShadowSoftness { get; set; }

    public ReadOnlySpan<ViewItem> Views => views.AsSpan(0, viewCount);
    public ReadOnlySpan<MeshItem> Meshes => meshes.AsSpan(0, meshCount);
    public ReadOnlySpan<LineItem> Lines => lines.AsSpan(0, lineCount);
    public ReadOnlySpan<WorldVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The immediate triangles, three indices into <see cref="Vertices"/> each, in drawing order.</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<OverlayItem> Labels => labels.AsSpan(0, labelCount);
    public ReadOnlySpan<OverlayItem> Overlay => overlay.AsSpan(0, overlayCount);

    /// <summary>Empties the list, keeping its storage; references to strings and meshes are dropped.</summary>
    public void Clear()
    {
        views.AsSpan(0, viewCount).Clear();
        meshes.AsSpan(0, meshCount).Clear();
        labels.AsSpan(0, labelCount).Clear();
        overlay.AsSpan(0, overlayCount).Clear();
        viewCount = meshCount = lineCount = vertexCount = indexCount = labelCount = overlayCount = 0;
        openView = -1;
        clipDepth = 0;
    }

    /// <summary>Opens a view; the 3D items and labels added until <see cref="EndView"/> belong to it.</summary>
    public void BeginView(in ViewItem view)
    {
        if (openView >= 0) throw new InvalidOperationException("A view is already open: call EndView before the next BeginView.");
        Grow(ref views, viewCount + 1);
        openView = viewCount++;
        ref var v = ref views[openView];
        v = view;
        v.MeshStart = meshCount;
        v.LineStart = lineCount;
        v.VertexStart = vertexCount;
        v.IndexStart = indexCount;
        v.LabelStart = labelCount;
        if (openView == 0) v.ClearDepth = true;
    }

    public void EndView()
    {
        if (openView < 0) throw new InvalidOperationException("No view is open: call BeginView first.");
        ref var v = ref views[openView];
        v.MeshCount = meshCount - v.MeshStart;
        v.LineCount = lineCount - v.LineStart;
        v.VertexCount = vertexCount - v.VertexStart;
        v.IndexCount = indexCount - v.IndexStart;
        v.LabelCount = labelCount - v.LabelStart;
        openView = -1;
    }

    /// <summary>Gives the open view a shadow map covering the light box <paramref name="matrix"/> (world to map clip space).</summary>
    public void SetViewShadows(in Matrix4x4 matrix, Vector3 extent)
    {
        RequireView();
        ref var v = ref views[openView];
        v.HasShadows = true;
        v.ShadowMatrix = matrix;
        v.ShadowExtent = extent;
    }

    /// <summary>Cuts the open view's drawing to <paramref name="clip"/> (logical units).</summary>
    public void SetViewClip(RectF clip)
    {
        RequireView();
        ref var v = ref views[openView];
        v.HasClip = true;
        v.Clip = clip;
    }

    public void AddMesh(in MeshItem item)
    {
        RequireView();
        Grow(ref meshes, meshCount + 1);
        meshes[meshCount++] = item;
    }

    public void AddLine(Vector3 from, Vector3 to, Color color)
    {
        RequireView();
        Grow(ref lines, lineCount + 1);
        lines[lineCount++] = new LineItem(from, to, color);
    }

    /// <summary>One immediate triangle (drawn blended, both sides, after the view's meshes).</summary>
    public void AddTriangle(in WorldVertex a, in WorldVertex b, in WorldVertex c)
    {
        RequireView();
        vertices.Grow(vertexCount + 3);
        var first = vertexCount;
        vertices[vertexCount++] = a;
        vertices[vertexCount++] = b;
        vertices[vertexCount++] = c;
        PutTriangle(first, first + 1, first + 2);
    }

    /// <summary>
    /// One vertex of a shape whose triangles share their corners (a ribbon, a disc); returns its index for
    /// <see cref="AddTriangle(int, int, int)"/>. A shared corner is stored once instead of once per triangle.
    /// </summary>
    public int AddVertex(in WorldVertex v)
    {
        RequireView();
        vertices.Grow(vertexCount + 1);
        vertices[vertexCount] = v;
        return vertexCount++;
    }

    /// <summary>An immediate triangle of vertices added to the open view, by the indices <see cref="AddVertex"/> gave.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        RequireView();
        var start = views[openView].VertexStart;
        var count = (uint)(vertexCount - start);
        if ((uint)(a - start) >= count || (uint)(b - start) >= count || (uint)(c - start) >= count)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) names a vertex outside the open view's {start}..{vertexCount - 1}.");
        PutTriangle(a, b, c);
    }

    private void PutTriangle(int a, int b, int c)
    {
        indices.Grow(indexCount + 3);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>A 2D item drawn over this view's 3D (world-space text after projection), in logical units.</summary>
    public void AddLabel(in OverlayItem item)
    {
        RequireView();
        Grow(ref labels, labelCount + 1);
        labels[labelCount++] = item;
    }

    /// <summary>Appends any overlay item as given; the Add* helpers below fill it for each kind.</summary>
    public void AddOverlay(in OverlayItem item)
    {
        Grow(ref overlay, overlayCount + 1);
        overlay[overlayCount++] = item;
    }

    public void AddRect(RectF rect, Color color, float rotationDegrees = 0f, Vector2? pivot = null) =>
        AddOverlay(new OverlayItem { Kind = OverlayKind.Rect, Rect = rect, Color = color, Rotation = rotationDegrees, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });

    public void AddRoundedRect(RectF rect, float radius, Color color) =>
        AddOverlay(new OverlayItem { Kind = OverlayKind.RoundedRect, Rect = rect, Color = color, Radius = MathF.Max(0f, radius), Pivot = new Vector2(0.5f, 0.5f) });

    /// <summary>An ellipse filling <paramref name="rect"/>; a square rect gives a circle.</summary>
    public void AddEllipse(RectF rect, Color color) =>
        AddOverlay(new OverlayItem { Kind = OverlayKind.Ellipse, Rect = rect, Color = color, Pivot = new Vector2(0.5f, 0.5f) });

    /// <summary>
    /// The <paramref name="uv"/> part of <paramref name="texture"/> (whole texture when null) stretched over
    /// <paramref name="rect"/>, tinted, showing only the left <paramref name="fill"/> fraction (clamped to 0..1).
    /// </summary>
    public void AddSprite(RectF rect, Texture texture, Color tint, RectF? uv = null, float fill = 1f, float rotationDegrees = 0f, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        AddOverlay(new OverlayItem
        {
            Kind = OverlayKind.Sprite, Rect = rect, Texture = texture, Color = tint, Uv = uv ?? new RectF(0, 0, 1, 1),
            Fill = Math.Clamp(fill, 0f, 1f), Rotation = rotationDegrees, Pivot = pivot ?? new Vector2(0.5f, 0.5f),
        });
    }

    /// <summary>
    /// <paramref name="text"/> in <paramref name="font"/> at <paramref name="size"/> logical units, aligned in
    /// <paramref name="rect"/>; '\n' breaks lines, and <paramref name="wrap"/> also breaks at spaces to fit the width;
    /// <paramref name="shrinkToFit"/> draws it smaller where its widest line would still pass the width.
    /// </summary>
    public void AddText(string text, Font font, float size, Color color, RectF rect, TextAlignment alignment = TextAlignment.MiddleCenter,
        FontStyle style = FontStyle.Normal, bool wrap = false, float lineSpacing = 1f, bool shrinkToFit = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        AddOverlay(new OverlayItem
        {
            Kind = OverlayKind.Text, Text = text, Font = font, FontSize = size, Color = color, Rect = rect,
            Alignment = alignment, Style = style, Wrap = wrap, LineSpacing = lineSpacing, ShrinkToFit = shrinkToFit,
            Pivot = new Vector2(0.5f, 0.5f),
        });
    }

    /// <summary>
    /// The whole logical screen in <paramref name="color"/> except a circle of <paramref name="holeDiameter"/> at
    /// <paramref name="holeCenter"/>. A window of another shape is covered to its edges, letterbox bars included, with
    /// the hole grown by the window's reach over the screen's.
    /// </summary>
    public void AddCoverWithHole(Color color, Vector2 holeCenter, float holeDiameter) =>
        AddOverlay(new OverlayItem
        {
            Kind = OverlayKind.CoverWithHole, Color = color, HoleCenter = holeCenter, HoleDiameter = MathF.Max(0f, holeDiameter),
            Rect = new RectF(0, 0, ScreenWidth, ScreenHeight),
        });

    /// <summary>Clips the following overlay items to <paramref name="rect"/> (axis-aligned) until <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect)
    {
        clipDepth++;
        AddOverlay(new OverlayItem { Kind = OverlayKind.PushClip, Rect = rect });
    }

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clipDepth--;
        AddOverlay(new OverlayItem { Kind = OverlayKind.PopClip });
    }

    private void RequireView()
    {
        if (openView < 0) throw new InvalidOperationException("3D items and labels belong to a view: call BeginView first.");
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
