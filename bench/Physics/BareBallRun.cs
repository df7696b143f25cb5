using Bench.Gameplay;
using Engine.Physics2D;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;

namespace Bench.Physics;

/// <summary>
/// The gameplay ball run in bare Aether.Physics2D, the least a user of the library does for the same scene: the
/// run's walls, pegs, two doubling lenses and floor as the game's templates make them, at the engine's unit scale and
/// settings; balls with the pooled ball's size, mass, drag, friction and bounce, kept at <c>balls</c> by a feeder at
/// the top; a ball entering a lens (the library's own sensor contacts) brakes, takes a twin from a pool of switched-off
/// bodies and stops meeting that lens; the floor switches balls off. One <see cref="Step"/> is one 2D step.
/// </summary>
internal sealed class BareBallRun
{
    private const float S = Planar.UnitScale;
    private const float BrakeSteps = 3;
    private readonly World world = new(new Vector2(0f, -9.81f * S));
    private readonly List<(Fixture Sensor, Fixture Other)> began = [];
    private readonly Stack<Body> spare = [];
    private readonly List<(Body Body, int Until)> braking = [];
    private readonly Fixture floor;
    private readonly Random random = new(1);
    private readonly int target;
    private readonly float width;
    private readonly int perFrame;
    private int inPlay;
    private int step;

    public BareBallRun(int balls)
    {
        target = balls;
        world.ContactManager.BeginContact = OnBegin;
        world.ContactManager.ContactFilter = (a, b) => !Passed(b.Body, a) && !Passed(a.Body, b);
        var o = BallRunScenario.Origin;
        var height = BallRunScenario.Top - BallRunScenario.Bottom + 2f;
        var middle = (BallRunScenario.Top + BallRunScenario.Bottom) / 2f;
        width = BallRunScenario.Width(balls);
        perFrame = BallRunScenario.FeedPerFrame(balls);
        Box(o.X - width / 2f - 0.1f, o.Y + middle, 0.2f, height, 0f, false);
        Box(o.X + width / 2f + 0.1f, o.Y + middle, 0.2f, height, 0f, false);
        Box(o.X, o.Y + 5f, width, 0.3f, 0f, true);
        Box(o.X, o.Y - 1f, width, 0.3f, 0f, true);
        foreach (var (x, y, angle) in BallRunScenario.Pegs(balls)) Box(o.X + x, o.Y + y, 0.14f, 0.8f, angle * MathF.PI / 180f, false);
        floor = Box(o.X, o.Y + BallRunScenario.Bottom, BallRunScenario.FloorWidth(balls), 1f, 0f, true);
        // The library's swept pass off, as the engine runs it while no body is continuous (a process-wide switch).
        Settings.ContinuousPhysics = false;
    }

    public int InPlay => inPlay;

    /// <summary>Stopwatch ticks spent inside the library's steps so far.</summary>
    public long StepTicks { get; private set; }

    /// <summary>The library's contacts now, the lenses' and the floor's sensor contacts among them.</summary>
    public int Contacts => world.ContactCount;

    public void Step()
    {
        step++;
        Feed();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(0.02f);
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        for (var i = braking.Count - 1; i >= 0; i--)
        {
            if (braking[i].Until > step) continue;
            braking[i].Body.LinearDamping = 0.1f;
            braking.RemoveAt(i);
        }
        for (var i = 0; i < began.Count; i++)
        {
            var (sensor, other) = began[i];
            var ball = other.Body;
            if (!ball.Enabled || ball.BodyType != BodyType.Dynamic) continue;
            if (sensor == floor)
            {
                ball.Enabled = false;
                spare.Push(ball);
                inPlay--;
                continue;
            }
            if (Passed(ball, sensor)) continue;
            Lenses(ball).Add(sensor);
            var at = ball.Position;
            var twin = Spawn(new Vector2(at.X + Spread(), at.Y + Spread()));
            Lenses(twin).Add(sensor);
            Brake(ball, ball.LinearVelocity);
            Brake(twin, ball.LinearVelocity);
        }
        began.Clear();
    }

    private float Spread() => (float)(random.NextDouble() * 0.2 - 0.1) * S;

    private void Brake(Body body, Vector2 velocity)
    {
        body.LinearDamping = 500f;
        body.LinearVelocity = velocity;
        braking.Add((body, step + (int)BrakeSteps));
    }

    /// <summary>Tops the run up by a few balls a frame, as the gameplay scenario's feeder does.</summary>
    private void Feed()
    {
        var o = BallRunScenario.Origin;
        var spread = width / 2f - 0.3f;
        for (var i = 0; i < perFrame && inPlay < target; i++)
        {
            var x = o.X + (float)(random.NextDouble() * 2 - 1) * spread;
            var y = o.Y + BallRunScenario.Top + (float)(random.NextDouble() * 0.6 - 0.3);
            Spawn(new Vector2(x * S, y * S));
        }
    }

    private Body Spawn(Vector2 at)
    {
        inPlay++;
        if (spare.Count > 0)
        {
            var body = spare.Pop();
            Lenses(body).Clear();
            body.SetTransformIgnoreContacts(ref at, 0f);
            body.LinearVelocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.LinearDamping = 0.1f;
            body.Enabled = true;
            return body;
        }
        var ball = world.CreateBody(at, 0f, BodyType.Dynamic);
        ball.Tag = new List<Fixture>(2);
        var radius = (0.2f + (float)(random.NextDouble() * 0.06 - 0.01)) * 0.5f * S;
        var fixture = ball.CreateCircle(radius, 0.2f / (MathF.PI * radius * radius));
        fixture.Friction = 0.2f;
        fixture.Restitution = 0.25f;
        ball.LinearDamping = 0.1f;
        ball.AngularDamping = 0.05f;
        ball.IgnoreCCD = true;
        return ball;
    }

    /// <summary>The lenses a ball has passed (and no longer meets), kept on the body.</summary>
    private static List<Fixture> Lenses(Body ball) => (List<Fixture>)ball.Tag;

    private static bool Passed(Body ball, Fixture lens) => lens.IsSensor && ball.Tag is List<Fixture> lenses && lenses.Contains(lens);

    private bool OnBegin(Contact contact)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        if (a.IsSensor) began.Add((a, b));
        else if (b.IsSensor) began.Add((b, a));
        return true;
    }

    private Fixture Box(float x, float y, float width, float height, float angle, bool sensor)
    {
        var body = world.CreateBody(new Vector2(x * S, y * S), angle, BodyType.Static);
        body.IgnoreCCD = true;
        var fixture = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(width / 2f * S, height / 2f * S), 1f));
        fixture.IsSensor = sensor;
        fixture.Friction = 0.4f;
        return fixture;
    }
}
