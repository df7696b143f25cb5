/*
 * Tests how a running game moves on: when play starts after a load, how a win changes the saved
 * level and the saved order, and how often the loader scene loads. Each test has its own headless
 * rig, brought up to its first level, and drives the real managers by raising events through
 * EventRunner or the bus. The cycle tests announce their own counts after the boot, replacing
 * those of the rig's three scenes. Results are read back from the preferences, the SDK reports,
 * the log and the loaded scenes.
 */
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Game;
using Qorvanel.Managers.Scene;

namespace Game.Tests.Levels;

public sealed class LevelCycleTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a rig with another controller; Dispose then frees
    /// whichever rig is current.
    /// </summary>
    private LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    private string SavedOrder => rig.Game.Prefs.GetString("LevelList");

    private static int[] Levels(string json)
    {
        Assert.True(LevelList.TryParse(json, out var list, out var problem), problem);
        return [.. list.levels];
    }

    /// <summary>Announces a loaded level straight on the bus, as the level configuration does, without loading scenes.</summary>
    private void Announce(int tutorials, int total, bool shuffle) =>
        rig.Bus.InvokeEvent(EventTypes.LevelLoaded, new LevelLoadedArgs(tutorials, total, shuffle, true, true));

    /// <summary>
    /// Two seconds pass without a start, so it is the tap that starts the level. The second tap
    /// must add nothing, since the handler goes with the first.
    /// </summary>
    [Fact]
    public void LevelLoaded_TapController_StartsNothingUntilStartButtonThenReportsStartsAndRemovesItsHandler()
    {
        rig.Boot();
        var log = rig.Game.Sdk.Reports;
        // Writes into the SDK's own report list, so one sequence shows that the report comes
        // before the event.
        rig.Bus.Register(EventTypes.LevelStart, a => log.Add($"LevelStart {((IntArgs)a!).value}"), false);
        rig.App.StepSeconds(2f);
        Assert.Empty(log);

        EventRunner.StartButton();
        EventRunner.StartButton();

        Assert.Equal(["started 0", "LevelStart 0"], log);
    }

    /// <summary>
    /// The restart loads the level again before a tap has used up the first load's handler. If both
    /// loads left a registration, one tap would raise LevelStart twice.
    /// </summary>
    [Fact]
    public void LevelLoaded_RestartBeforeTheTap_KeepsOneRegistrationSoOneTapStartsOnceAndLeavesNone()
    {
        rig.Boot();
        EventRunner.LevelRestart();
        rig.App.StepSeconds(1.2f);
        var starts = 0;
        rig.Bus.Register(EventTypes.LevelStart, _ => starts++, false);

        EventRunner.StartButton();
        EventRunner.StartButton();

        Assert.Equal(1, starts);
        Assert.Equal(["started 0"], rig.Game.Sdk.Reports);
    }

    /// <summary>
    /// The start-up is stepped by hand here, because the two bus handlers must be added after the
    /// hub exists and before the frames that load the level.
    /// </summary>
    [Fact]
    public void LevelLoaded_ControllerNone_StartsInsideTheLoadAfterTheSceneHooksWithoutAStartReport()
    {
        rig.Dispose();
        rig = new LevelRig(3, ControllerType.None);
        var order = new List<string>();
        rig.Game.Register("Hooks", app => new GameObject(app, "Hook", ui: false).AddComponent<OrderHook>().Order = order);
        // Both scenes load additively so that the hook is still there when the level arrives;
        // LevelRig.Start loads ManagerScene with Single, which would unload it.
        rig.App.Scenes.LoadScene("Hooks", LoadSceneMode.Additive);
        rig.App.Scenes.LoadScene("ManagerScene", LoadSceneMode.Additive);
        rig.App.Step(LevelRig.Frame);
        rig.Game.Sdk.BecomeReady();
        rig.Bus.Register(EventTypes.LevelLoaded, _ => order.Add("after LevelLoaded"), false);
        rig.Bus.Register(EventTypes.LevelStart, _ => order.Add("LevelStart"), false);

        rig.App.StepFrames(3);

        // LevelStart comes before "after LevelLoaded", so it was raised while LevelLoaded was
        // still being delivered, ahead of this late handler.
        Assert.Equal(["hook", "LevelStart", "after LevelLoaded"], order);
        Assert.Empty(rig.Game.Sdk.Reports);
    }

    [Fact]
    public void LevelLoaded_WithoutItsRecord_KeepsTheCountsAndStillStartsTheLevel()
    {
        rig.Boot();
        Announce(0, 2, false);
        rig.Game.Prefs.SetString("LevelList", """{"levels":[0,1]}""");
        // A LevelLoaded without arguments must leave the counts announced before it, no tutorials
        // and two levels, as they are.
        rig.Bus.InvokeEvent(EventTypes.LevelLoaded, null);
        EventRunner.StartButton();

        EventRunner.LevelSuccess();
        EventRunner.LevelSuccess();

        // The counts of the announced level stood: two wins end the cycle of two.
        Assert.Equal("""{"levels":[0,1]}""", SavedOrder);
        Assert.Equal(2, rig.Game.Prefs.GetInt("Level"));
        Assert.Contains("started 0", rig.Game.Sdk.Reports);
    }

    /// <summary>
    /// Ten wins finish the first cycle. Later cycles hold the seven levels that are not tutorials,
    /// so they end at 10 + 7 = 17 and 17 + 7 = 24.
    /// </summary>
    [Fact]
    public void LevelSuccess_TenLevelsThreeTutorialsShuffled_RebuildsAtTheTenthWinAndEverySevenAfter()
    {
        rig.Boot();
        rig.Game.Prefs.SetString("LevelList", """{"levels":[0,1,2,3,4,5,6,7,8,9]}""");
        Announce(3, 10, true);
        EventRunner.LevelStart();
        var first = SavedOrder;
        var rebuilt = new Dictionary<int, string>();

        for (var won = 1; won <= 24; won++)
        {
            var before = SavedOrder;
            EventRunner.LevelSuccess();
            Assert.Equal(won, rig.Game.Prefs.GetInt("Level"));
            if (SavedOrder != before) rebuilt[won] = SavedOrder;
            if (won < 10) Assert.Equal(first, SavedOrder);
        }

        Assert.Equal([10, 17, 24], rebuilt.Keys);
        foreach (var order in rebuilt.Values) Assert.Equal([3, 4, 5, 6, 7, 8, 9], Levels(order).Order());
        Assert.NotEqual(Levels(rebuilt[10]), Levels(rebuilt[17]));
    }

    [Fact]
    public void LevelSuccess_FiveLevelsNoTutorialNoShuffle_RebuildsTheSameOrderEveryFiveWins()
    {
        rig.Boot();
        const string Marked = """{"levels":[4,3,2,1,0]}""";
        Announce(0, 5, false);
        EventRunner.LevelStart();
        var rebuilds = new List<int>();

        for (var won = 1; won <= 15; won++)
        {
            // Of the same length as a rebuilt order, so the wrap rule sees no difference, yet every rebuild shows.
            rig.Game.Prefs.SetString("LevelList", Marked);
            EventRunner.LevelSuccess();
            if (SavedOrder == Marked) continue;
            rebuilds.Add(won);
            Assert.Equal("""{"levels":[0,1,2,3,4]}""", SavedOrder);
        }

        Assert.Equal([5, 10, 15], rebuilds);
        // With shuffling off, a rebuild must not draw from the random source.
        Assert.Empty(rig.Game.Random.IntDraws);
    }

    [Theory]
    [InlineData(15, "9")]
    [InlineData(10, "9")]
    [InlineData(-2, "0,1,2,3,4,5,6,7,8,9")]
    public void LevelSuccess_TutorialCountOutOfRange_IsClampedSoOneLevelStays(int tutorials, string expected)
    {
        // Saved level 9 makes the next win the tenth of ten, so the order is rebuilt at once.
        // Tutorial counts of 15 and 10 act as 9 and leave level 9 alone; -2 acts as 0 and leaves
        // all ten.
        rig.Boot();
        rig.Game.Prefs.SetString("LevelList", """{"levels":[0,1,2,3,4,5,6,7,8,9]}""");
        rig.Game.Prefs.SetInt("Level", 9);
        Announce(tutorials, 10, false);
        EventRunner.LevelStart();

        EventRunner.LevelSuccess();

        Assert.Equal($$"""{"levels":[{{expected}}]}""", SavedOrder);
    }

    // A saved level at the int limit has no next number: the win must still move on one place in the order (and
    // rebuild it exactly when one more win would), not replay the same level for ever.
    [Theory]
    [InlineData(15, 16, 1)]
    [InlineData(7, 10, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(2, 2, 0)]
    public void LevelSuccess_SavedLevelAtTheIntLimit_MovesOnOnePlaceInTheOrder(int orderLength, int total, int tutorials)
    {
        rig.Boot();
        // Backwards, so that a rebuild (which counts upwards) shows.
        var order = $$"""{"levels":[{{string.Join(",", Enumerable.Range(total - orderLength, orderLength).Reverse())}}]}""";
        rig.Game.Prefs.SetString("LevelList", order);
        rig.Game.Prefs.SetInt("Level", int.MaxValue);
        Announce(tutorials, total, false);
        EventRunner.LevelStart();

        EventRunner.LevelSuccess();

        var won = rig.Game.Prefs.GetInt("Level");
        Assert.NotEqual(int.MaxValue, won);
        // Worked out in long, since int.MaxValue + 1 does not fit an int. 2147483648 falls on
        // place 8 of an order of 15, place 2 of one of 7 or 3, and place 0 of one of 2.
        Assert.Equal(((long)int.MaxValue + 1) % orderLength, won % orderLength);
        Assert.Equal(GameManager.EndsCycle(won, orderLength, total), SavedOrder != order);
        Assert.True(rig.Game.Log.Contains("is at its limit"));
    }

    // Levels won, saved order length, configured count -> does this win end a cycle?
    [Theory]
    [InlineData(10, 10, 10, true)]
    [InlineData(9, 10, 10, false)]
    [InlineData(17, 7, 10, true)]
    [InlineData(16, 7, 10, false)]
    [InlineData(24, 7, 10, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(3, 0, 3, true)]
    [InlineData(4, 0, 3, false)]
    [InlineData(0, 3, 3, false)]
    public void EndsCycle_Table_MatchesTheWrapRule(int level, int orderLength, int total, bool expected) =>
        Assert.Equal(expected, GameManager.EndsCycle(level, orderLength, total));

    [Theory]
    [InlineData("not json")]
    [InlineData(null)]
    public void LevelSuccess_UnreadableOrder_AdvancesTheLevelLogsAndLeavesTheOrder(string? saved)
    {
        // The win goes from level 2 to 3 of 3, where a cycle would end and a rebuild be due.
        // Without a readable order the text must survive as it was, and a missing key must stay
        // missing.
        rig.Boot();
        Announce(0, 3, false);
        if (saved is null) rig.Game.Prefs.DeleteKey("LevelList");
        else rig.Game.Prefs.SetString("LevelList", saved);
        rig.Game.Prefs.SetInt("Level", 2);
        EventRunner.LevelStart();

        EventRunner.LevelSuccess();

        Assert.Equal(3, rig.Game.Prefs.GetInt("Level"));
        Assert.Equal(saved is null, !rig.Game.Prefs.HasKey("LevelList"));
        if (saved is not null) Assert.Equal(saved, SavedOrder);
        Assert.True(rig.Game.Log.Contains("the order is not rebuilt"));
    }

    /// <summary>
    /// The loader stays for about a second. Two ends raised in that time become one held request,
    /// which runs when the loader leaves: one load at the first finish, one more about 1.1 seconds
    /// later, then none.
    /// </summary>
    [Fact]
    public void LoadLevel_LevelEndsWhileTheLoaderIsThere_AreHeldAndMakeOneLoadOnceItHasGone()
    {
        rig.Boot();
        var loaderLoads = 0;
        // Subscribed after the boot, so the start-up's own loader is not counted.
        rig.App.Scenes.SceneLoaded += (scene, _) => loaderLoads += scene.Name == MainManager.LevelLoaderSceneName ? 1 : 0;

        EventRunner.LevelFinish();
        rig.App.Step(LevelRig.Frame);
        Assert.Equal(1, loaderLoads);
        // The new level has loaded and the loader is still there: these ends come from the new level.
        EventRunner.LevelRestart();
        EventRunner.LevelFinish();
        rig.App.StepSeconds(0.5f);
        Assert.Equal(1, loaderLoads);

        rig.App.StepSeconds(0.6f);
        Assert.Equal(2, loaderLoads);
        rig.App.StepSeconds(2f);

        Assert.Equal(2, loaderLoads);
        Assert.Equal(1, rig.Game.Log.Lines.Count(l => l.Contains("this request is held", StringComparison.Ordinal)));
        Assert.Equal(["L0"], rig.LoadedLevels());
        Assert.DoesNotContain(MainManager.LevelLoaderSceneName, rig.LoadedScenes());
    }

    /// <summary>
    /// No frame is stepped between the two ends, so the second comes when the loader has been asked
    /// for but is not there yet. It must be held, neither dropped nor run beside the first.
    /// </summary>
    [Fact]
    public void LoadLevel_TwoEndsBeforeTheLoaderHasLoaded_LoadOnceForTheFirstAndOnceForTheHeldOne()
    {
        rig.Boot();
        var loaderLoads = 0;
        rig.App.Scenes.SceneLoaded += (scene, _) => loaderLoads += scene.Name == MainManager.LevelLoaderSceneName ? 1 : 0;

        EventRunner.LevelFinish();
        EventRunner.LevelFinish();
        rig.App.StepSeconds(3f);

        Assert.Equal(2, loaderLoads);
        Assert.Equal(["L0"], rig.LoadedLevels());
    }

    /// <summary>
    /// Shares the test's list, so that the scene hook's call can be placed among the bus events.
    /// </summary>
    private sealed class OrderHook : WzBehaviour
    {
        public List<string> Order { get; set; } = [];

        public override void OnSceneLoadComplete() => Order.Add("hook");
    }
}
