using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;

namespace Qorvanel.Utility.Polygons;

/// <summary>
/// Builds a flat mesh on its own object from the corners of its <see cref="PointGizmoHandler"/>, by ear clipping: one
/// vertex (x, y, 0) per corner in the object's local space, drawn with the handler's material. A developer runs
/// <see cref="DoTriangulate"/>, or the object does so before its first frame when <c>triangulateOnStart</c> is set.
/// The mesh faces a camera looking along +z.
/// </summary>
public class PolygonTester : Component
{
    [Serialized] internal PointGizmoHandler? handler;

    /// <summary>Stands in for the editor's triangulate button: runs <see cref="DoTriangulate"/> before the first frame.</summary>
    [Serialized] internal bool triangulateOnStart;

    private Vector2[] vertices2D = [];
    private Material? meshMaterial;
    private MeshRenderer? addedRenderer;
    private MeshFilter? addedFilter;

    /// <summary>The mesh of the last run, or null before the first.</summary>
    public Mesh? Mesh => IsAlive(addedFilter) ? addedFilter!.mesh : null;

    /// <summary>
    /// Copies the handler's corners and material, triangulates the corners and shows the new mesh. The renderer and
    /// mesh holder added by an earlier run are reused (the mesh is replaced); ones the object had before are not looked for.
    /// </summary>
    /// <exception cref="InvalidOperationException">No handler is set.</exception>
    public void DoTriangulate()
    {
        var source = IsAlive(handler) ? handler!
            : throw SceneFileFault.Missing(this, nameof(handler), $"PolygonTester on '{Name}' has no handler: set 'handler' to a PointGizmoHandler.");
        vertices2D = source.GetPoints();
        meshMaterial = source.textureMaterial;

        var indices = EarClipping.Triangulate(vertices2D);
        var vertices = new Vector3[vertices2D.Length];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(vertices2D[i], 0f);
        var mesh = new Mesh { Name = Name + " polygon" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        if (!IsAlive(addedRenderer)) addedRenderer = GameObject.AddComponent<MeshRenderer>();
        if (!IsAlive(addedFilter)) addedFilter = GameObject.AddComponent<MeshFilter>();
        addedFilter!.mesh = mesh;
        addedRenderer!.material = meshMaterial;
    }

    protected override void OnStart()
    {
        if (triangulateOnStart) DoTriangulate();
    }
}
