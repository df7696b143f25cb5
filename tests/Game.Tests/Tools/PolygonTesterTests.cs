/*
 * Checks how a handler's 2D points become a flat mesh, and how the same points are marked in the
 * gizmo pass. Every test starts from a Rig, which puts the point handler and the tester on one
 * object in an App and links them by hand. The mesh tests call DoTriangulate directly and read the
 * outcome from the MeshFilter and MeshRenderer on that object. The gizmo tests need a camera and a
 * step of the app, and read the marks from the render module's draw list.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Utility.Polygons;

namespace Game.Tests.Tools;

public sealed class PolygonTesterTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Takes the coordinates flat, x then y, so eight numbers make four points and no arguments
        /// make an empty handler.
        /// </summary>
        public Rig(params float[] xy)
        {
            App = new App();
            var go = new GameObject(App, "Tester", ui: false);
            Handler = go.AddComponent<PointGizmoHandler>();
            Handler.vertices.AddRange(EarClippingTests.Points(xy));
            Handler.SetMaterial(Material);
            Tester = go.AddComponent<PolygonTester>();
            Tester.handler = Handler;
        }

        public App App { get; }
        public PointGizmoHandler Handler { get; }
        public PolygonTester Tester { get; }
        /// <summary>
        /// The initializer runs before the constructor body, so the material exists by the time the
        /// constructor hands it to the handler.
        /// </summary>
        public Material Material { get; } = new(MaterialShader.Unlit, new Color(1f, 0.5f, 0.2f));
    }

    // The gizmo pass draws into each camera's view.
    private static void WithCamera(Rig rig)
    {
        var go = new GameObject(rig.App, "Camera", ui: false) { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(1f, 1f, -10f);
        go.AddComponent<Camera>();
    }

    [Fact]
    public void DoTriangulate_Square_BuildsAFlatMeshFacingMinusZWithTheHandlersMaterial()
    {
        var rig = new Rig(0, 0, 1, 0, 1, 1, 0, 1);

        rig.Tester.DoTriangulate();

        var filter = rig.Tester.GetComponent<MeshFilter>()!;
        var mesh = Assert.IsType<Mesh>(filter.mesh);
        Assert.Same(mesh, rig.Tester.Mesh);
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], mesh.Vertices);
        // The input runs counter-clockwise, but the triangles are wound the other way. For 3, 2, 1
        // the edges (1, 0) and (1, -1) have a cross product of -1 in Z, which agrees with the -Z
        // normals checked next.
        Assert.Equal([3, 2, 1, 1, 0, 3], mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 1, 0)), mesh.Bounds);
        Assert.Same(rig.Material, rig.Tester.GetComponent<MeshRenderer>()!.material);
    }

    [Fact]
    public void DoTriangulate_SecondRun_ReusesItsRendererAndHolderAndReplacesTheMesh()
    {
        var rig = new Rig(0, 0, 1, 0, 0, 1);
        rig.Tester.DoTriangulate();
        var first = rig.Tester.Mesh;
        // A fourth point changes the expected result from one triangle to two, which is 4 vertices
        // and 6 indices, so a stale mesh would show up in the counts.
        rig.Handler.vertices.Add(new Vector2(-1f, 0.5f));
        var other = new Material();
        rig.Handler.SetMaterial(other);

        rig.Tester.DoTriangulate();

        Assert.Single(rig.Tester.GetComponents<MeshRenderer>());
        Assert.Single(rig.Tester.GetComponents<MeshFilter>());
        Assert.NotSame(first, rig.Tester.Mesh);
        Assert.Equal(4, rig.Tester.Mesh!.VertexCount);
        Assert.Equal(6, rig.Tester.Mesh.TriangleIndexCount);
        Assert.Same(other, rig.Tester.GetComponent<MeshRenderer>()!.material);
    }

    /// <summary>
    /// One point and then two points: too few for a triangle, yet the mesh is still made and keeps
    /// its vertices.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 2, 3 })]
    [InlineData(new float[] { 0, 0, 1, 1 })]
    public void DoTriangulate_FewerThanThreePoints_GivesVerticesAndNoTriangles(float[] xy)
    {
        var rig = new Rig(xy);

        rig.Tester.DoTriangulate();

        Assert.Equal((xy.Length / 2, 0), (rig.Tester.Mesh!.VertexCount, rig.Tester.Mesh.TriangleIndexCount));
    }

    [Fact]
    public void DoTriangulate_NoHandler_ThrowsSayingWhatToSet()
    {
        var rig = new Rig(0, 0, 1, 0, 0, 1);
        rig.Tester.handler = null;

        var e = Assert.Throws<InvalidOperationException>(rig.Tester.DoTriangulate);

        Assert.Contains("'handler'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void GetPoints_ReturnsACopy()
    {
        var rig = new Rig(0, 0, 1, 0);

        var points = rig.Handler.GetPoints();
        // Writing into the returned array must leave the handler's first point at zero.
        points[0] = new Vector2(9f, 9f);

        Assert.Equal(Vector2.Zero, rig.Handler.vertices[0]);
        Assert.NotSame(points, rig.Handler.GetPoints());
    }

    [Fact]
    public void Gizmos_SwitchOn_MarksEachPointInWorldCoordinatesIgnoringTheObjectsTransform()
    {
        var rig = new Rig(0, 0, 2, 0, 1, 3);
        WithCamera(rig);
        // If the marks followed the object, the first would land at (5, 5, 5) and the spacing
        // would triple. The expected positions are the raw points at z = 0.
        rig.Tester.Transform.Position = new Vector3(5f, 5f, 5f);
        rig.Tester.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var module = RenderModule.Of(rig.App);

        // The first step runs with the camera present and the switch untouched, so the marks seen
        // later can only come from turning gizmos on.
        rig.App.Step(1f / 60f);
        Assert.Empty(module.DrawList.Meshes.ToArray());

        module.GizmosEnabled = true;
        rig.App.Step(1f / 60f);

        var marks = module.DrawList.Meshes.ToArray();
        Assert.Equal(3, marks.Length);
        // M11 is the X scale of the mark's world matrix, so it shows a size of 0.2 in spite of the
        // object's scale of 3.
        Assert.All(marks, m => Assert.Equal((new Color(1f, 0f, 0f, 1f), 0.2f), (m.Color, m.World.M11)));
        Assert.Equal([new(0, 0, 0), new(2, 0, 0), new(1, 3, 0)], marks.Select(m => m.World.Translation));
    }

    [Fact]
    public void Gizmos_NoPoints_DrawsNothing()
    {
        var rig = new Rig();
        // With a camera and the switch on, the empty list can only be due to the missing points.
        WithCamera(rig);
        var module = RenderModule.Of(rig.App);
        module.GizmosEnabled = true;

        rig.App.Step(1f / 60f);

        Assert.Empty(module.DrawList.Meshes.ToArray());
    }
}
