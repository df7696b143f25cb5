using System.Numerics;
using WorldVertex = Engine.Rendering.WorldVertex;
using Raylib_cs;
using RayMaterial = Raylib_cs.Material;
using BitOperations = System.Numerics.BitOperations;

namespace Engine.Backend;

/// <summary>
/// The view's immediate triangles (trail ribbons, particles) as one dynamic GPU mesh: each frame the vertices are
/// copied into its buffers and drawn with one call, instead of three native calls per vertex. The mesh grows by
/// doubling and is then reused.
/// </summary>
internal sealed class TriangleBatch : IDisposable
{
    private Mesh mesh;
    private RayMaterial material;
    private int capacity;

    /// <summary>Draws the triangles in their vertex colours, unlit, at the current matrices.</summary>
    public unsafe void Draw(ReadOnlySpan<WorldVertex> vertices)
    {
        if (vertices.Length == 0) return;
        if (vertices.Length > capacity) Grow(vertices.Length);
        // The spans below run over the mesh's vertex count, which the last draw left at its own size.
        mesh.VertexCount = capacity;
        var positions = mesh.VerticesAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            positions[i] = v.Position;
            colors[i] = RaylibRenderer.ToRaylib(v.Color);
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices.Length * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices.Length * sizeof(Color), 0);
        // Drawn unindexed: the count of vertices the call reads is the mesh's, set per frame.
        mesh.VertexCount = vertices.Length;
        mesh.TriangleCount = vertices.Length / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Grow(int needed)
    {
        // Raylib's default material: its shader multiplies the vertex colours by white.
        if (capacity == 0) material = Raylib.LoadMaterialDefault();
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        capacity = Math.Max(4096, (int)Math.Min(int.MaxValue / 2, (long)BitOperations.RoundUpToPowerOf2((uint)needed)));
        mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        // The default shader reads texture coordinates; they stay zero, at the white texture's only texel.
        mesh.AllocTexCoords();
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (capacity > 0) Raylib.UnloadMaterial(material);
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
        capacity = 0;
    }
}
