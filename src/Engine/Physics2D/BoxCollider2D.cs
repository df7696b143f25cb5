/*
 * Turns a box's size and placement into a four-cornered polygon in its body's frame, for both new
 * shapes and in-place reshaping, with area taken from the same clamped half extents.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine.Physics2D;

/// <summary>A box of <see cref="Size"/> in the object's local x and y, scaled by its scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    /// <summary>
    /// Refilled by each Corners call, so its contents last only until the next one.
    /// </summary>
    private readonly Vertices corners = new(4);

    /// <summary>Width and height in the object's local units, each 0 to <see cref="Collider2D.MaxSize"/>.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            size = value;
            Stamp++;
        }
    }

    /// <summary>
    /// Size (2, 0) at scale (3, 1) gives half extents (3, 0.0001): the floor keeps a flat box from
    /// collapsing.
    /// </summary>
    private Vector2 Half(in Placement2D p) => Vector2.Max(Vector2.Abs(size * p.Scale) * 0.5f, new Vector2(MinExtent));

    private Vertices Corners(in Placement2D p)
    {
        var half = Half(p);
        corners.Clear();
        // Counter-clockwise from the lower left, before rotation.
        corners.Add(Corner(p, -half.X, -half.Y));
        corners.Add(Corner(p, half.X, -half.Y));
        corners.Add(Corner(p, half.X, half.Y));
        corners.Add(Corner(p, -half.X, half.Y));
        return corners;
    }

    /// <summary>
    /// Rotates about the box's own centre before shifting; the other order would swing the offset
    /// too.
    /// </summary>
    private static nkast.Aether.Physics2D.Common.Vector2 Corner(in Placement2D p, float x, float y) =>
        Planar.ToAether(p.Center + Planar.Rotate(new Vector2(x, y), p.Angle));

    internal override Shape CreateShape(in Placement2D p) => new PolygonShape(Corners(p), 1f);

    internal override void Reshape(Shape shape, in Placement2D p) => ((PolygonShape)shape).Vertices = Corners(p);

    internal override float Area(in Placement2D p)
    {
        // Clamped halves keep the area above zero, which ApplyMass divides by.
        var half = Half(p);
        return 4f * half.X * half.Y;
    }
}
