using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Qorvanel.Utility.Polygons;

/// <summary>
/// The corners of a polygon, in order, and the material of the mesh made from them. While the render module's gizmo
/// pass is on (the game's <c>--gizmos</c> flag), each corner shows as a red sphere of radius 0.1 at (x, y, 0) in world
/// space: this object's own transform does not apply to the marks.
/// </summary>
public class PointGizmoHandler : Component, IGizmoSource
{
    private const float MarkRadius = 0.1f;
    private static readonly Color MarkColor = new(1f, 0f, 0f, 1f);

    public List<Vector2> vertices = [];

    public Material? textureMaterial;

    public void SetMaterial(Material? material) => textureMaterial = material;

    public Material? GetMaterial() => textureMaterial;

    /// <summary>A new array with the corners in order.</summary>
    public Vector2[] GetPoints() => [.. vertices];

    void IGizmoSource.OnDrawGizmos(Gizmos gizmos)
    {
        if (vertices.Count == 0) return;
        gizmos.Color = MarkColor;
        // The pass resets the matrix to identity for each source, so the marks are in world coordinates.
        for (var i = 0; i < vertices.Count; i++) gizmos.DrawSphere(new Vector3(vertices[i], 0f), MarkRadius);
    }
}
