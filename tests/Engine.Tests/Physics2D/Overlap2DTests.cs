/*
 * Compares Overlap2D.Test with the distance Aether computes for thousands of random shape pairs. A
 * round draws two shapes and two poses from one generator, asks both sides whether the pair
 * overlaps, and skips pairs too close to touching to judge.
 */
using Engine.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Tests.Physics2D;

public class Overlap2DTests
{
    /// <summary>Random circles and rotated boxes, checked against the physics library's own GJK distance.</summary>
    [Fact]
    public void Test_RandomShapes_AgreesWithLibraryDistance()
    {
        // The seed is fixed, so a failing case number leads back to the same pair. Adding or
        // reordering a draw changes the cases after it.
        var random = new Random(1234);
        var checkedCases = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = RandomShape(random);
            var b = RandomShape(random);
            var xa = new Transform(new Vector2(Next(random, -1f, 1f), Next(random, -1f, 1f)), Next(random, -3f, 3f));
            var xb = new Transform(new Vector2(Next(random, -1f, 1f), Next(random, -1f, 1f)), Next(random, -3f, 3f));
            // A circle's proxy is a single point; UseRadii takes its radius off the distance.
            // Overlapping shapes give 0, not a negative depth.
            var input = new DistanceInput
            {
                ProxyA = new DistanceProxy(a, 0),
                ProxyB = new DistanceProxy(b, 0),
                TransformA = xa,
                TransformB = xb,
                UseRadii = true,
            };
            Distance.ComputeDistance(out var output, out _, input);
            // Shapes within a hair of touching may fall either way; everything else must agree.
            if (output.Distance is > 0f and < 1e-3f) continue;
            checkedCases++;
            Assert.True(Overlap2D.Test(a, xa, b, xb) == output.Distance <= 0f,
                $"case {i}: {a.ShapeType} vs {b.ShapeType}, library distance {output.Distance}");
        }
        // Lets at most 99 of the 4000 pairs be skipped, so the test cannot pass by judging next to
        // nothing.
        Assert.True(checkedCases > 3900);
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static Shape RandomShape(Random random)
    {
        if (random.Next(2) == 0)
            return new CircleShape(Next(random, 0.05f, 0.6f), 1f) { Position = new Vector2(Next(random, -0.3f, 0.3f), Next(random, -0.3f, 0.3f)) };
        // CreateRectangle takes half extents, so sides run from 0.1 to 1.6. The offset and angle
        // are in the shape's own space, on top of the body's pose.
        var vertices = PolygonTools.CreateRectangle(Next(random, 0.05f, 0.8f), Next(random, 0.05f, 0.8f),
            new Vector2(Next(random, -0.3f, 0.3f), Next(random, -0.3f, 0.3f)), Next(random, -1f, 1f));
        return new PolygonShape(vertices, 1f);
    }
}
