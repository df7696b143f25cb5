using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One camera's pass in a <see cref="DrawList"/>: its matrices, where it lands on the logical screen, how it clears,
/// and the ranges of the list's 3D items and world labels it draws.
/// </summary>
public struct ViewItem
{
    /// <summary>World to view space (left-handed, +z forward), row-vector.</summary>
    public Matrix4x4 View;

    /// <summary>View to clip space, row-vector, depth −1..1 over near..far (the GL convention; w = view depth).</summary>
    public Matrix4x4 Projection;

    /// <summary>The camera's world position (trail ribbons and billboards face it).</summary>
    public Vector3 Position;

    /// <summary>The part of the logical screen (1080 × 1920 units, y up) this view draws into.</summary>
    public RectF Viewport;

    /// <summary>When set, the viewport is first filled with <see cref="BackgroundColor"/>.</summary>
    public bool ClearColor;

    public Color BackgroundColor;

    /// <summary>When set, depth is cleared before this view (always true for the first view).</summary>
    public bool ClearDepth;

    /// <summary>The camera asked for a depth texture (for effects that sample scene depth).</summary>
    public bool WantsDepthTexture;

    /// <summary>When set, the view's drawing (not its clear) is cut to <see cref="Clip"/>.</summary>
    public bool HasClip;

    /// <summary>Where the view may draw, logical units (within <see cref="Viewport"/>).</summary>
    public RectF Clip;

    /// <summary>The view has shadow casters and a light that casts: its meshes are drawn into a shadow map first.</summary>
    public bool HasShadows;

    /// <summary>World to the shadow map's clip space (x, y, depth in −1..1), row-vector; an orthographic box along the light.</summary>
    public Matrix4x4 ShadowMatrix;

    /// <summary>The light box's width and height in world units and depth in world units (to turn softness and bias into map units).</summary>
    public Vector3 ShadowExtent;

    public int MeshStart, MeshCount;
    public int LineStart, LineCount;
    public int VertexStart, VertexCount;
    public int IndexStart, IndexCount;
    public int LabelStart, LabelCount;
}
