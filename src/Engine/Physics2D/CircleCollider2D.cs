using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>A circle; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units, 0 to <see cref="Collider2D.MaxSize"/>.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, nameof(Radius));
            Stamp++;
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (2, 3) gives 1.5, so uneven scale still yields a circle; the floor keeps
    /// a zero radius usable.
    /// </summary>
    private float WorldRadius(in Placement2D p) => MathF.Max(MathF.Abs(radius) * MathF.Max(p.Scale.X, p.Scale.Y), MinExtent);

    internal override Shape CreateShape(in Placement2D p) =>
        new CircleShape(Planar.ToAether(WorldRadius(p)), 1f) { Position = Planar.ToAether(p.Center) };

    internal override void Reshape(Shape shape, in Placement2D p)
    {
        var circle = (CircleShape)shape;
        circle.Radius = Planar.ToAether(WorldRadius(p));
        circle.Position = Planar.ToAether(p.Center);
    }

    internal override float Area(in Placement2D p)
    {
        var r = WorldRadius(p);
        return MathF.PI * r * r;
    }
}
