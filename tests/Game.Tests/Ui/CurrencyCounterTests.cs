/*
 * Checks the currency counter: the amount it writes, the eased count to a new amount, and the
 * punch of its scale. The constructor builds a small counter by hand and wires its fields, and the
 * tests then drive it with fixed steps of game time. The helper Count samples the text and the
 * punch handle frame by frame, so whole sequences can be compared. The other tests check how long
 * a count takes, what stops it, and how it behaves on a hidden counter or with time stopped.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Tests.Core;
using Qorvanel.Managers.Menu;

namespace Game.Tests.Ui;

public sealed class CurrencyCounterTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestGame game = new();
    private readonly CurrencyUI counter;
    private readonly Transform punched;

    public CurrencyCounterTests()
    {
        var root = new GameObject(game.App, "Counter", ui: true);
        // Amount and icon hang under this object, which is the one that gets punched. The fly
        // target sits beside it under the root, so a punch does not move it.
        var punch = GameObject.CreateUi("Punch", root.Transform);
        counter = root.AddComponent<CurrencyUI>();
        counter.currencyAmountText = GameObject.CreateUi("Amount", punch.Transform).AddComponent<Text>();
        counter.currencyImage = GameObject.CreateUi("Icon", punch.Transform).AddComponent<Image>();
        counter.flyCurrencyTargetTransform = GameObject.CreateUi("Target", root.Transform).Transform;
        counter.punchAnimationParent = punch.Transform;
        punched = punch.Transform;
        // Runs a first frame only once the fields are wired, so the component never meets them
        // empty.
        game.App.Step(Frame);
    }

    public void Dispose() => game.Dispose();

    private string Shown => counter.currencyAmountText!.Content;

    /// <summary>The amounts shown, frame by frame, with repeats folded, and the punches started on the way.</summary>
    private (List<string> Shown, int Punches) Count(int from, int to, int frames)
    {
        counter.Initialize(null, "", from);
        // A nonzero starting amount punches too. A second lets that finish before counting starts.
        game.App.StepSeconds(1f);
        var shown = new List<string> { Shown };
        var punches = new HashSet<Engine.Tweening.TweenHandle>();
        // Remembers the handle left by Initialize, so only later punches are counted. The set
        // folds a handle that is seen on several frames into one.
        var before = counter.PunchTween;
        counter.SetCurrencyIncremental(to);
        // Reads before it steps, so the first pass sees the state right after the call, and the
        // outcome of the last step is not recorded.
        for (var i = 0; i < frames; i++)
        {
            if (shown[^1] != Shown) shown.Add(Shown);
            if (counter.PunchTween != before) punches.Add(counter.PunchTween);
            game.App.Step(Frame);
        }
        return (shown, punches.Count);
    }

    [Fact]
    public void SetCurrencyIncremental_ZeroToHundredAtSixtyFrames_ShowsTheEasedSequenceAndPunchesTwice()
    {
        var (shown, punches) = Count(0, 100, 60);

        // The steps grow from 3 to 12 and shrink again to 1. Amounts that round to the same number
        // on neighbouring frames appear once.
        Assert.Equal(["0", "3", "9", "18", "28", "40", "52", "63", "72", "80", "86", "91", "94", "96", "97", "98", "99", "100"], shown);
        Assert.Equal(2, punches);
    }

    [Fact]
    public void SetCurrencyIncremental_HundredDownToZero_CountsDownWithoutAFinalPunch()
    {
        var (shown, punches) = Count(100, 0, 60);

        Assert.Equal(["100", "96", "89", "80", "69", "57", "45", "34", "24", "16", "10", "6", "3", "1", "0"], shown);
        Assert.Equal(1, punches);
    }

    [Fact]
    public void SetCurrencyIncremental_CountIsHalfASecondOfGameTime()
    {
        counter.Initialize(null, "g", 0);
        counter.SetCurrencyIncremental(100);

        // 29 frames are about 0.483 s and 31 about 0.517 s. Testing on both sides of frame 30
        // avoids depending on how the sum of frame times rounds.
        game.App.StepFrames(29);
        Assert.NotEqual("100g", Shown);
        game.App.StepFrames(2);

        Assert.Equal("100g", Shown);
    }

    [Fact]
    public void SetCurrency_DuringACount_StopsItAtTheAmountGiven()
    {
        counter.Initialize(null, "", 0);
        counter.SetCurrencyIncremental(100);
        game.App.StepFrames(3);

        counter.SetCurrency(5);
        // Longer than a whole count, so one that had survived would have reached 100 by now.
        game.App.StepSeconds(1f);

        Assert.Equal("5", Shown);
        Assert.Equal(5, counter.CurrencyAmount);
    }

    [Fact]
    public void SetCurrencyIncremental_AtTimeScaleZero_ShowsNoChangeUntilGameTimeRuns()
    {
        counter.Initialize(null, "", 10);
        game.App.Time.TimeScale = 0f;
        game.App.Step(Frame);

        counter.SetCurrencyIncremental(100);
        game.App.StepSeconds(1f);
        Assert.Equal("10", Shown);
        game.App.Time.TimeScale = 1f;
        // A little more than the half second a count takes; the second spent at time scale zero
        // must not have used up any of it.
        game.App.StepSeconds(0.6f);

        Assert.Equal("100", Shown);
    }

    [Theory]
    [InlineData(0, "$", "0$", false)]
    [InlineData(250, "$", "250$", true)]
    [InlineData(-12, "", "-12", true)]
    [InlineData(1234567, null, "1234567", true)]
    public void Initialize_WritesTheAmountWithItsSignAndPunchesWhenItIsNotZero(int amount, string? sign, string text, bool punches)
    {
        counter.Initialize(null, sign, amount);
        game.App.Step(Frame);

        Assert.Equal(text, Shown);
        // One frame after the call a running punch has moved the scale away from one, while a
        // counter set to zero is still at rest.
        Assert.Equal(punches, punched.LocalScale != Vector3.One);
    }

    /// <summary>
    /// An inactive object can't run a routine, so the amount has to be written directly, without
    /// even trying to start one.
    /// </summary>
    [Fact]
    public void SetCurrencyIncremental_OnAHiddenCounter_ShowsTheAmountAtOnce()
    {
        counter.Initialize(null, "", 0);
        counter.GameObject.SetActive(false);

        counter.SetCurrencyIncremental(40);

        Assert.Equal("40", Shown);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("Routine not started", StringComparison.Ordinal));
    }
}
