using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;

namespace Bench.Physics;

/// <summary>
/// The same funnel in bare Aether.Physics2D: sensor contacts recorded during the step and handled after it, the
/// least any user of the library has to do. The peer the engine's 2D step is compared to. It is built exactly as the
/// engine builds its scene (same bodies, order, shapes and settings), so the two runs stay alike step for step.
/// </summary>
internal sealed class BareFunnel
{
    private readonly World world = new(new Vector2(0f, -9.81f));
    private readonly List<(Fixture A, Fixture B)> began = [];
    private readonly Fixture recycler;
    private int sent;
    private int hits;

    public BareFunnel(int balls)
    {
        world.ContactManager.BeginContact = OnBegin;
        foreach (var (center, size, angle) in FunnelLayout.Walls) Box(center, size, angle, sensor: false);
        foreach (var (center, size) in FunnelLayout.Lenses) Box(center, size, 0f, sensor: true);
        recycler = Box(FunnelLayout.Recycler.Center, FunnelLayout.Recycler.Size, 0f, sensor: true);
        for (var i = 0; i < balls; i++)
        {
            var start = FunnelLayout.Start(i);
            var body = world.CreateBody(new Vector2(start.X, start.Y), 0f, BodyType.Dynamic);
            // Unit mass and the engine's default friction, as the engine's balls have.
            body.CreateCircle(FunnelLayout.BallRadius, 1f / (MathF.PI * FunnelLayout.BallRadius * FunnelLayout.BallRadius)).Friction = 0.4f;
            body.AngularDamping = 0.05f;
            body.IgnoreCCD = true;
        }
    }

    public int TriggerContacts => hits + sent;

    public void Step()
    {
        world.Step(0.02f);
        for (var i = 0; i < began.Count; i++)
        {
            var (a, b) = began[i];
            var sensor = a.IsSensor ? a : b;
            var other = sensor == a ? b : a;
            if (sensor != recycler)
            {
                hits++;
                continue;
            }
            if (other.Body.BodyType != BodyType.Dynamic) continue;
            var to = FunnelLayout.Respawn(sent++);
            var position = new Vector2(to.X, to.Y);
            // Placed without a broad-phase pass of its own: the next step finds its contacts with everyone else's.
            other.Body.SetTransformIgnoreContacts(ref position, 0f);
            other.Body.LinearVelocity = Vector2.Zero;
        }
        began.Clear();
    }

    private bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) began.Add((contact.FixtureA, contact.FixtureB));
        return true;
    }

    private Fixture Box(NVector2 center, NVector2 size, float angle, bool sensor)
    {
        var body = world.CreateBody(new Vector2(center.X, center.Y), FunnelLayout.PlaneAngle(angle), BodyType.Static);
        // The engine's defaults: no swept (continuous) contacts unless a body asks for them.
        body.IgnoreCCD = true;
        var fixture = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(size.X / 2f, size.Y / 2f), 1f));
        fixture.IsSensor = sensor;
        fixture.Friction = 0.4f;
        return fixture;
    }
}
