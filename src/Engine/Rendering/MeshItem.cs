using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One mesh to draw in a view: the mesh, its world matrix and the resolved look of its material.</summary>
public struct MeshItem
{
    public Mesh Mesh;

    /// <summary>Local to world, row-vector (<c>Vector3.Transform(local, World)</c>).</summary>
    public Matrix4x4 World;

    public MaterialShader Shader;

    /// <summary>The base colour (tint for textures, top colour unused); for the gradient shader, the top colour.</summary>
    public Color Color;

    /// <summary>The gradient's bottom colour; for the lit shader, the highlight colour with its smoothness in alpha (black: none).</summary>
    public Color BottomColor;

    public Texture? Texture;

    /// <summary>The texture's sub-rect in 0..1 coordinates (v up); the whole texture is (0, 0, 1, 1).</summary>
    public RectF Uv;

    /// <summary>Drawn after the opaque items, blended, without writing depth.</summary>
    public bool Transparent;

    /// <summary>Back faces are drawn too (quads and sprites seen from behind).</summary>
    public bool DoubleSided;

    /// <summary>An outline of this width (logical units on screen) is drawn around the mesh when above zero.</summary>
    public float OutlineWidth;

    public Color OutlineColor;

    /// <summary>Drawn into the view's shadow map (opaque items only).</summary>
    public bool CastShadows;

    /// <summary>Darkened where the shadow map says the light is blocked (lit items only).</summary>
    public bool ReceiveShadows;
}
