/*
 * Plays a cart through filling, closing, winning and driving off, and checks the cases in which a
 * full cart must not win. The constructor wires a cart by hand from an intake trigger, a closer, a
 * label and a border, then steps once so its components start. Tests usually raise LevelStart,
 * drop pooled balls with Feed, and let simulated time pass. They then read the cart's label and
 * position and the events the rig recorded.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Qorvanel.Managers.Events;

namespace Game.Tests.Gameplay;

public sealed class CartTests : IDisposable
{
    private static readonly Vector3 Intake = new(0, -3, 0);

    private readonly PlayRig rig = new(withPool: true);
    private readonly IngameManager bookkeeping;
    private readonly CartController cart;
    private readonly GameObject body;
    private readonly GameObject closer;
    private readonly Transform winPos;
    private readonly BoxCollider2D border;

    public CartTests()
    {
        bookkeeping = rig.Object("IngameManager").AddComponent<IngameManager>();
        body = rig.Object("CartBody", Intake);
        // The trigger is a child of the body, so it travels with the body as the cart sinks and
        // Feed can keep aiming at the body's position.
        var trigger = rig.Object("Intake", default, body.Transform);
        trigger.AddComponent<BoxCollider2D>().IsTrigger = true;
        closer = rig.Object("Closer", default, body.Transform);
        closer.AddComponent<PhysicCloser>();
        closer.SetActive(false);
        winPos = rig.Object("WinPos", new Vector3(8, -3, 0)).Transform;
        cart = trigger.AddComponent<CartController>();
        cart.requiredAmount = 5;
        cart.topPos = Intake;
        // The full travel is one unit, so with five balls required each ball lowers the cart by
        // 0.2.
        cart.bottomPos = Intake - new Vector3(0, 1, 0);
        cart.Cart = body;
        cart.winPos = winPos;
        cart.GlowFX = rig.Object("Glow", default, body.Transform).AddComponent<ParticleSystem>();
        cart._physicCloser = closer.GetComponent<PhysicCloser>();
        cart.amountText = rig.Object("Amount", default, body.Transform).AddComponent<WorldText>();
        var borderObject = rig.Object("Border", new Vector3(-3, 0, 0));
        border = borderObject.AddComponent<BoxCollider2D>();
        borderObject.AddComponent<BorderControl>();
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Drops a ball into the intake and steps until the cart has taken it.</summary>
    private void Feed()
    {
        var ball = rig.Ball(body.Transform.Position);
        // The cap of ten frames ends the loop even when the ball stays active, so Feed takes
        // between one and ten frames.
        for (var i = 0; i < 10 && ball.GameObject.ActiveSelf; i++) rig.Step();
    }

    [Fact]
    public void WriteAmount_EveryBall_ShowsTheCountWithoutAllocating()
    {
        // Set above the largest count written below, 997000, so the amount is never reached.
        cart.requiredAmount = 1_000_000;
        // One write before the measurement keeps first-use allocations out of the count.
        cart.WriteAmount();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 1; n <= 1_000; n++)
        {
            // Steps of 997 change the digits on each pass and grow the number from three digits to
            // six.
            cart.ballamount = n * 997;
            cart.WriteAmount();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("997000/1000000", cart.amountText!.text);
    }

    [Fact]
    public void OnTriggerBegin2D_FiveOfFive_CountsSinksClosesOnceAndWinsTwoSecondsLater()
    {
        // A ball without gravity, parked far from the cart, remains in play for the whole test, so
        // the cart's balls are not the last ones.
        rig.Ball(new Vector3(20, 0, 0)).GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        EventRunner.LevelStart();
        Assert.Equal("0/5", cart.amountText!.text);

        var texts = new List<string>();
        var heights = new List<float>();
        for (var n = 1; n <= 5; n++)
        {
            if (n > 1)
            {
                // Gives the sinking from the previous ball time to finish before the height is
                // read. The loop collects four heights, and the fifth is read after the sixth
                // ball.
                rig.Seconds(0.15f);
                heights.Add(body.Transform.Position.Y);
            }
            Feed();
            Assert.Equal(n == 5 ? 1 : 0, rig.Count(EventTypes.CloseCollision));
            texts.Add(cart.amountText.text);
        }
        Assert.True(closer.ActiveSelf);
        Assert.False(border.Enabled);
        Assert.False(bookkeeping.check);
        Assert.Equal(0, rig.Count(EventTypes.LevelSuccess));
        // A sixth ball is not counted.
        Feed();
        rig.Seconds(0.15f);
        heights.Add(body.Transform.Position.Y);

        Assert.Equal(["1/5", "2/5", "3/5", "4/5", "5/5"], texts);
        Assert.Equal("5/5", cart.amountText.text);
        // From -3 the cart sinks 1/5 per ball, so the first height is -3.2 and the last is -4, the
        // bottom position. The sixth ball adds nothing.
        Assert.Equal([-3.2f, -3.4f, -3.6f, -3.8f, -4f], heights.Select(h => MathF.Round(h, 3)));
        Assert.Equal(5, rig.Haptics.HeavyImpactCount);
        Assert.Equal(5, rig.Sounds(AudioID.Collected));
        Assert.Equal(1, rig.Count(EventTypes.CloseCollision));

        // The sixth Feed took one to ten frames and 0.15 s followed, so about 1.8 to 1.9 s have
        // passed since the cart filled. The next 0.3 s crosses the two second mark.
        rig.Seconds(1.6f);
        Assert.Equal(0, rig.Count(EventTypes.LevelSuccess));
        rig.Seconds(0.3f);
        Assert.Equal(1, rig.Count(EventTypes.LevelSuccess));
        // The cart has not left x = 0 when the win is raised. It is on its way 0.6 s later and
        // ends at winPos, x = 8.
        Assert.Equal(0f, body.Transform.Position.X, 1e-4f);
        rig.Seconds(0.6f);
        Assert.InRange(body.Transform.Position.X, 0.01f, 7.99f);
        rig.Seconds(4f);
        Assert.Equal(8f, body.Transform.Position.X, 1e-3f);
        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
    }

    [Fact]
    public void OnTriggerBegin2D_TheFillingBallIsTheLastInPlay_NeverFailsTheLevel()
    {
        cart.requiredAmount = 1;
        rig.Step();
        EventRunner.LevelStart();

        // The only ball in play is taken by the cart, so the tracked balls run out just as the
        // cart fills. The win must take precedence over a fail for having no balls left.
        Feed();
        rig.Seconds(2.2f);

        Assert.Equal(0, rig.Count(EventTypes.LevelFail));
        Assert.Equal(1, rig.Count(EventTypes.LevelSuccess));
        Assert.Empty(bookkeeping.BallControllers);
    }

    [Fact]
    public void LoadSceneStart_WithinTheTwoSeconds_WinsNothing()
    {
        cart.requiredAmount = 1;
        EventRunner.LevelStart();
        Feed();
        // Half of the two second delay, so the win is still pending when the scene load starts.
        // The five seconds after it would be ample for the win to show.
        rig.Seconds(1f);

        EventRunner.LoadSceneStart(false);
        rig.Seconds(5f);

        Assert.Equal(0, rig.Count(EventTypes.LevelSuccess));
    }

    [Fact]
    public void CartFills_AfterTheLevelFailed_WinsNothing()
    {
        cart.requiredAmount = 1;
        EventRunner.LevelStart();
        // The countdown ran out while the last balls were still rolling in.
        EventRunner.LevelFail();

        Feed();
        rig.Seconds(3f);

        // The cart still closes after a fail; only the win is withheld.
        Assert.Equal(1, rig.Count(EventTypes.CloseCollision));
        Assert.Equal(0, rig.Count(EventTypes.LevelSuccess));
    }

    [Fact]
    public void LoadSceneStart_ThenTheCartFillsWhileTheWipeCloses_WinsNothing()
    {
        cart.requiredAmount = 1;
        EventRunner.LevelStart();
        EventRunner.LoadSceneStart(true);

        Feed();
        rig.Seconds(3f);

        Assert.Equal(0, rig.Count(EventTypes.LevelSuccess));
    }

    [Theory]
    [InlineData(0, "0/1")]
    [InlineData(-3, "0/1")]
    [InlineData(2, "0/2")]
    public void OnStart_RequiredAmount_BelowOneReadsAsOne(int required, string shown)
    {
        // The constructor's cart has already started with an amount of 5, so a second cart is
        // needed to see how start-up treats these values. For -3 both the label and the property
        // must give 1.
        var other = rig.Object("Other").AddComponent<CartController>();
        other.requiredAmount = required;
        other.amountText = rig.Object("OtherAmount").AddComponent<WorldText>();
        rig.Step();

        Assert.Equal(shown, other.amountText.text);
        Assert.Equal(Math.Max(1, required), other.RequiredAmount);
    }
}
