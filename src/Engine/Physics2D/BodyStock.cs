using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

/// <summary>
/// Library bodies and circle fixtures made a run at a time. Made one by one, each sat between its object's
/// components, so a step over thousands of pooled balls touched a fresh memory page per ball; made in runs, the ones
/// the step walks lie side by side. Handed out in the order they were made; never handed back (a removed body is
/// simply dropped).
/// </summary>
internal sealed class BodyStock
{
    private const int Run = 64;
    private readonly Body[] bodies = new Body[Run];
    private readonly Fixture[] circles = new Fixture[Run];
    private int nextBody = Run;
    private int nextCircle = Run;

    // Every fixture clones its shape: this one is only the pattern, reshaped by the collider it goes to.
    private readonly CircleShape circle = new(1f, 1f);

    /// <summary>A body at the pose and of the type given, added to <paramref name="world"/> as the library's own CreateBody does.</summary>
    public Body Body(World world, Vector2 position, float angle, BodyType type)
    {
        if (nextBody == Run)
        {
            for (var i = 0; i < Run; i++) bodies[i] = new Body();
            nextBody = 0;
        }
        var body = bodies[nextBody];
        bodies[nextBody++] = null!;
        body.Position = position;
        body.Rotation = angle;
        body.BodyType = type;
        world.Add(body);
        return body;
    }

    /// <summary>A circle fixture on no body yet; its shape is the caller's to size.</summary>
    public Fixture Circle()
    {
        if (nextCircle == Run)
        {
            for (var i = 0; i < Run; i++) circles[i] = new Fixture(circle);
            nextCircle = 0;
        }
        var fixture = circles[nextCircle];
        circles[nextCircle++] = null!;
        return fixture;
    }
}
