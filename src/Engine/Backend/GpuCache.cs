using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Backend;

/// <summary>
/// GPU copies of engine meshes and textures, made on first draw and remade when the source's version changes.
/// Triangles are uploaded with their winding reversed: our front faces are clockwise, GL's counter-clockwise.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get separate copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, (int Version, Mesh Gpu)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (int Version, Texture2D Gpu)> textures = new(ReferenceEqualityComparer.Instance);

    public Mesh Get(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Gpu;
        // After a failed lookup entry is all default, so a zero VaoId means there is nothing to
        // free. Otherwise this is the outdated copy, released before its replacement is stored.
        if (entry.Gpu.VaoId != 0) Raylib.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        meshes[mesh] = (mesh.Version, gpu);
        return gpu;
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        // Mipmaps keep icons drawn smaller than their texels smooth instead of shimmering; they are made with the
        // pixels, so a smooth texture whose pixels change is uploaded whole again.
        var smooth = texture.FilterMode != Rendering.FilterMode.Point;
        Texture2D gpu;
        if (!smooth && entry.Gpu.Id != 0 && entry.Gpu.Mipmaps == 1 && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
        {
            gpu = entry.Gpu;
            UpdatePixels(gpu, texture);
        }
        else
        {
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
            gpu = UploadTexture(texture, smooth);
        }
        Raylib.SetTextureFilter(gpu, smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        textures[texture] = (texture.Version, gpu);
        return gpu;
    }

    private static unsafe Mesh Upload(EngineMesh source)
    {
        var vertices = source.VertexSpan;
        var normals = source.NormalSpan;
        var uvs = source.UvSpan;
        var indices = source.TriangleSpan;
        // 16-bit indices cover most meshes; bigger ones are drawn unindexed.
        var indexed = vertices.Length <= ushort.MaxValue;
        // Unindexed, every triangle corner becomes a vertex of its own: 70,000 vertices with
        // 100,000 triangles upload as 300,000 vertices.
        var vertexCount = indexed ? vertices.Length : indices.Length;
        var mesh = new Mesh(vertexCount, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTangents();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var tex = mesh.TexCoordsAs<Vector2>();
        // Borrows the tangent slot for the outline normals; w is unused and stays 0.
        var smooth = mesh.TangentsAs<Vector4>();
        var outlineNormals = SmoothNormals(vertices, normals);
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < vertices.Length; i++)
            {
                pos[i] = vertices[i];
                nor[i] = normals.Length > 0 ? normals[i] : Vector3.UnitY;
                tex[i] = uvs.Length > 0 ? uvs[i] : Vector2.Zero;
                smooth[i] = new Vector4(outlineNormals[i], 0f);
            }
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                // Swapping the last two corners reverses the winding: (0, 1, 2) is stored as (0,
                // 2, 1).
                idx[t] = (ushort)indices[t];
                idx[t + 1] = (ushort)indices[t + 2];
                idx[t + 2] = (ushort)indices[t + 1];
            }
        }
        else
        {
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    // The same swap as in the indexed path: k = 0, 1, 2 reads corners 0, 2, 1.
                    var src = indices[t + (k == 0 ? 0 : 3 - k)];
                    pos[t + k] = vertices[src];
                    nor[t + k] = normals.Length > 0 ? normals[src] : Vector3.UnitY;
                    tex[t + k] = uvs.Length > 0 ? uvs[src] : Vector2.Zero;
                    smooth[t + k] = new Vector4(outlineNormals[src], 0f);
                }
            }
        }
        // False asks for static buffers; a changed mesh is uploaded anew rather than updated.
        Raylib.UploadMesh(ref mesh, false);
        if (mesh.VaoId == 0) Log.Warning($"the mesh '{source.Name}' could not be uploaded to the GPU");
        return mesh;
    }

    /// <summary>
    /// Per vertex, the average normal of every vertex at the same position: hard edges (a box's corners, a
    /// cylinder's rims) then push out together, so the outline has no gaps. Kept in the tangent attribute.
    /// </summary>
    private static Vector3[] SmoothNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        var result = new Vector3[vertices.Length];
        // Without one normal per vertex there is nothing to average, and the result stays all zero
        // vectors.
        if (normals.Length != vertices.Length) return result;
        var sums = new Dictionary<Vector3, Vector3>();
        // Positions must match exactly to be merged. Two vertices at one corner with normals (1,
        // 0, 0) and (0, 1, 0) sum to (1, 1, 0), which both then get as about (0.71, 0.71, 0).
        for (var i = 0; i < vertices.Length; i++) sums[vertices[i]] = sums.GetValueOrDefault(vertices[i]) + normals[i];
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = sums[vertices[i]];
            // Opposite normals, as on a two-sided sheet, cancel to nearly zero and cannot be
            // normalized, so each vertex keeps its own.
            result[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[i];
        }
        return result;
    }

    // Rows stay bottom-first: GL's texture row 0 is at t = 0, which is where our v = 0 (the bottom) samples.
    private static unsafe Texture2D UploadTexture(EngineTexture source, bool mipmapped)
    {
        if (mipmapped) return MipChain.Upload(source.Rgba, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 4);
        fixed (byte* p = source.Rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static unsafe void UpdatePixels(Texture2D gpu, EngineTexture source)
    {
        fixed (byte* p = source.Rgba) Raylib.UpdateTexture(gpu, p);
    }

    public void Dispose()
    {
        // Unloading calls into GL, so this has to run while the window and its context still
        // exist. Clearing the maps afterwards makes a second Dispose harmless.
        foreach (var (_, (_, gpu)) in meshes) Raylib.UnloadMesh(gpu);
        foreach (var (_, (_, gpu)) in textures) Raylib.UnloadTexture(gpu);
        meshes.Clear();
        textures.Clear();
    }
}
