using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Levels;
using Qorvanel.Managers.Events;

namespace Game.Tests.Ui;

/// <summary>
/// A level once left (the settings' restart, the win card's Next, the fail card's Try Again): its panel fades out
/// and the wipe closes over it, its hole shrinking onto the middle of the board, and its scene goes a few frames
/// after the wipe has closed. Taps there while the hole is still open must not play the level being left, and
/// nothing it does in its last frames may reach the level loaded after it.
/// </summary>
public sealed class LeftLevelBoardTests
{
    private const float Frame = ShippedMenusRig.Frame;

    [Theory]
    [InlineData("settings restart")]
    [InlineData("next")]
    [InlineData("try again")]
    public void Wipe_ScrewInTheHoleTappedUntilItCloses_StaysSeatedAndTheBoardStill(string leftBy)
    {
        // Level 3 has a screw near the middle of the screen, where the wipe's hole closes last.
        using var rig = new ShippedMenusRig("left-level", savedLevel: 2);
        rig.App.StepSeconds(1.2f);
        rig.Record(EventTypes.LevelFinish, EventTypes.LevelRestart);
        rig.Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        rig.App.StepSeconds(0.5f);
        var camera = Engine.Rendering.Camera.Main!;
        var screws = rig.App.Objects.FindObjectsOfType<ScrewController>().ToList();
        Vector2 OnScreen(ScrewController s)
        {
            var p = camera.WorldToScreenPoint(s.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        var middle = screws.MinBy(s => Vector2.Distance(OnScreen(s), new Vector2(Screen.LogicalWidth, Screen.LogicalHeight) / 2))!;
        var holes = rig.App.Objects.FindObjectsOfType<SpareSocketController>().Where(h => h.tetheredScrew != null).ToDictionary(h => h, h => h.tetheredScrew);
        switch (leftBy)
        {
            case "settings restart":
                rig.Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
                rig.App.StepSeconds(0.5f);
                rig.Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");
                break;
            case "next":
                rig.Input.Key("W");
                rig.App.StepSeconds(1.6f);
                rig.Tap("EndCanvas/WinPanel/Card/NextButton");
                break;
            default:
                EventRunner.LevelFail();
                rig.App.StepSeconds(1.6f);
                rig.Tap("EndCanvas/FailPanel/Card/RestartButton");
                break;
        }

        var lifted = new List<string>();
        for (var i = 0; rig.Raised.Count == 0; i++)
        {
            Assert.True(i < 100, "the wipe never closed");
            var at = OnScreen(middle);
            rig.Input.Down(at.X, at.Y);
            rig.App.Step(Frame);
            rig.Input.Up(at.X, at.Y);
            rig.App.Step(Frame);
            if (middle.open) lifted.Add($"tap {i}");
        }

        Assert.Empty(lifted);
        Assert.All(holes, h => Assert.Same(h.Value, h.Key.tetheredScrew));
        Assert.DoesNotContain(rig.LogLines.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Replay_ABallOfTheLevelLeftMultipliesAfterTheWipeHasClosed_NoneOfItsBallsReachTheReplay()
    {
        using var rig = new ShippedMenusRig("left-level-lens");
        rig.App.StepSeconds(1.2f);
        rig.Tap("TutorialCanvas/TutorialPanel/TapPage/StartButton");
        rig.App.StepSeconds(0.5f);
        var lens = rig.App.Objects.FindObjectsOfType<LensController>().First(l => l.GetMulti() > 0);
        var ball = rig.App.Objects.FindObjectsOfType<BallController>().First();
        // The pool has put the level's balls away by now, but the level's scene stays for a few frames more: a ball
        // of it that reaches a lens then (moved there at once here) makes new balls from the pool.
        var bus = Qorvanel.Utility.MonoSingleton<Qorvanel.Managers.MainManager>.Instance.EventManager!;
        bus.Register(EventTypes.LevelRestart, _ => ball.Transform.Position = lens.Transform.Position, false);
        rig.Record(EventTypes.LevelLoaded);
        rig.Tap("HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton");
        rig.App.StepSeconds(0.5f);
        rig.Tap("SettingsCanvas/SettingsPanel/Window/RestartButton");
        for (var i = 0; i < 300 && rig.Raised.Count == 0; i++) rig.App.Step(Frame);
        var pooled = rig.App.Objects.FindObjectsOfType<BallController>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.GetComponent<Qorvanel.Managers.Pool.PoolElement>() is not null).ToList();
        rig.App.StepSeconds(3f);

        Assert.Equal(["LevelLoaded"], rig.Raised);
        Assert.Empty(pooled);
        // Nor has any of them fallen into the replay's cart before its start.
        Assert.Equal(0f, rig.App.Objects.FindObjectsOfType<CartController>().Single().ballamount);
        Assert.DoesNotContain(rig.LogLines.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }
}
