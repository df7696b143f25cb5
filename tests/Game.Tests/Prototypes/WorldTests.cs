/*
 * Runs two world-building components, CheckCubes and LevelGenerator, inside a started
 * PrototypeGame whose pool serves rocks, blocks and pillars. The CheckCubes tests place a spot,
 * step the clock and read which pooled rocks stand under the pool's parent. The LevelGenerator
 * tests call Generate directly and read its created list, so no stepping is needed there. xUnit
 * builds a new instance per test, so the game and pool made in the constructor are shared only by
 * the helpers of one test.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Rendering;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Prototypes;

public sealed class WorldTests : IDisposable
{
    private const float Step = 0.02f;

    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly PrototypeGame game;
    /// <summary>
    /// Assigned inside the callback given to PrototypeGame, hence the null-forgiving start value;
    /// the tests and helpers read it once the constructor is done.
    /// </summary>
    private PoolingManager pool = null!;

    public WorldTests()
    {
        game = new PrototypeGame(g =>
        {
            var rock = g.Template("Rock", """{ "name": "Rock", "tag": "Rock", "components": [ { "type": "PoolElement" }, { "type": "BoxCollider" } ] }""");
            var block = g.Template("Block", """{ "name": "Block", "components": [ { "type": "PoolElement" }, { "type": "BoxCollider" }, { "type": "Rigidbody" } ] }""");
            var pillar = g.Template("Pillar", """{ "name": "Pillar", "components": [ { "type": "PoolElement" }, { "type": "Rigidbody" } ] }""");
            // Entry 0 (PoolID 0) makes rocks, 1 blocks, 2 pillars.
            pool = g.AddPool((rock, 2), (block, 4), (pillar, 2));
        });
        // In play the generator draws from the pool by PoolID. Generate_OutsidePlay switches this
        // off again to reach the branch that copies templates.
        game.Game.Settings.IsPlaying = true;
    }

    public void Dispose() => game.Dispose();

    private const PoolID RockPool = (PoolID)0;
    private const PoolID BlockPool = (PoolID)1;
    private const PoolID PillarPool = (PoolID)2;

    /// <summary>
    /// The collider is what a spot can find and the tag is what it sorts by. With edges of 0.5, an
    /// object covers 0.25 to each side of its position.
    /// </summary>
    private GameObject Placed(string name, Vector3 position, string tag = "Rock")
    {
        var go = game.Object(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        return go;
    }

    private CheckCubes Spot(Vector3 position)
    {
        var go = game.Object("Spot");
        go.Transform.Position = position;
        var spot = go.AddComponent<CheckCubes>();
        spot.spawnid = RockPool;
        return spot;
    }

    /// <summary>
    /// Searches inactive children too and then filters on ActiveSelf, so the result depends on each
    /// rock's own flag. The exact name keeps out hand-placed objects such as "Rock A".
    /// </summary>
    private List<GameObject> ActiveRocks() =>
        [.. pool.PoolParent!.GameObject.GetComponentsInChildren<Qorvanel.Managers.Pool.PoolElement>(includeInactive: true)
            .Select(e => e.GameObject).Where(go => go.Name == "Rock" && go.ActiveSelf)];

    [Fact]
    public void CheckIT_SpotWithTwoRocks_DeactivatesBothAndTakesOneUnscaledObject()
    {
        var spot = new Vector3(3f, 0f, 2f);
        var first = Placed("Rock A", spot);
        // 0.8 above the spot this box spans heights 0.55 to 1.05, so the check has to reach
        // upwards and may not stop at the first hit.
        var second = Placed("Rock B", spot + new Vector3(0f, 0.8f, 0f));
        var wall = Placed("Wall", spot, tag: "Untagged");
        // Has the right tag but lies 2 units to the side, while the wall lies on the spot with the
        // wrong tag: each fails one of the two conditions and must stay active.
        var away = Placed("Rock far", spot + new Vector3(2f, 0f, 0f));

        Spot(spot);
        game.App.Step(Step);

        Assert.Equal((false, false, true, true), (first.ActiveSelf, second.ActiveSelf, wall.ActiveSelf, away.ActiveSelf));
        var fresh = Assert.Single(ActiveRocks());
        Assert.Equal(spot, fresh.Transform.Position);
        Assert.Equal(Vector3.One, fresh.Transform.LocalScale);
    }

    [Fact]
    public void CheckIT_EmptySpot_GrowsTheNewObjectFromZeroToHalfInHalfASecond()
    {
        Spot(Vector3.Zero);
        game.App.Step(Step);
        var fresh = Assert.Single(ActiveRocks());
        var early = fresh.Transform.LocalScale.X;

        // Reaches 0.22 s, within the half second of growth, so the scale must still be below 0.5.
        // The next 0.4 s leads to 0.62 s, past the end, where it must be exactly 0.5.
        game.App.StepSeconds(0.2f, Step);
        var middle = fresh.Transform.LocalScale.X;
        game.App.StepSeconds(0.4f, Step);

        Assert.InRange(early, 0f, 0.1f);
        Assert.InRange(middle, early, 0.4999f);
        Assert.Equal(new Vector3(0.5f), fresh.Transform.LocalScale);
    }

    [Fact]
    public void CheckIT_TwentySecondsLater_ReplacesTheRockItPlacedWithAnotherUnscaledOne()
    {
        Spot(Vector3.Zero);
        game.App.Step(Step);
        var first = Assert.Single(ActiveRocks());

        // Together with the first step this makes 19.92 s, just short of the next check; the
        // following 0.2 s crosses the 20 s mark. The spot is then occupied by its own rock, so the
        // replacement comes at full scale instead of growing.
        game.App.StepSeconds(19.9f, Step);
        var before = ActiveRocks();
        game.App.StepSeconds(0.2f, Step);

        Assert.Equal([first], before);
        var second = Assert.Single(ActiveRocks());
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
    }

    [Theory]
    [InlineData(EventTypes.LevelFail)]
    [InlineData(EventTypes.LevelSuccess)]
    [InlineData(EventTypes.LevelRestart)]
    public void Stop_LevelEnds_NoFurtherCheckRuns(EventTypes end)
    {
        var spot = Spot(Vector3.Zero);
        game.App.Step(Step);
        var placed = Assert.Single(ActiveRocks());

        game.Bus.InvokeEvent(end, null);
        // A restart's pool reset puts the rock away; the point is that nothing takes a new one.
        var standing = ActiveRocks();
        // 45 s would hold two more checks at 20 s intervals, so a repeat that survived the event
        // would change the set of rocks.
        game.App.StepSeconds(45f, Step);

        Assert.False(spot.IsInvoking());
        Assert.Equal(standing, ActiveRocks());
        if (end != EventTypes.LevelRestart) Assert.Equal([placed], standing);
    }

    private LevelGenerator Generator(Texture map, params ColorToPrefab[] mappings)
    {
        var go = game.Object("Generator");
        // Off the origin on purpose: the expected world positions are plain pixel coordinates, so
        // a parent offset leaking into them would show.
        go.Transform.Position = new Vector3(100f, 5f, 100f);
        var generator = go.AddComponent<LevelGenerator>();
        generator.Map = map;
        generator.colormappings = mappings;
        return generator;
    }

    [Fact]
    public void Generate_FourByThreeMap_VisitsColumnByColumnFromTheBottomRow()
    {
        var map = new Texture(4, 3, Red);
        var generator = Generator(map, new ColorToPrefab { color = Red, prefab = BlockPool });

        generator.Generate();

        // Pixel x becomes world x and pixel y becomes world z, with y running fastest: (0,0,0),
        // (0,0,1), (0,0,2), then (1,0,0).
        var expected = from x in Enumerable.Range(0, 4) from y in Enumerable.Range(0, 3) select new Vector3(x, 0f, y);
        Assert.Equal(expected, generator.created.Select(go => go.Transform.Position));
        Assert.All(generator.created, go =>
        {
            Assert.Same(generator.Transform, go.Transform.Parent);
            Assert.True(go.GetComponent<Rigidbody>()!.IsKinematic);
        });
    }

    [Fact]
    public void Generate_MatchingAndTransparentPixels_PlacesEveryExactMatchAndNothingOnAlphaZero()
    {
        var map = new Texture(3, 1);
        map.SetPixel(0, 0, Red);
        map.SetPixel(1, 0, Blue);
        map.SetPixel(2, 0, Red.WithAlpha(0f));
        // One 8-bit step away from Red, to show that colours must match exactly and not just
        // nearly.
        var nearRed = new Color(254f / 255f, 0f, 0f);
        // Pixel 0 matches the first and third mappings, so it gets a block and then a pillar, in
        // mapping order. Pixel 1 gets one block. Pixel 2 equals the last mapping exactly but has
        // alpha 0, so it gets nothing.
        var generator = Generator(map,
            new ColorToPrefab { color = Red, prefab = BlockPool },
            new ColorToPrefab { color = Blue, prefab = BlockPool },
            new ColorToPrefab { color = Red, prefab = PillarPool },
            new ColorToPrefab { color = nearRed, prefab = PillarPool },
            new ColorToPrefab { color = Red.WithAlpha(0f), prefab = BlockPool });

        generator.Generate();

        Assert.Equal([("Block", 0f), ("Pillar", 0f), ("Block", 1f)],
            generator.created.Select(go => (go.Name, go.Transform.Position.X)));
    }

    [Fact]
    public void Generate_SecondTimeWhilePlaying_HandsThePreviousSetBackSoOnlyTheNewSetStands()
    {
        var map = new Texture(2, 2, Red);
        var generator = Generator(map, new ColorToPrefab { color = Red, prefab = BlockPool });
        generator.Generate();
        // Copied, so the first set can still be examined after the next Generate changes created.
        var first = generator.created.ToList();

        generator.Generate();

        Assert.Equal(4, generator.created.Count);
        Assert.All(generator.created, go => Assert.True(go.ActiveSelf));
        var active = generator.Transform.GetComponentsInChildren<Rigidbody>().Select(b => b.GameObject).ToList();
        Assert.Equal(generator.created, active);
        // The engine's == reports a destroyed object as null, so this shows that the earlier
        // blocks were handed back and not destroyed.
        Assert.All(first, go => Assert.False(go == null));
        // Level end: the pool takes everything back without tripping on a destroyed object.
        game.Bus.InvokeEvent(EventTypes.LevelFinish, null);
        // Four queued blocks are one map's worth, not eight: the second run did not leave a
        // further set behind.
        Assert.Equal(4, pool.Queued(BlockPool).Count);
        Assert.DoesNotContain(game.Game.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Generate_OutsidePlay_InstantiatesTemplatesAndDestroysThemNextTime()
    {
        game.Game.Settings.IsPlaying = false;
        var template = game.Template("Crate", """{ "name": "Crate", "components": [ { "type": "Rigidbody" } ] }""");
        var generator = Generator(new Texture(1, 2, Blue), new ColorToPrefab { color = Blue, obj = template });
        generator.Generate();
        var first = generator.created.ToList();

        generator.Generate();

        // The references in the list are still there; comparing equal to null means the objects
        // behind them were destroyed, already by the time Generate returned.
        Assert.All(first, go => Assert.True(go == null));
        Assert.Equal(2, generator.created.Count);
        Assert.All(generator.created, go => Assert.Equal("Crate", go.Name));
    }

    [Fact]
    public void Generate_PlacedObjectWithoutARigidBody_Fails()
    {
        // The rock template is the one without a Rigidbody, which the generator needs because it
        // makes what it places kinematic.
        var generator = Generator(new Texture(1, 1, Red), new ColorToPrefab { color = Red, prefab = RockPool });

        Assert.Throws<InvalidOperationException>(generator.Generate);
    }
}
