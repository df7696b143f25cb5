using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A world-space line segment (gizmo wire shapes).</summary>
public readonly record struct LineItem(Vector3 From, Vector3 To, Color Color);
