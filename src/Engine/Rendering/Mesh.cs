using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangles over shared vertices, in the object's local space. Triangles list vertex indices three at a time,
/// clockwise as seen from the front (our left-handed convention). Setting data copies it; the backend uploads the
/// mesh again whenever <see cref="Version"/> changes. Normals and bounds are recomputed only on request.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private int[] triangles = [];

    public string Name { get; set; } = "Mesh";

    /// <summary>A coarser stand-in drawn into shadow maps instead of this mesh (null: the mesh itself).</summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>Bumped by every change of the data; the backend compares it to its uploaded copy.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;

    public int TriangleIndexCount => triangles.Length;

    /// <summary>A copy of the vertices. Setting them drops normals and texture coordinates of another length.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>A copy of the normals: one per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => normals = PerVertexCopy(value, "normals");
    }

    /// <summary>A copy of the texture coordinates: one per vertex, or none.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => uv = PerVertexCopy(value, "texture coordinates");
    }

    /// <summary>A copy of the index list. Every index must name a vertex, and the count must be a multiple of three.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set => SetTriangles(value);
    }

    /// <summary>Read-only views for the backend and batching: no copy.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertices;
    public ReadOnlySpan<Vector3> NormalSpan => normals;
    public ReadOnlySpan<Vector2> UvSpan => uv;
    public ReadOnlySpan<int> TriangleSpan => triangles;

    public void SetVertices(ReadOnlySpan<Vector3> value)
    {
        vertices = value.ToArray();
        if (normals.Length != vertices.Length) normals = [];
        if (uv.Length != vertices.Length) uv = [];
        // Indices past the new end would be invalid; like the common engines, the caller sets triangles next.
        if (triangles.Length > 0 && MaxIndex(triangles) >= vertices.Length) triangles = [];
        Version++;
    }

    public void SetTriangles(ReadOnlySpan<int> value)
    {
        if (value.Length % 3 != 0)
            throw new ArgumentException($"Triangles come three indices at a time; {value.Length} is not a multiple of three.", nameof(value));
        foreach (var i in value)
            if (i < 0 || i >= vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(value), i, $"Triangle index {i} is outside the {vertices.Length} vertices: set the vertices first.");
        triangles = value.ToArray();
        // Like the common engines, assigning triangles refreshes the bounds so culling never sees stale ones.
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Clockwise from the front in a left-handed space: (b - a) × (c - a) points toward the viewer.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var len = result[i].Length();
            result[i] = len > 1e-12f ? result[i] / len : Vector3.Zero;
        }
        normals = result;
        Version++;
    }

    /// <summary>The box around every vertex (empty at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Empties vertices, normals, texture coordinates, triangles and bounds; the backend uploads the empty mesh.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        triangles = [];
        Bounds = default;
        Version++;
    }

    /// <summary>A copy of per-vertex data, checked to match the vertex count (empty is allowed); bumps <see cref="Version"/>.</summary>
    private T[] PerVertexCopy<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"A mesh of {vertices.Length} vertices needs as many {what}, not {value.Length}.", nameof(value));
        var copy = (T[])value.Clone();
        Version++;
        return copy;
    }

    private static int MaxIndex(int[] indices)
    {
        var max = -1;
        foreach (var i in indices) max = Math.Max(max, i);
        return max;
    }

    public override string ToString() => $"{Name} (Mesh, {vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
