/*
 * Checks mesh data handling and the built-in primitive shapes, with no app involved. Vertices are
 * set before triangles because indices are checked against them, and normals and bounds are then
 * recomputed on request. One winding rule runs through it: a triangle faces the way the cross
 * product of its edges points, for computed normals and primitives alike.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void RecalculateNormals_ClockwiseTriangle_FacesTheViewerAtMinusZ()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)]);
        mesh.SetTriangles([0, 1, 2]);

        mesh.RecalculateNormals();

        // The edges give (0, 1, 0) × (1, 0, 0) = (0, 0, -1), so this order of vertices faces -z.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void RecalculateNormals_SharedVertex_AveragesByArea()
    {
        // Two triangles meeting at a ridge along y: one facing −z, one facing +x; the shared ridge vertices average.
        var mesh = new Mesh();
        mesh.SetVertices([new(0, 0, 0), new(0, 1, 0), new(-1, 0, 0), new(0, 0, 1)]);
        mesh.SetTriangles([2, 1, 0, 0, 1, 3]);

        mesh.RecalculateNormals();

        var n = mesh.Normals;
        // Vertices 2 and 3 belong to one triangle each and keep its normal.
        Assert.Equal(-Vector3.UnitZ, n[2]);
        Assert.Equal(Vector3.UnitX, n[3]);
        // Both triangles have an area of 0.5, so they weigh the same and the shared normal is
        // about (0.707, 0, -0.707).
        var ridge = Vector3.Normalize(new Vector3(1, 0, -1));
        Assert.True(Vector3.Distance(ridge, n[0]) < 1e-5f && Vector3.Distance(ridge, n[1]) < 1e-5f, $"ridge normals {n[0]}, {n[1]}");
    }

    [Fact]
    public void RecalculateBounds_Vertices_EncloseThemExactly()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(-1, 2, 3), new(4, -5, 0.5f), new(0, 0, -2)]);

        mesh.RecalculateBounds();

        // Each axis is taken on its own: the lowest y comes from the second vertex, the lowest z
        // from the third.
        Assert.Equal(new Vector3(-1, -5, -2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4, 2, 3), mesh.Bounds.Max);
    }

    [Fact]
    public void SetTriangles_BadIndexList_ThrowsAndKeepsTheOldOne()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2]);
        var version = mesh.Version;

        // Two indices do not make a triangle, and index 3 is one past the last of three vertices.
        // A refused list must leave the old indices and Version as they were.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3]));

        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Vertices_Get_ReturnsACopy()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.One]);
        var copy = mesh.Vertices;
        copy[0] = Vector3.Zero;
        Assert.Equal(Vector3.One, mesh.Vertices[0]);
    }

    public static TheoryData<PrimitiveType> Types => [PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Quad];

    [Theory]
    [MemberData(nameof(Types))]
    public void Create_Primitive_TrianglesFaceOutwardAlongTheirNormals(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The sign of this cross product follows the winding, so a positive dot product with
            // the summed normals means that the two agree.
            var facing = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(facing, normal) > 0f, $"{type} triangle {i / 3} is wound against its normals");
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // These solids are convex around the origin, so an outward normal leans the same way
            // as the triangle's centre. A flat quad has no inside and is left out.
            if (type != PrimitiveType.Quad) Assert.True(Vector3.Dot(normal, centre) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    public void Create_Primitive_HasTheDocumentedSize(PrimitiveType type, float halfWidth, float halfHeight)
    {
        // Extents are half sizes: a cylinder or capsule is 1 wide and 2 high, a box or sphere 1
        // each way.
        var b = Primitives.Create(type).Bounds;
        Assert.Equal(halfWidth, b.Extents.X, 3);
        Assert.Equal(halfHeight, b.Extents.Y, 3);
        Assert.Equal(halfWidth, b.Extents.Z, 3);
    }
}
