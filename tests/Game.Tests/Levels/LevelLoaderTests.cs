/*
 * Checks the life of the temporary loader scene: it asks for the level, waits one second of game
 * time, raises LoadSceneFinish and is removed. The tests step the clock by hand and compare game
 * times or loaded scene names. Others change the conditions, with a frozen time scale, a loader
 * destroyed halfway or a loader lacking its configuration.
 */
using Engine.Objects;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Scene;

namespace Game.Tests.Levels;

public sealed class LevelLoaderTests : IDisposable
{
    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns a live list that fills as the rig steps. It needs the bus, so call it after
    /// start-up; finishes raised earlier are not in it.
    /// </summary>
    private List<double> RecordFinishTimes()
    {
        var times = new List<double>();
        rig.Bus.Register(EventTypes.LoadSceneFinish, _ => times.Add(rig.App.Time.Time), false);
        return times;
    }

    [Fact]
    public void UnloadLevelRoutine_AfterALoadRequest_RaisesLoadSceneFinishOnceOneSecondOfGameTimeLaterAndRemovesTheLoader()
    {
        // If the loader scene never loads, this stays NaN and the range check below fails instead
        // of passing by chance.
        var requested = double.NaN;
        // Subscribed before Start, because the loader scene is loaded during it.
        rig.App.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == MainManager.LevelLoaderSceneName) requested = rig.App.Time.Time;
        };
        rig.Start();
        var finishes = RecordFinishTimes();

        rig.App.StepSeconds(3f);

        var finish = Assert.Single(finishes);
        // The wait can end no sooner than one second, apart from rounding, and is noticed on a
        // frame, so it may run up to one frame over.
        Assert.InRange(finish - requested, 1.0 - 1e-6, 1.0 + LevelRig.Frame);
        Assert.DoesNotContain(MainManager.LevelLoaderSceneName, rig.LoadedScenes());
    }

    [Fact]
    public void UnloadLevelRoutine_TimeScaleZero_KeepsTheLoaderAndWaitsWithIt()
    {
        rig.Start();
        var finishes = RecordFinishTimes();
        rig.App.Time.TimeScale = 0f;

        // Five seconds of steps at time scale 0 add no game time, so the one-second wait makes no
        // progress.
        rig.App.StepSeconds(5f);

        Assert.Empty(finishes);
        Assert.Contains(MainManager.LevelLoaderSceneName, rig.LoadedScenes());
        rig.App.Time.TimeScale = 1f;
        rig.App.StepSeconds(1.1f);
        Assert.Single(finishes);
        Assert.DoesNotContain(MainManager.LevelLoaderSceneName, rig.LoadedScenes());
    }

    [Fact]
    public void LoadLevelRoutine_LoaderDestroyedBeforeTheLevelHasLoaded_StillRaisesLevelLoaded()
    {
        var loaded = 0;
        rig.Game.Register("Probe", _ => { });
        rig.App.Scenes.LoadScene("ManagerScene", Engine.Scenes.LoadSceneMode.Single);
        rig.App.Step(LevelRig.Frame);
        rig.Game.Sdk.BecomeReady();
        rig.Bus.Register(EventTypes.LevelLoaded, _ => loaded++, false);
        rig.App.Step(LevelRig.Frame); // the loader is made and asks for the level, which loads next frame

        // Removes the loader between its request and the frame that loads the level, so
        // LevelLoaded must not depend on the loader object being alive.
        EngineObject.DestroyImmediate(rig.App.Objects.FindObjectOfType<LevelLoader>()!.GameObject);
        rig.App.StepFrames(3);

        Assert.Equal(1, loaded);
        Assert.Equal(["L0"], rig.LoadedLevels());
    }

    [Fact]
    public void OnCreated_NoLevelConfiguration_LogsHowToSetIt()
    {
        rig.App.Scenes.LoadScene("ManagerScene", Engine.Scenes.LoadSceneMode.Single);
        rig.App.Step(LevelRig.Frame);
        rig.Game.Sdk.BecomeReady();
        // Built without assigning levelManager, and loaded after the managers are up so that the
        // missing configuration is the one thing wrong.
        rig.Game.Register("BareLoader", app => new GameObject(app, "LevelLoader", ui: false).AddComponent<LevelLoader>());

        rig.App.Scenes.LoadScene("BareLoader", Engine.Scenes.LoadSceneMode.Additive);
        rig.App.StepFrames(2);

        Assert.True(rig.Game.Log.Contains("has no levelManager: set it in the scene file"));
    }
}
