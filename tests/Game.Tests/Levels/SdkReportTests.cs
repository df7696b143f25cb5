/*
 * Raises level events on a booted rig and compares the ordered list of SDK reports, each an event
 * name with a level number. The number is the saved "Level" counter at the moment of reporting,
 * and a success reports before it advances that counter. Each test must boot the rig before
 * raising events.
 */
using Qorvanel.Managers.Events;

namespace Game.Tests.Levels;

public sealed class SdkReportTests : IDisposable
{
    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Reports_WinThenFailAndRestart_CarryTheLevelBeingPlayedAndCompletionComesBeforeTheAdvance()
    {
        rig.Boot();
        var levelAtCompletion = new List<int>();
        rig.Bus.Register(EventTypes.LevelSuccess, _ => levelAtCompletion.Add(rig.Game.Prefs.GetInt("Level")), false);

        EventRunner.StartButton();
        EventRunner.LevelSuccess();
        rig.FinishLevel();
        EventRunner.StartButton();
        EventRunner.LevelFail();
        // A fail and a restart leave the counter alone, so the third start reports level 1 again.
        EventRunner.LevelRestart();
        rig.App.StepSeconds(1.2f);
        EventRunner.StartButton();

        Assert.Equal(["started 0", "completed 0", "started 1", "failed 1", "started 1"], rig.Game.Sdk.Reports);
        // The test's handler runs after the game manager's: the counter had advanced by then.
        Assert.Equal([1], levelAtCompletion);
    }

    [Fact]
    public void LogLevelCompleteEvent_SecondSuccessInOneLevel_ReportsTheAdvancedLevel()
    {
        rig.Boot();
        EventRunner.LevelStart();

        // No level is loaded between the two: the first reports 0 and moves the counter to 1, the
        // second reports 1 and moves it to 2.
        EventRunner.LevelSuccess();
        EventRunner.LevelSuccess();

        Assert.Equal(["completed 0", "completed 1"], rig.Game.Sdk.Reports);
        Assert.Equal(2, rig.Game.Prefs.GetInt("Level"));
    }

    [Fact]
    public void Initialize_SecondCall_RegistersOnce()
    {
        rig.Boot();

        // Were the handlers registered twice, the single fail below would be reported twice.
        rig.Hub.SdkManager!.Initialize();
        EventRunner.LevelStart();
        EventRunner.LevelFail();

        Assert.Equal(["failed 0"], rig.Game.Sdk.Reports);
    }
}
