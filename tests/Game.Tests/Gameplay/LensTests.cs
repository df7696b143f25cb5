/*
 * Drops pooled balls through lenses that add or remove balls and checks the resulting counts,
 * sounds, drag, labels and explosions. Lens builds a lens under a holder object, and the
 * IngameManager made in the constructor keeps the list of balls in play that Tracked counts. Most
 * tests build their lenses, step once so the components start, add balls, and then let physics
 * trigger the lens. One test calls the trigger method directly to control the number of hits.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Qorvanel.Managers.Pool;

namespace Game.Tests.Gameplay;

public sealed class LensTests : IDisposable
{
    private readonly PlayRig rig = new(withPool: true);
    private readonly IngameManager bookkeeping;

    public LensTests()
    {
        bookkeeping = rig.Object("IngameManager").AddComponent<IngameManager>();
    }

    public void Dispose() => rig.Dispose();

    private LensController Lens(MultiplierType type, float y, string name = "Lens")
    {
        // The height goes on the holder and the lens sits at its origin. The holder matters beyond
        // placement, because a used-up removing lens switches off its parent.
        var holder = rig.Object(name + " Holder", new Vector3(0, y, 0));
        var lens = rig.Object(name, default, holder.Transform);
        lens.AddComponent<BoxCollider2D>().IsTrigger = true;
        // Wide enough to catch balls that drift sideways, and thin so that they pass through
        // quickly.
        lens.GetComponent<BoxCollider2D>()!.Size = new Vector2(3, 0.2f);
        lens.AddComponent<SpriteRenderer>();
        var label = rig.Object("Label", default, lens.Transform);
        var text = label.AddComponent<WorldText>();
        label.AddComponent<Animator>();
        var controller = lens.AddComponent<LensController>();
        controller._multiplierType = type;
        controller._multiplierText = text;
        controller._spriteRenderer = lens.GetComponent<SpriteRenderer>();
        return controller;
    }

    private int Tracked => bookkeeping.BallControllers.Count;

    /// <summary>Explosion bursts handed out by the pool (they stay active).</summary>
    private int Bursts()
    {
        // The pool's templates are named after their pool id, so the name separates bursts from
        // other objects under the same parent.
        var parent = rig.Pool!.PoolParent!;
        var count = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == nameof(PoolID.BallExplode) && parent.GetChild(i).GameObject.ActiveSelf) count++;
        return count;
    }

    /// <summary>
    /// The type's number is not always a factor: x2 adds one ball to the one entering, but x4 adds
    /// four, giving 5, and x10 adds ten, giving 11.
    /// </summary>
    [Theory]
    [InlineData(MultiplierType.x2, 2)]
    [InlineData(MultiplierType.x4, 5)]
    [InlineData(MultiplierType.x10, 11)]
    public void OnTriggerBegin2D_OneBallThroughAnAddingLens_AllBallsTracked(MultiplierType type, int balls)
    {
        var lens = Lens(type, 0);
        rig.Step();
        rig.Ball(new Vector3(0, 1, 0));

        rig.Seconds(1f);

        Assert.Equal(balls, Tracked);
        Assert.Equal(1, rig.Sounds(AudioID.Multiply));
        Assert.Equal(LensController.LabelOf(type), lens._multiplierText!.text);
        Assert.Equal(lens.positive, lens._spriteRenderer!.color);
        Assert.All(bookkeeping.BallControllers, b => Assert.True(b.GameObject.ActiveInHierarchy));
    }

    // Lenses in a row multiply: three x100 lenses turned three balls into millions, a frame at a time slower.
    [Theory]
    [InlineData(12, 12, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(101, 101, 0)]
    public void OnTriggerBegin2D_AtTheLimitOfBallsInPlay_MakesNoMore(int limit, int tracked, int logged)
    {
        // Unlimited, one ball through this lens makes 1 + 100 = 101. A limit of 101 is therefore
        // met without a log line, 12 cuts the spawning short, and 1 allows no new ball; the last
        // two log once.
        bookkeeping.maxBallsInPlay = limit;
        Lens(MultiplierType.x100, 0);
        var capture = new Engine.Diagnostics.CaptureLogSink();
        rig.Step();

        using (Engine.Diagnostics.Log.CaptureThread(capture))
        {
            rig.Ball(new Vector3(0, 1, 0));
            rig.Seconds(1f);
        }

        Assert.Equal(tracked, Tracked);
        Assert.Equal(logged, capture.Lines.Count(l => l.Contains("the most a level runs", StringComparison.Ordinal)));
    }

    [Fact]
    public void OnTriggerBegin2D_AddingLens_BrakesBothBallsAt500ThenRunsAt01After006s()
    {
        Lens(MultiplierType.x2, 0);
        rig.Step();
        var first = rig.Ball(new Vector3(0, 0.5f, 0));
        var body = first.GetComponent<Rigidbody2D>()!;
        while (Tracked < 2) rig.Step();
        // With two balls tracked, the one that is not the first must be the one the lens spawned.
        var spawned = bookkeeping.BallControllers.Single(b => b != first).GetComponent<Rigidbody2D>()!;

        Assert.Equal(BallController.BrakeDrag, body.Drag);
        Assert.Equal(BallController.BrakeDrag, spawned.Drag);
        // Still inside the 0.06 s of braking; the following 0.02 s brings the total to 0.07 s and
        // ends it for both balls.
        rig.Seconds(0.05f);
        Assert.Equal(BallController.BrakeDrag, body.Drag);
        rig.Seconds(0.02f);
        Assert.Equal(BallController.RunDrag, body.Drag);
        Assert.Equal(BallController.RunDrag, spawned.Drag);
    }

    [Fact]
    public void OnTriggerBegin2D_BallsPassBack_NeverTheSameLensTwice()
    {
        Lens(MultiplierType.x2, 0);
        rig.Step();
        rig.Ball(new Vector3(0, 1, 0));
        rig.Seconds(1f);
        Assert.Equal(2, Tracked);

        // Thrown back up through the lens and falling through it again.
        foreach (var ball in bookkeeping.BallControllers.ToArray())
        {
            var body = ball.GetComponent<Rigidbody2D>()!;
            // The running drag would slow the throw, so it is cleared before the upward speed is
            // set.
            body.Drag = 0f;
            body.Velocity = new Vector2(0, 10);
        }
        rig.Seconds(3f);

        // The spawned ball is thrown too, so this also shows that a ball does not trigger the lens
        // it came from.
        Assert.Equal(2, Tracked);
        Assert.Equal(1, rig.Sounds(AudioID.Multiply));
    }

    [Fact]
    public void OnTriggerBegin2D_ChainedLenses_SpawnedBallsTriggerTheNextLens()
    {
        Lens(MultiplierType.x4, 0, "Upper");
        Lens(MultiplierType.x10, -2, "Lower");
        rig.Step();
        rig.Ball(new Vector3(0, 1, 0));

        // Long enough for the last of the five to get clear of the others jostling under the upper lens.
        rig.Seconds(2f);

        // The upper lens turns one ball into 5, and the lower lens turns each of those into 11,
        // making 55.
        Assert.Equal(5 * 11, Tracked);
        // The sound plays once per ball that triggers a lens, not once per ball spawned: one at
        // the upper lens and five at the lower.
        Assert.Equal(1 + 5, rig.Sounds(AudioID.Multiply));
    }

    [Fact]
    public void OnTriggerBegin2D_RemovingLensHitBySixBalls_ExplodesFourAndSwitchesItsParentOff()
    {
        var lens = Lens(MultiplierType.min4, 0);
        rig.Step();
        // Spaced half a unit apart in height, from 0.6 to 3.1, so the balls reach the lens one
        // after another.
        var falling = Enumerable.Range(0, 6).Select(i => rig.Ball(new Vector3(0, 0.6f + 0.5f * i, 0))).ToArray();
        // Four more balls, parked far away and tracked last: the lens makes the latest tracked ball explode.
        var parked = Enumerable.Range(0, 4).Select(i => rig.Ball(new Vector3(10 + i, 0, 0))).ToArray();
        // Without gravity they stay where they are, so only the lens can remove them.
        foreach (var ball in parked) ball.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        var labels = new List<string>();

        for (var frame = 0; frame < 120; frame++)
        {
            rig.Step();
            var label = lens._multiplierText!.text;
            // Notes a text only when it changes and while the lens is still active. The fourth hit
            // switches the lens off within the step, so nothing after "-1" is recorded.
            if (lens.GameObject.ActiveInHierarchy && (labels.Count == 0 || labels[^1] != label)) labels.Add(label);
        }

        Assert.Equal(["-4", "-3", "-2", "-1"], labels);
        Assert.All(parked, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.All(falling, b => Assert.True(b.GameObject.ActiveSelf));
        // Ten balls less four. The first four hits use up the lens, and the last two falling balls
        // pass unharmed.
        Assert.Equal(6, Tracked);
        // Only the parent's flag is cleared; the lens keeps its own active flag and is hidden
        // through the hierarchy.
        Assert.False(lens.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(lens.GameObject.ActiveSelf);
        Assert.Equal(0f, lens.negativamount);
        Assert.Equal(lens.negative, lens._spriteRenderer!.color);
        Assert.Equal(0, rig.Sounds(AudioID.Multiply));
        Assert.Equal(4, Bursts());
    }

    [Fact]
    public void OnTriggerBegin2D_LensWithoutParent_SwitchesItselfOff()
    {
        var lens = Lens(MultiplierType.min4, 0);
        // Detached before the first step, so the lens has no parent when its components start.
        lens.Transform.SetParent(null, true);
        rig.Step();
        var balls = Enumerable.Range(0, 4).Select(i => rig.Ball(new Vector3(10 + i, 0, 0))).ToArray();
        var entering = balls[0].GetComponent<Collider2D>()!;

        // The same collider is passed each time, and each call still counts. Its ball was tracked
        // first and the latest tracked explodes first, so it survives three calls and goes with
        // the fourth, which also uses up the lens.
        for (var i = 0; i < 3; i++) lens.OnTriggerBegin2D(entering);
        Assert.True(lens.GameObject.ActiveSelf);
        lens.OnTriggerBegin2D(entering);

        Assert.False(lens.GameObject.ActiveSelf);
        Assert.Equal(0, Tracked);
        Assert.Equal(4, Bursts());
    }
}
