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
/// bursts, ignored pairs) and the ball bookkeeping; the booted-game scenario is the baseline without the run.
/// </summary>
public abstract class BallRunScenario : IFrameScenario
{
    /// <summary>Where the run stands, well clear of level 1's board.</summary>
    public static readonly Vector2 Origin = new(20f, 0f);

    public const float Width = 6f;
    public const float Top = 9f;
    public const float Bottom = -10f;
    private const float RunZ = 0.7f;

    /// <summary>About how many balls are in play once the run is full.</summary>
    public abstract int Balls { get; }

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

        var height = Top - Bottom + 2f;
        Place("Border", -Width / 2f - 0.1f, (Top + Bottom) / 2f, new Vector3(0.2f, height, 0.3f));
        Place("Border", Width / 2f + 0.1f, (Top + Bottom) / 2f, new Vector3(0.2f, height, 0.3f));
        foreach (var (y, kind) in new[] { (5f, MultiplierType.x2), (-1f, MultiplierType.x2) })
        {
            // The lens template's glass is 1.8 wide: stretched across the whole run.
            var lens = Place("Lens", 0f, y, new Vector3(Width / 1.8f, 1f, 1f));
            lens.GetComponentInChildren<LensController>()!._multiplierType = kind;
        }
        // Pegs between the lenses, so the balls bounce and roll rather than only fall.
        for (var i = 0; i < 4; i++)
            Place("Border", -2.25f + 1.5f * i, 2f - 0.4f * (i % 2), new Vector3(0.14f, 0.8f, 0.3f), i % 2 == 0 ? 50f : -50f);
        Place("FloorCleaner", 0f, Bottom, new Vector3(30f, 1f, 1f));
        var feeder = new GameObject(app, "BallFeeder", ui: false).AddComponent<BallFeeder>();
        feeder.Target = Balls;
        feeder.Origin = new Vector3(Origin.X, Origin.Y + Top, RunZ);
        feeder.Spread = Width / 2f - 0.3f;
    }
}
