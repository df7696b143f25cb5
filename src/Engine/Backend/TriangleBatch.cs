using System.Numerics;
using WorldVertex = Engine.Rendering.WorldVertex;
using Raylib_cs;
using RayMaterial = Raylib_cs.Material;
using BitOperations = System.Numerics.BitOperations;

namespace Engine.Backend;

/// <summary>
/// The view's immediate triangles (trail ribbons, particles) as one dynamic indexed GPU mesh: the vertices and
/// indices are copied into its buffers and drawn with one call, instead of three native calls per vertex. Raylib's
/// indices are 16-bit, so a view with more vertices than that goes out in runs of triangles whose corners lie
/// within 65 536 vertices of each other, in order. The mesh grows by doubling and is then reused.
/// </summary>
internal sealed class TriangleBatch : IDisposable
{
    private const int MaxRunVertices = ushort.MaxValue + 1;
    private const int MaxRunIndices = 3 * MaxRunVertices;

    private Mesh mesh;
    private RayMaterial material;
    private int vertexCapacity, indexCapacity;

    /// <summary>
    /// Draws the triangles <paramref name="indices"/> names (indices into <paramref name="vertices"/>, the draw list's
    /// whole vertex list) in their vertex colours, unlit, at the current matrices.
    /// </summary>
    public void Draw(ReadOnlySpan<WorldVertex> vertices, ReadOnlySpan<int> indices)
    {
        var start = 0;
        while (start + 3 <= indices.Length)
        {
            var end = RunEnd(indices, start, out var lo, out var hi);
            if (end == start)
            {
                DrawFarCorners(vertices, indices.Slice(start, 3));
                start += 3;
                continue;
            }
            DrawRun(vertices.Slice(lo, hi - lo + 1), indices[start..end], lo);
            start = end;
        }
    }

    /// <summary>
    /// The end of the longest run of whole triangles from <paramref name="start"/> whose corners lie within
    /// 65 536 vertices of each other (at most that many triangles), and the lowest and highest corner in it; the
    /// end is <paramref name="start"/> itself when the first triangle's own corners lie further apart.
    /// </summary>
    internal static int RunEnd(ReadOnlySpan<int> indices, int start, out int lo, out int hi)
    {
        lo = int.MaxValue;
        hi = int.MinValue;
        var end = start;
        while (end + 3 <= indices.Length && end - start < MaxRunIndices)
        {
            var a = indices[end];
            var b = indices[end + 1];
            var c = indices[end + 2];
            var newLo = Math.Min(lo, Math.Min(a, Math.Min(b, c)));
            var newHi = Math.Max(hi, Math.Max(a, Math.Max(b, c)));
            if ((long)newHi - newLo >= MaxRunVertices) break;
            lo = newLo;
            hi = newHi;
            end += 3;
        }
        return end;
    }

    // A triangle whose own corners lie too far apart for 16-bit indices: drawn alone from copies of its corners.
    private void DrawFarCorners(ReadOnlySpan<WorldVertex> vertices, ReadOnlySpan<int> triangle)
    {
        Span<WorldVertex> corners = [vertices[triangle[0]], vertices[triangle[1]], vertices[triangle[2]]];
        Span<int> local = [0, 1, 2];
        DrawRun(corners, local, 0);
    }

    private unsafe void DrawRun(ReadOnlySpan<WorldVertex> vertices, ReadOnlySpan<int> indices, int first)
    {
        Reserve(vertices.Length, indices.Length);
        // The spans below run over the mesh's counts, which the last draw left at its own sizes.
        mesh.VertexCount = vertexCapacity;
        mesh.TriangleCount = indexCapacity / 3;
        var positions = mesh.VerticesAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var shorts = mesh.IndicesAs<ushort>();
        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            positions[i] = v.Position;
            var c = v.Packed;
            colors[i] = new Color(c.R, c.G, c.B, c.A);
        }
        for (var i = 0; i < indices.Length; i++) shorts[i] = (ushort)(indices[i] - first);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices.Length * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices.Length * sizeof(Color), 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, indices.Length * sizeof(ushort), 0);
        // Drawn indexed: the count of indices the call reads is the mesh's triangle count, set per run.
        mesh.VertexCount = vertices.Length;
        mesh.TriangleCount = indices.Length / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Reserve(int vertexCount, int indexCount)
    {
        if (vertexCount <= vertexCapacity && indexCount <= indexCapacity) return;
        // Raylib's default material: its shader multiplies the vertex colours by white.
        if (vertexCapacity == 0) material = Raylib.LoadMaterialDefault();
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        vertexCapacity = Math.Max(vertexCapacity, Math.Min(MaxRunVertices, Math.Max(4096, (int)BitOperations.RoundUpToPowerOf2((uint)vertexCount))));
        indexCapacity = Math.Max(indexCapacity, Math.Min(MaxRunIndices, Math.Max(3 * 4096, 3 * (int)BitOperations.RoundUpToPowerOf2((uint)(indexCount / 3)))));
        mesh = new Mesh(vertexCapacity, indexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        // The default shader reads texture coordinates; they stay zero, at the white texture's only texel.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (vertexCapacity > 0) Raylib.UnloadMaterial(material);
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
        vertexCapacity = indexCapacity = 0;
    }
}
