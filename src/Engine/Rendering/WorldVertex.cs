using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A coloured world-space vertex of the draw list's immediate triangles (trail ribbons, particles).</summary>
public readonly record struct WorldVertex(Vector3 Position, Color Color);
