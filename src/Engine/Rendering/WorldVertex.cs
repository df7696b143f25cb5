using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A coloured world-space vertex of the draw list's immediate triangles (trail ribbons, particles).</summary>
public readonly record struct WorldVertex(Vector3 Position, VertexColor Packed)
{
    public WorldVertex(Vector3 position, Color color) : this(position, VertexColor.From(color)) { }

    /// <summary>The vertex colour as floats (each channel a multiple of 1/255).</summary>
    public Color Color => Packed.ToColor();
}
