/*
 * Tests how the start-up settles the order of the levels and picks the scene to load, and how that
 * order is kept as text. The start-up tests write a saved level or order into the preferences
 * before booting the rig, since that is when the managers read them, then check the stored order,
 * the loaded scene and the log. The scene is the order's entry at the saved level modulo the
 * order's length. Path names and the JSON form are tested without a boot.
 */
using Engine.Storage;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Scene;

namespace Game.Tests.Levels;

public sealed class LevelOrderTests : IDisposable
{
    private LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Goes through the field, so it follows the rig in use. Call Rig before writing here, or the
    /// values land in the store of a rig that is then disposed.
    /// </summary>
    private IPreferenceStore Prefs => rig.Game.Prefs;

    /// <summary>
    /// Frees the default three-level rig before replacing it; returning the new one lets a test
    /// chain Boot.
    /// </summary>
    private LevelRig Rig(int levels)
    {
        rig.Dispose();
        return rig = new LevelRig(levels);
    }

    [Fact]
    public void Initialize_FirstRun_LogsCreateLevelListSavesEveryLevelInOrderAndLoadsTheFirst()
    {
        Rig(10).Boot();

        Assert.True(rig.Game.Log.Contains("Create level List"));
        Assert.Equal("""{"levels":[0,1,2,3,4,5,6,7,8,9]}""", Prefs.GetString("LevelList"));
        Assert.Equal(["L0"], rig.LoadedLevels());
        Assert.Equal("scenes/L0", rig.Hub.LastLoadedScene);
        Assert.Equal("L0", rig.App.Scenes.ActiveScene.Name);
        Assert.True(rig.Game.Log.Contains("Initalized Level: L0"));
    }

    // Saved level, saved order, configured scenes -> the order in use and the level scene loaded.
    [Theory]
    [InlineData(4, "0,1,2,3,4,5,6,7,8,9", 12, "0,1,2,3,4,5,6,7,8,9,10,11", "L4")]
    [InlineData(12, "6,5,4,3,2,1,0", 12, "6,5,4,3,2,1,0", "L1")]
    [InlineData(15, "0,1,2,11,4,5,6,7,8,9,10,3", 10, "0,1,2,11,4,5,6,7,8,9,10,3", "L1")]
    [InlineData(3, "2,0,1", 3, "2,0,1", "L2")]
    [InlineData(40, "2,0,1", 3, "2,0,1", "L0")]
    public void Initialize_SavedOrder_IsRebuiltOnlyWhenItsLengthDiffersInsideTheFirstCycle(int level, string saved, int scenes, string expected, string loaded)
    {
        // Row 1: level 4 is inside the first cycle of 12, and 10 entries are not 12, so the order
        // is rebuilt. Row 2: level 12 is past that cycle, so the 7 entries are kept and 12 % 7 = 5
        // picks level 1. Row 3: 15 % 12 = 3 picks 11, which wraps to 11 % 10 = 1.
        Rig(scenes);
        Prefs.SetInt("Level", level);
        Prefs.SetString("LevelList", $$"""{"levels":[{{saved}}]}""");

        rig.Boot();

        Assert.Equal($$"""{"levels":[{{expected}}]}""", Prefs.GetString("LevelList"));
        Assert.Equal([.. expected.Split(',').Select(int.Parse)], rig.Levels.Order);
        Assert.Equal([loaded], rig.LoadedLevels());
        Assert.False(rig.Game.Log.Contains("Create level List"));
        // A saved order that is replaced says so; one that is kept says nothing.
        Assert.Equal(saved != expected, rig.Game.Log.Lines.Any(l => l.Contains("levels and the configuration", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[0,1,2]")]
    [InlineData("{}")]
    [InlineData("""{"levels":null}""")]
    [InlineData("""{"levels":"0,1,2"}""")]
    [InlineData("""{"levels":[0,"1",2]}""")]
    [InlineData("""{"levels":[0,1.5,2]}""")]
    [InlineData("""{"levels":[0,-1,2]}""")]
    [InlineData("""{"levels":[0,1,99999999999]}""")]
    [InlineData("""{"levels":[]}""")]
    public void Initialize_UnreadableOrEmptySavedOrder_IsBuiltAnewWithALogLine(string saved)
    {
        // Whatever is wrong with the text, a bad root, list or entry or no entries, the outcome is
        // the same rebuilt order. The saved level still counts: 5 % 3 = 2 loads L2.
        Prefs.SetInt("Level", 5);
        Prefs.SetString("LevelList", saved);

        rig.Boot();

        Assert.Equal("""{"levels":[0,1,2]}""", Prefs.GetString("LevelList"));
        Assert.Contains(rig.Game.Log.Lines, l => l.StartsWith("The saved \"LevelList\"", StringComparison.Ordinal));
        Assert.Equal(["L2"], rig.LoadedLevels());
    }

    // Saved level, saved order, scenes, tutorials -> the order rebuilt and the level scene loaded. Inside the first
    // cycle the order is every level in turn; past it, a later cycle's order (no tutorials; the rig does not shuffle).
    [Theory]
    [InlineData(2, "0,0,0", 3, 0, "0,1,2", "L2")]
    [InlineData(0, "2,1,2", 3, 1, "0,1,2", "L0")]
    [InlineData(5, "2,2", 3, 1, "1,2", "L2")]
    [InlineData(4, "1,1,1,1", 4, 1, "1,2,3", "L2")]
    public void Initialize_SavedOrderThatIsNotAnOrderOfTheLevels_IsRebuiltForTheSavedLevelKeepingTheRest(
        int level, string saved, int scenes, int tutorials, string expected, string loaded)
    {
        // Repeated entries are what rule these orders out; in the first two rows the length is
        // right. Row 3: level 5 is past the first cycle of 3, so tutorial 0 is left out, giving
        // 1,2, and 5 % 2 = 1 picks level 2.
        Rig(scenes);
        rig.Levels.loopStartIndex = tutorials;
        Prefs.SetInt("Level", level);
        // A value that has nothing to do with the levels, to show that the rebuild leaves it
        // alone.
        Prefs.SetInt("Currency0", 77);
        Prefs.SetString("LevelList", $$"""{"levels":[{{saved}}]}""");

        rig.Boot();

        Assert.Equal($$"""{"levels":[{{expected}}]}""", Prefs.GetString("LevelList"));
        Assert.Equal([loaded], rig.LoadedLevels());
        Assert.Equal((level, 77), (Prefs.GetInt("Level"), Prefs.GetInt("Currency0")));
        Assert.Single(rig.Game.Log.Lines, l => l.StartsWith("The saved \"LevelList\" in the preference store is not an order of the levels (", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(12, "6,5,4,3,2,1,0", 12)]
    [InlineData(15, "0,1,2,11,4,5,6,7,8,9,10,3", 10)]
    [InlineData(30, "3,1,2", 4)]
    [InlineData(1, "0,1,5", 3)] // an entry past the last level, from an order saved for more levels
    [InlineData(9, "1,7", 4)]
    public void Initialize_SavedOrderOfDistinctLevels_IsKeptWithoutALogLine(int level, string saved, int scenes)
    {
        // The entries have to differ, but need not name a configured scene. Length matters inside
        // the first cycle, where the row with level 1 has three entries for three scenes; the
        // other rows are past it.
        Rig(scenes);
        Prefs.SetInt("Level", level);
        Prefs.SetString("LevelList", $$"""{"levels":[{{saved}}]}""");

        rig.Boot();

        Assert.Equal($$"""{"levels":[{{saved}}]}""", Prefs.GetString("LevelList"));
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.StartsWith("The saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_SavedOrderStoredAsAnInt_IsBuiltAnewAsText()
    {
        Prefs.SetInt("LevelList", 3);

        rig.Boot();

        // The kind is checked too, because text has to replace the number under the same key.
        Assert.Equal(PreferenceKind.String, Prefs.KindOf("LevelList"));
        Assert.Equal("""{"levels":[0,1,2]}""", Prefs.GetString("LevelList"));
        Assert.True(rig.Game.Log.Contains("stored as Int"));
    }

    [Fact]
    public void SavedLevel_BelowZero_ReadsAsZeroForTheLoadAndTheStartEventAndIsLoggedOnce()
    {
        Prefs.SetInt("Level", -4);
        rig.Boot();
        var starts = new List<int>();
        rig.Bus.Register(EventTypes.LevelStart, a => starts.Add(((IntArgs)a!).value), false);

        EventRunner.StartButton();

        Assert.Equal(["L0"], rig.LoadedLevels());
        Assert.Equal([0], starts);
        Assert.Equal(["started 0"], rig.Game.Sdk.Reports);
        // Said once, though the load, the start and its report each read it; the rest of the save is as it was.
        Assert.Single(rig.Game.Log.Lines, l => l.Contains("The saved \"Level\" in the preference store is -4; it reads as 0", StringComparison.Ordinal));
        // The fallback is -1, so a missing key would show here instead of passing as 0.
        Assert.Equal(0, Prefs.GetInt("Level", -1));
        Assert.Equal("""{"levels":[0,1,2]}""", Prefs.GetString("LevelList"));
    }

    [Theory]
    [InlineData(LevelTypes.None, 3)]
    [InlineData(LevelTypes.Scene, 0)]
    [InlineData(LevelTypes.Prefab, 0)]
    public void LoadLevel_NoLevelsConfigured_LogsLoadsNothingAndStillFinishesTheLoadersRoad(LevelTypes type, int scenes)
    {
        // There are three ways to have nothing to load: type None despite three scenes, and scene
        // or prefab levels with none given.
        Rig(scenes);
        rig.Levels.levelType = type;
        var finishes = 0;
        // Start and not Boot: the bus exists once the hub is built, and the handler must be on it
        // before the loader leaves and LoadSceneFinish is raised.
        rig.Start();
        rig.Bus.Register(EventTypes.LoadSceneFinish, _ => finishes++, false);
        rig.App.StepSeconds(2f);

        Assert.Equal(1, finishes);
        Assert.DoesNotContain(MainManager.LevelLoaderSceneName, rig.LoadedScenes());
        // The next level end is not refused as "still loading": the loader comes and goes again.
        EventRunner.LevelRestart();
        rig.App.Step(LevelRig.Frame);
        Assert.Contains(MainManager.LevelLoaderSceneName, rig.LoadedScenes());
        rig.App.StepSeconds(1.2f);
        Assert.Equal(2, finishes);
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Contains("still loading", StringComparison.Ordinal));

        Assert.Empty(rig.LoadedLevels());
        Assert.True(rig.Game.Log.Contains("no levels configured"));
        Assert.Equal("""{"levels":[]}""", Prefs.GetString("LevelList"));
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The win moves the saved level from 0 to 1, and FinishLevel then loads it. The exact scene
    /// list shows that both L0 and the loader have gone.
    /// </summary>
    [Fact]
    public void LoadLevel_NextLevel_UnloadsThePreviousSceneAndLoadsTheNext()
    {
        rig.Boot();
        EventRunner.LevelStart();
        EventRunner.LevelSuccess();

        rig.FinishLevel();

        Assert.Equal(["L1"], rig.LoadedLevels());
        Assert.Equal("scenes/L1", rig.Hub.LastLoadedScene);
        Assert.Equal(["ManagerScene", "L1"], rig.LoadedScenes());
    }

    /// <summary>
    /// The folders go, then one extension at the end, so "Level.scene.json" keeps its ".scene". A
    /// path that ends in a slash gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("scenes/LevelTemplate", "LevelTemplate")]
    [InlineData("Assets/Scenes/Level 3.unity", "Level 3")]
    [InlineData("a/b/Level.scene.json", "Level.scene")]
    [InlineData("Level.unity", "Level")]
    [InlineData("Level", "Level")]
    [InlineData("scenes/", "")]
    public void NameFromPath_Paths_GiveTheSceneName(string path, string name) =>
        Assert.Equal(name, LevelManager.NameFromPath(path));

    /// <summary>
    /// The exact text matters, because the order is stored in this form and the tests compare it as
    /// a string, so added spaces would break them.
    /// </summary>
    [Fact]
    public void ToJson_Orders_AreCompactAndReadBack()
    {
        var list = new LevelList();
        Assert.Equal("""{"levels":[]}""", list.ToJson());
        list.levels.AddRange([3, 0, 12]);

        Assert.Equal("""{"levels":[3,0,12]}""", list.ToJson());
        Assert.True(LevelList.TryParse(list.ToJson(), out var back, out _));
        Assert.Equal([3, 0, 12], back.levels);
    }
}
