using System.Numerics;
using Bench.Core;
using Engine;
using Engine.Objects;
using Engine.Scenes;
using Game.Shell;
using Qorvanel.Managers.Scene;

namespace Bench.Gameplay;

/// <summary>
/// The puzzle's ball run at a given size: the game booted headless as it ships (level 1 waiting at its start page),
/// beside it a tall run of the game's own templates (walls, two x2 lenses, slanted pegs, the floor cleaner), and a
/// feeder that keeps about <see cref="Balls"/> pooled balls in play, dropping new ones at the top as the cleaner
/// takes the old ones at the bottom. Every frame thus steps that many 2D balls, their lens passes (spawns, braking,
/// bursts, ignored pairs) and the ball bookkeeping; the booted-game scenario is the baseline without the run. Above
/// 1 000 balls the run widens with the count (see <see cref="Widening"/>); the bare-library rows build the same run.
/// </summary>
public abstract class BallRunScenario : IFrameScenario, ILibraryStepTimed
{
    public long LibraryStepTicks(App app) => Engine.Physics2D.PhysicsWorld2D.Of(app).LibraryStepTicks;

    public int LibraryContacts(App app) => Engine.Physics2D.PhysicsWorld2D.Of(app).LibraryContactCount;

    /// <summary>Where the run stands, well clear of level 1's board.</summary>
    public static readonly Vector2 Origin = new(20f, 0f);

    /// <summary>The run's width up to 1 000 balls; wider runs keep the same number of balls per unit of width.</summary>
    public const float BaseWidth = 6f;
    public const float Top = 9f;
    public const float Bottom = -10f;
    private const float RunZ = 0.7f;

    /// <summary>About how many balls are in play once the run is full.</summary>
    public abstract int Balls { get; }

    /// <summary>
    /// How much wider than <see cref="BaseWidth"/> the run of <paramref name="balls"/> is: a run 6 wide is full at
    /// about 1 000, so larger counts get proportionally wider runs (with as many more pegs and a faster feeder), and a
    /// sweep over counts measures the cost of more balls rather than of a deeper, denser pile.
    /// </summary>
    public static float Widening(int balls) => MathF.Max(1f, balls / 1000f);

    public static float Width(int balls) => BaseWidth * Widening(balls);

    /// <summary>The slanted pegs between the lenses: centre x, y and angle in degrees.</summary>
    public static IEnumerable<(float X, float Y, float Angle)> Pegs(int balls)
    {
        var count = 4 * (int)MathF.Round(Widening(balls));
        var left = -Width(balls) / 2f + 0.75f;
        for (var i = 0; i < count; i++) yield return (left + 1.5f * i, 2f - 0.4f * (i % 2), i % 2 == 0 ? 50f : -50f);
    }

    public static float FloorWidth(int balls) => MathF.Max(30f, Width(balls) + 4f);

    /// <summary>New balls per frame at most: a run fills in about 1.4 s whatever its size.</summary>
    public static int FeedPerFrame(int balls) => (int)MathF.Ceiling(12f * Widening(balls));

    /// <summary>
    /// Frames before the run is full, then long enough for the first pile to drain through the lenses to the floor
    /// (the first hundred frames after filling run up to half again slower, bare or wrapped), plus the usual warm-up.
    /// </summary>
    public static int WarmupFor(int balls) => FrameRunner.WarmupFrames + balls / FeedPerFrame(balls) + SettleFrames;

    /// <summary>
    /// Frames for a freshly filled run to settle into its steady flow: past its first surges, when the lenses' doubling
    /// takes the balls in play well above the kept count and the pool grows (about 20 s into the smaller runs).
    /// </summary>
    public const int SettleFrames = 1000;

    public bool OnRequestOnly => Balls > 1000;

    public int WarmupFrames => WarmupFor(Balls);

    public string Name => $"ball run through lenses, {Balls} balls";

    public App Create()
    {
        var app = new App();
        var context = HeadlessBoot.Context(app, new ShellOptions { Headless = true, Seed = 1 });
        BootSequence.CreateDefault().Run(context);
        // The boot goes through EmptyScene and ManagerScene to the first level over a few frames.
        for (var i = 0; i < 600 && app.Objects.FindObjectsOfType<LevelPrefab>().Length == 0; i++) app.Step(1f / 60f);
        if (app.Objects.FindObjectsOfType<LevelPrefab>().Length == 0)
            throw new InvalidOperationException("The booted game never reached its first level; check the boot and the level configuration.");
        Build(app);
        return app;
    }

    private void Build(App app)
    {
        var assets = AssetDatabase.Of(app);
        GameObject Place(string template, float x, float y, Vector3 scale, float angle = 0f)
        {
            var go = assets.GetTemplate(template).Instantiate(app, null, new Vector3(Origin.X + x, Origin.Y + y, RunZ),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f));
            go.Transform.LocalScale = scale;
            return go;
        }

        var width = Width(Balls);
        var height = Top - Bottom + 2f;
        Place("Border", -width / 2f - 0.1f, (Top + Bottom) / 2f, new Vector3(0.2f, height, 0.3f));
        Place("Border", width / 2f + 0.1f, (Top + Bottom) / 2f, new Vector3(0.2f, height, 0.3f));
        foreach (var (y, kind) in new[] { (5f, MultiplierType.x2), (-1f, MultiplierType.x2) })
        {
            // The lens template's glass is 1.8 wide: stretched across the whole run.
            var lens = Place("Lens", 0f, y, new Vector3(width / 1.8f, 1f, 1f));
            lens.GetComponentInChildren<LensController>()!._multiplierType = kind;
        }
        // Pegs between the lenses, so the balls bounce and roll rather than only fall.
        foreach (var (x, y, angle) in Pegs(Balls)) Place("Border", x, y, new Vector3(0.14f, 0.8f, 0.3f), angle);
        Place("FloorCleaner", 0f, Bottom, new Vector3(FloorWidth(Balls), 1f, 1f));
        // The game caps the balls lenses make at what its levels need; the run measures the lenses' spawns at every
        // size, as its bare peer does, so the cap stands well above the run.
        var bookkeeping = global::Singleton<global::IngameManager>.Instance
            ?? throw new InvalidOperationException("The booted game has no ball bookkeeping (IngameManager) to run balls through.");
        bookkeeping.maxBallsInPlay = int.MaxValue;
        var feeder = new GameObject(app, "BallFeeder", ui: false).AddComponent<BallFeeder>();
        feeder.Target = Balls;
        feeder.Origin = new Vector3(Origin.X, Origin.Y + Top, RunZ);
        feeder.Spread = width / 2f - 0.3f;
        feeder.PerFrame = FeedPerFrame(Balls);
    }
}
