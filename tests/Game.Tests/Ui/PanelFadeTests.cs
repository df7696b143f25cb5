/*
 * Pins down the fade of a single `PanelManager` frame by frame, without hub or menus. The
 * constructor leaves an initialised panel inactive, transparent and closed to input, with
 * half-second fades. At 60 frames a second each step moves alpha by (1/60) / 0.5 = 1/30, and the
 * first step happens inside the call to `Appear` or `Disappear`. The expected values in the tests
 * all follow from these two facts.
 */
using Engine.Objects;
using Engine.UI;
using Game.Tests.Core;
using Qorvanel.Managers.Menu;

namespace Game.Tests.Ui;

public sealed class PanelFadeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestGame game = new();
    private readonly PanelManager panel;
    private readonly CanvasGroup group;

    public PanelFadeTests()
    {
        var canvas = new GameObject(game.App, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUi("Panel", canvas.Transform);
        group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        panel = go.AddComponent<PanelManager>();
        panel.appearTime = 0.5f;
        panel.disappearTime = 0.5f;
        go.SetActive(false);
        game.App.Step(Frame);
        panel.Initialize();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Appear_AtTimeScaleZero_FadesInRealTimeAndTakesInputOneFrameAfterFull()
    {
        game.App.Time.TimeScale = 0f;

        panel.Appear(null);

        Assert.True(panel.GameObject.ActiveSelf);
        // No frame has been stepped yet; this is the step taken inside the call.
        Assert.Equal(1f / 30f, group.Alpha, 1e-4f);
        var frames = 0;
        // After n frames alpha is (n + 1) / 30, so it is full at about n = 29; the range below
        // leaves one frame either way for rounding. The limit of 100 stops a fade that never ends
        // from hanging the run.
        while (group.Alpha < 1f && frames < 100)
        {
            game.App.Step(Frame);
            frames++;
            Assert.Equal(Math.Min(1f, (frames + 1) / 30f), group.Alpha, 1e-3f);
            Assert.False(group.Interactable);
        }
        Assert.InRange(frames, 28, 30);
        Assert.False(group.BlocksRaycasts);

        game.App.Step(Frame);

        Assert.True(group.Interactable);
        Assert.True(group.BlocksRaycasts);
    }

    [Fact]
    public void Disappear_AfterAFadeIn_FadesOutThenDeactivatesWithInputOffOnlyAtTheEnd()
    {
        panel.Appear(null);
        game.App.StepSeconds(0.6f);

        panel.Disappear();
        game.App.StepSeconds(0.25f);

        // The first step runs inside the call, then one per frame: 16 steps of 1/30.
        Assert.Equal(1f - 16f / 30f, group.Alpha, 1e-3f);
        // Input stays on while the panel fades out and goes off together with the deactivation.
        Assert.True(group.Interactable);
        game.App.StepSeconds(0.3f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void Disappear_OnAnInactivePanel_DoesNothing()
    {
        group.Alpha = 0.7f;

        panel.Disappear();
        game.App.StepFrames(5);

        Assert.False(panel.GameObject.ActiveSelf);
        // The odd value 0.7 would give away any write to alpha, and the empty routine list shows
        // that no fade was started.
        Assert.Equal(0.7f, group.Alpha);
        Assert.Equal(0, game.App.Routines.Count);
    }

    [Fact]
    public void Disappear_DuringAFadeIn_FadesOutFromTheAlphaReached()
    {
        panel.Appear(null);
        game.App.StepSeconds(0.25f);
        // 15 frames plus the step in the call give 16/30, about 0.53. The fade-out must go on from
        // there and not jump to 1 first.
        var reached = group.Alpha;

        panel.Disappear();

        Assert.Equal(reached - 1f / 30f, group.Alpha, 1e-4f);
        game.App.StepSeconds(0.1f);
        Assert.True(group.Alpha < reached);
        // One routine, not two: the fade-out has replaced the fade-in, so they don't pull alpha
        // both ways.
        Assert.Equal(1, game.App.Routines.Count);
        game.App.StepSeconds(0.3f);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Appear_DuringAFadeOut_FadesInFromTheAlphaReachedWithInputStillOn()
    {
        panel.Appear(null);
        game.App.StepSeconds(0.6f);
        panel.Disappear();
        game.App.StepSeconds(0.25f);

        panel.Appear(null);
        game.App.StepSeconds(0.2f);

        Assert.True(group.Interactable);
        // The fade-out stopped at 14/30. One step in the call and 12 frames add 13/30, giving
        // 27/30 = 0.9; a fade restarted from zero would be at 0.43.
        Assert.True(group.Alpha > 0.7f);
        game.App.StepSeconds(0.2f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Fades_WithADurationThatCannotDivide_JumpToTheTargetAtOnce(float duration)
    {
        // Dividing by these gives no usable step: infinity makes it zero, so the fade would never
        // end, and NaN would spread into alpha. The target is reached inside the call, while input
        // and deactivation still follow one frame later.
        panel.appearTime = duration;
        panel.disappearTime = duration;

        panel.Appear(null);
        Assert.Equal(1f, group.Alpha);
        game.App.Step(Frame);
        Assert.True(group.Interactable);

        panel.Disappear();
        Assert.Equal(0f, group.Alpha);
        game.App.Step(Frame);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Appear_WithANotANumberAlpha_EndsShownAtOne()
    {
        group.Alpha = float.NaN;

        panel.Appear(null);

        Assert.Equal(1f, group.Alpha);
        // No frame is stepped here: with a NaN alpha the panel takes input within the call itself,
        // unlike an ordinary fade.
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Appear_WithoutACanvasGroup_ActivatesAndLogsTheMissingGroup()
    {
        var bare = GameObject.CreateUi("Bare");
        var lone = bare.AddComponent<PanelManager>();
        bare.SetActive(false);
        lone.Initialize();

        // The missing group costs the fade but not the panel: it is still activated, and the
        // problem goes to the log instead of being thrown.
        lone.Appear(null);

        Assert.True(bare.ActiveSelf);
        Assert.Contains(game.Log.Lines, l => l.Contains("has no canvas group", StringComparison.Ordinal));
    }
}
