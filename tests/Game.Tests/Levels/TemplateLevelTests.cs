/*
 * Runs the level loader in prefab mode on three small template files written to a temp folder. The
 * constructor mounts the folder, registers the shared scene and points the loader at the
 * templates; only then may a test call Boot, which loads the first level. The saved "Level"
 * counter modulo three picks the template, and after each win or restart the tests check that a
 * single instance remains.
 */
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Scene;

namespace Game.Tests.Levels;

/// <summary>Template levels: each level is a template file instantiated into the one scene "LevelTemplate".</summary>
public sealed class TemplateLevelTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "template-levels-" + Guid.NewGuid().ToString("N"));
    private readonly LevelRig rig = new(0);

    public TemplateLevelTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        for (var i = 0; i < 3; i++)
        {
            // The x position equals the template's index, so an instance's place as well as its
            // name tells which file it came from: T2 stands at (2, 2, 0).
            File.WriteAllText(Path.Combine(folder, "templates", $"T{i}.template.json"),
                $$"""{ "objects": [ { "name": "T{{i}}", "position": [{{i}}, 2, 0], "components": [ { "type": "LevelPrefab" } ] } ] }""");
        }
        var assets = AssetDatabase.Of(rig.App);
        // Mounted before the GetTemplate calls below, which look the templates up by name.
        assets.Mount(folder);
        // The scene itself holds only a ground object, so a LevelPrefab found later must come from
        // a template.
        rig.Game.Register("LevelTemplate", app => new GameObject(app, "Ground", ui: false));
        rig.Levels.levelType = LevelTypes.Prefab;
        rig.Levels.prefabLevelScene = "scenes/LevelTemplate";
        rig.Levels.levelPrefabs = [assets.GetTemplate("T0"), assets.GetTemplate("T1"), assets.GetTemplate("T2")];
    }

    public void Dispose()
    {
        rig.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private LevelPrefab[] ActiveLevels() => rig.App.Objects.FindObjectsOfType<LevelPrefab>();

    [Fact]
    public void LoadLevel_SeveralLevelsInARow_LeavesExactlyOneActiveInstanceInTheTemplateScene()
    {
        var announced = new List<bool>();
        rig.Boot();
        // Registered after Boot, so the first load is not recorded and the four wins give four
        // entries.
        rig.Bus.Register(EventTypes.LevelLoaded, a => announced.Add(((LevelLoadedArgs)a!).sceneMode), false);
        Assert.Equal("T0", Assert.Single(ActiveLevels()).Name);
        EventRunner.LevelStart();

        // Four wins over three templates go past the end of the list: T1, T2, T0, then T1 again.
        for (var won = 1; won <= 4; won++)
        {
            EventRunner.LevelSuccess();
            rig.FinishLevel();

            var level = Assert.Single(ActiveLevels());
            Assert.Equal("T" + won % 3, level.Name);
            Assert.Equal("LevelTemplate", level.GameObject.Scene.Name);
            Assert.Same(level.GameObject, rig.Hub.LastLoadedScenePrefab);
            Assert.Equal(new System.Numerics.Vector3(won % 3, 2, 0), level.Transform.Position);
        }
        Assert.Equal(["ManagerScene", "LevelTemplate"], rig.LoadedScenes());
        Assert.Equal("scenes/LevelTemplate", rig.Hub.LastLoadedScene);
        Assert.Equal([false, false, false, false], announced);
    }

    [Fact]
    public void LoadLevel_Restart_MakesTheSameTemplateAgain()
    {
        // Saved before Boot so that the first level loaded is already T2; a restart that fell back
        // to the first template would show.
        rig.Game.Prefs.SetInt("Level", 2);
        rig.Boot();
        var first = Assert.Single(ActiveLevels()).GameObject;

        EventRunner.LevelRestart();
        rig.App.StepSeconds(1.2f);

        var again = Assert.Single(ActiveLevels());
        Assert.Equal("T2", again.Name);
        Assert.NotSame(first, again.GameObject);
        Assert.True(first.IsDestroyed);
        Assert.True(rig.Game.Log.Contains("Initalized Level: T2"));
    }
}
