using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds the primitive meshes (see <see cref="PrimitiveType"/> for their sizes), with normals, texture coordinates
/// and bounds, triangles clockwise from outside. <see cref="Shared"/> hands out one instance per type for renderers.
/// </summary>
public static class Primitives
{
    private const int Segments = 32;
    private const int Rings = 16;
    private static readonly Lock Gate = new();
    private static readonly Mesh?[] SharedMeshes = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    /// <summary>The shared mesh of a type (made once per process); do not change it, make one with <see cref="Create"/> instead.</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        if (type == PrimitiveType.None) throw new ArgumentException("PrimitiveType.None has no mesh.", nameof(type));
        // Every mesh renderer of a primitive asks each frame: once made, a mesh is read without the lock.
        if (Volatile.Read(ref SharedMeshes[(int)type]) is { } made) return made;
        lock (Gate)
        {
            if (SharedMeshes[(int)type] is { } mesh) return mesh;
            mesh = Create(type);
            mesh.ShadowMesh = Coarse(type);
            Volatile.Write(ref SharedMeshes[(int)type], mesh);
            return mesh;
        }
    }

    // A quarter of the triangles for the round primitives' shadows: a shadow map texel is wider than their facets.
    private static Mesh? Coarse(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Sphere: LatLong(b, 0f, Segments / 2, Rings / 2); break;
            case PrimitiveType.Capsule: LatLong(b, 0.5f, Segments / 2, Rings / 2); break;
            case PrimitiveType.Cylinder: Cylinder(b, Segments / 2); break;
            default: return null;
        }
        var mesh = b.ToMesh();
        mesh.Name = type + " (shadow)";
        return mesh;
    }

    /// <summary>A fresh mesh of the type for the caller to own and change (renderers use <see cref="Shared"/>).</summary>
    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Box: Box(b); break;
            case PrimitiveType.Sphere: LatLong(b, 0f); break;
            case PrimitiveType.Capsule: LatLong(b, 0.5f); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Quad: b.Quad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f); break;
            default: throw new ArgumentException($"PrimitiveType.{type} has no mesh.", nameof(type));
        }
        var mesh = b.ToMesh();
        mesh.Name = type.ToString();
        return mesh;
    }

    private static void Box(Builder b)
    {
        b.Quad(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        b.Quad(new Vector3(0, 0, 0.5f), Vector3.UnitZ, -Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        b.Quad(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitZ * 0.5f, Vector3.UnitY * 0.5f);
        b.Quad(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, -Vector3.UnitZ * 0.5f, Vector3.UnitY * 0.5f);
        b.Quad(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);
        b.Quad(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitX * 0.5f, -Vector3.UnitZ * 0.5f);
    }

    // A sphere of radius 0.5 whose two halves are pulled apart by ±halfGap along y (a capsule when the gap is 0.5).
    private static void LatLong(Builder b, float halfGap, int segments = Segments, int ringCount = Rings)
    {
        var rings = halfGap > 0f ? ringCount + 1 : ringCount;
        var start = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            // With a gap, the equator appears twice: once for each half.
            var ringOnSphere = halfGap > 0f && r > ringCount / 2 ? r - 1 : r;
            var lat = MathF.PI * ringOnSphere / ringCount - MathF.PI / 2f;
            var offset = halfGap > 0f ? (r <= ringCount / 2 ? -halfGap : halfGap) : 0f;
            var totalHeight = 1f + 2f * halfGap;
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = n * 0.5f + new Vector3(0, offset, 0);
                b.Vertex(p, n, new Vector2(s / (float)segments, (p.Y + totalHeight / 2f) / totalHeight));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * (segments + 1) + s;
                var c = a + segments + 1;
                b.Face(a, c, c + 1);
                b.Face(a, c + 1, a + 1);
            }
    }

    private static void Cylinder(Builder b, int segments = Segments)
    {
        var start = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var lon = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            b.Vertex(n * 0.5f - Vector3.UnitY, n, new Vector2(s / (float)segments, 0));
            b.Vertex(n * 0.5f + Vector3.UnitY, n, new Vector2(s / (float)segments, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = start + s * 2;
            b.Face(a, a + 1, a + 3);
            b.Face(a, a + 3, a + 2);
        }
        foreach (var y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, y, 0);
            var centre = b.Vertex(n, n, new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var d = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
                b.Vertex(d * 0.5f + n, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (var s = 0; s < segments; s++) b.Face(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int VertexCount => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>A triangle turned so that it faces along its vertices' normals (clockwise seen from there).</summary>
        public void Face(int a, int b, int c)
        {
            var facing = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (facing.LengthSquared() < 1e-14f) return;
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(facing, outward) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>A flat quad at <paramref name="centre"/> facing <paramref name="normal"/>, spanning ±u and ±v (u to the right, v up, seen from the front).</summary>
        public void Quad(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
        {
            var a = Vertex(centre - u - v, normal, new Vector2(0, 0));
            var b = Vertex(centre - u + v, normal, new Vector2(0, 1));
            var c = Vertex(centre + u + v, normal, new Vector2(1, 1));
            var d = Vertex(centre + u - v, normal, new Vector2(1, 0));
            Face(a, b, c);
            Face(a, c, d);
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh();
            mesh.SetVertices(positions.ToArray());
            mesh.Normals = [.. normals];
            mesh.Uv = [.. uvs];
            mesh.SetTriangles(indices.ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
