/*
 * Checks the circular wipe that covers a level change, and that the buttons which leave a level
 * work once per showing. A close shrinks the hole to width 0 and then raises one level end,
 * LevelFinish or LevelRestart, which the constructor records in a shared list for each test. Tests
 * request a close through LoadSceneStart or LoadingStart, and call LoadingFinish directly when
 * they want an opening without waiting for a load. The steps between are timed to land inside or
 * just past the half-second close.
 */
using System.Numerics;
using Engine.UI;
using Qorvanel.Managers.Events;

namespace Game.Tests.Ui;

public sealed class TransitionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the rig is booted and its event bus
    /// exists when Record registers below.
    /// </summary>
    private readonly MenuRig rig = new MenuRig().Boot();
    private readonly List<string> ends = [];

    public TransitionTests() => rig.Road.Record(ends, EventTypes.LevelFinish, EventTypes.LevelRestart);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The width of the wipe's hole: 0 when closed, MenuRig.WipeWidth when fully open.
    /// </summary>
    private float Width => rig.WipeShape.Size.X;

    /// <summary>
    /// Only a BoolArgs holding true finishes the level. False, a record of another kind and null
    /// are all accepted and mean a restart.
    /// </summary>
    public static TheoryData<BaseArgs?, string> Requests => new()
    {
        { new BoolArgs(true), "LevelFinish" },
        { new BoolArgs(false), "LevelRestart" },
        { new IntArgs(1), "LevelRestart" },
        { null, "LevelRestart" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void LoadingStart_AtTimeScaleZero_ClosesToZeroOverTheAuthoredRealTimeAndRaisesOneLevelEnd(BaseArgs? request, string end)
    {
        rig.App.Time.TimeScale = 0f;
        var height = rig.WipeShape.Size.Y;

        rig.Menus.LoadingStart(request);
        var widths = new List<float>();
        // The close takes 30 frames: after 29 the hole is still open and nothing has been raised,
        // and the last frame brings both.
        for (var i = 0; i < 29; i++)
        {
            rig.App.Step(MenuRig.Frame);
            widths.Add(Width);
        }
        Assert.Empty(ends);
        Assert.True(widths[^1] > 0f);
        rig.App.Step(MenuRig.Frame);

        Assert.Equal(0f, Width);
        Assert.Equal(height, rig.WipeShape.Size.Y);
        Assert.Equal([end], ends);
        // The list equals itself sorted downwards, so the width never grew during the close.
        Assert.Equal(widths.OrderByDescending(w => w), widths);
        Assert.True(widths[0] < MenuRig.WipeWidth);
        rig.App.StepSeconds(1f);
        Assert.Single(ends);
    }

    [Fact]
    public void OpenTheCircle_DuringAClose_CancelsItsLevelEndAndOpensFromTheWidthReached()
    {
        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(0.25f);
        var reached = Width;

        rig.Menus.LoadingFinish(null);
        rig.App.Step(MenuRig.Frame);
        Assert.True(Width > reached);
        // Runs well past the moment when the interrupted close would have ended, so an end left
        // pending would be recorded.
        rig.App.StepSeconds(1f);

        Assert.Empty(ends);
        Assert.Equal(MenuRig.WipeWidth, Width);
    }

    [Fact]
    public void CloseTheCircle_DuringAClose_RunsItsOwnFullDurationFromTheWidthReachedAndEndsTheLevelOnce()
    {
        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(0.25f);
        EventRunner.LoadSceneStart(false);

        // The first close had about 0.25 seconds left, so an empty list after 0.45 shows that the
        // second request restarted the clock. Its restart then replaces the first request's
        // finish.
        rig.App.StepSeconds(0.45f);
        Assert.Empty(ends);
        rig.App.StepSeconds(0.1f);

        Assert.Equal(["LevelRestart"], ends);
    }

    [Fact]
    public void CloseTheCircle_WhileClosed_IsIgnoredUntilTheNextOpen()
    {
        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(0.6f);

        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(0.6f);
        Assert.Equal(["LevelFinish"], ends);

        // Gives the load time to complete and the wipe time to reopen, after which a new close is
        // accepted.
        rig.App.StepSeconds(1f);
        Assert.False(rig.Wipe.IsClosed);
        EventRunner.LoadSceneStart(false);
        rig.App.StepSeconds(0.6f);
        Assert.Equal(["LevelFinish", "LevelRestart"], ends);
    }

    [Fact]
    public void HandleNextLevel_PressedTwice_AsksForOneLoadAndEndsTheLevelOnce()
    {
        var loads = new List<string>();
        rig.Road.Record(loads, EventTypes.LoadSceneStart);
        EventRunner.StartButton();
        EventRunner.LevelSuccess();
        rig.App.StepSeconds(1.6f);

        rig.Win.HandleNextLevel();
        rig.App.Step(MenuRig.Frame);
        rig.Win.HandleNextLevel();
        rig.App.StepSeconds(0.6f);

        Assert.Single(loads);
        Assert.Equal(["LevelFinish"], ends);
        Assert.False(rig.Group(rig.Win).Interactable);
    }

    // Presses on the leaving buttons of one panel, each followed by a frame -> the events they raise. Only the first
    // press of a showing leaves; a panel not shown takes none; the next showing takes one again.
    [Theory]
    [InlineData("exit exit", "OnResume")]
    [InlineData("exit restart", "OnResume")]
    [InlineData("restart exit restart", "LoadSceneStart OnResume")]
    [InlineData("closed-exit closed-restart", "")]
    [InlineData("exit reopen exit", "OnResume OnResume")]
    public void LeavingPresses_OnTheSettings_LeaveOncePerShowing(string presses, string expected)
    {
        var raised = new List<string>();
        EventRunner.StartButton();
        rig.Road.Record(raised, EventTypes.OnResume, EventTypes.LoadSceneStart);
        var opened = false;
        foreach (var press in presses.Split(' '))
        {
            // The && binds before the ||, so the panel opens for the first press that is not
            // marked closed, and again for each reopen. In "restart exit restart" it opens once
            // and the last two presses find it already left.
            if (!press.StartsWith("closed", StringComparison.Ordinal) && !opened || press == "reopen")
            {
                rig.SettingsPanel.Open();
                rig.App.StepSeconds(0.6f);
                opened = true;
                if (press == "reopen") continue;
            }
            // The closed- prefix does not affect this test: closed-exit still calls Exit, only
            // without the panel having been opened.
            if (press.EndsWith("exit", StringComparison.Ordinal)) rig.SettingsPanel.Exit();
            else rig.SettingsPanel.Restart();
            rig.App.Step(MenuRig.Frame);
        }

        Assert.Equal(expected, string.Join(" ", raised));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndCardButton_PressedOnTheHiddenCardOrAgainOnTheNextLevelsCard_LeavesOncePerShowing(bool win)
    {
        var loads = new List<string>();
        rig.Road.Record(loads, EventTypes.LoadSceneStart);
        void Press()
        {
            if (win) rig.Win.HandleNextLevel();
            else rig.Fail.HandleRestartButton();
        }

        // Pressed before any card has shown. It must not ask for a load, nor use up the press of
        // the first showing.
        Press();
        for (var level = 0; level < 2; level++)
        {
            EventRunner.StartButton();
            if (win) EventRunner.LevelSuccess();
            else EventRunner.LevelFail();
            rig.App.StepSeconds(1.6f);
            Press();
            rig.App.Step(MenuRig.Frame);
            Press();
            rig.App.StepSeconds(2.5f);
        }

        // Five presses are made in total, one on the hidden card and two on each level's card, and
        // only the first on each shown card leaves.
        Assert.Equal(2, loads.Count);
        Assert.Equal(win ? ["LevelFinish", "LevelFinish"] : ["LevelRestart", "LevelRestart"], ends);
    }

    [Fact]
    public void ClosedWipe_BlocksThePointerOutsideItsHoleOnly()
    {
        var ui = UiSystem.Of(rig.App);
        var wipe = rig.WipeShape.GameObject.GetComponent<CircleWipe>();
        Assert.NotSame(wipe, ui.Raycast(new Vector2(10f, 10f)));

        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(0.6f);

        Assert.Same(wipe, ui.Raycast(new Vector2(10f, 10f)));
        // At width 0 there is no hole left, so even the screen centre is blocked.
        Assert.Same(wipe, ui.Raycast(new Vector2(540f, 960f)));
    }

    [Fact]
    public void OpenTheCircle_OffCentre_OpensWideEnoughToClearEveryCorner()
    {
        EventRunner.LoadSceneStart(true);
        rig.App.StepSeconds(0.6f);
        // Moves the hole up by 400 from the centre, so an opening sized for a centred circle would
        // leave the bottom corners covered.
        rig.WipeShape.AnchoredPosition = new Vector2(0f, 400f);

        rig.Menus.LoadingFinish(null);
        rig.App.StepSeconds(0.6f);

        // From (540, 1360) the farthest corners are the bottom ones.
        var expected = 2f * new Vector2(540f, 1360f).Length();
        // The distance is about 1463.3, so the diameter must reach about 2926.6.
        Assert.Equal(expected, Width, 0.5f);
        Assert.Null(UiSystem.Of(rig.App).Raycast(new Vector2(1f, 1f)) as CircleWipe);
    }
}
