using System.Collections;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Scene;

/// <summary>
/// The boot path from "EmptyScene": unloads every scene but "EmptyScene" and "ManagerScene", loads "ManagerScene"
/// when it is missing, starts the hub and unloads "EmptyScene". It must sit in one of those two scenes, since it
/// unloads every other one.
/// </summary>
public class SceneUnloader : Component
{
    public const string EmptySceneName = "EmptyScene";
    public const string ManagerSceneName = "ManagerScene";

    protected override void OnStart() => StartRoutine(UnloadScenes());

    public IEnumerator UnloadScenes()
    {
        var scenes = App.Scenes;
        var found = false;
        var position = 0;
        while (position < scenes.SceneCount)
        {
            var scene = scenes.GetSceneAt(position);
            if (scene.Name == EmptySceneName)
            {
                position++;
            }
            else if (scene.Name == ManagerSceneName)
            {
                position++;
                found = true;
            }
            else
            {
                // The position stays: the scenes after this one move down a place once it is gone.
                var unload = scenes.UnloadSceneAsync(scene);
                while (!unload.IsDone) yield return null;
            }
        }
        if (!found)
        {
            var load = scenes.LoadSceneAsync(ManagerSceneName, LoadSceneMode.Additive);
            while (!load.IsDone) yield return null;
            // Its error is logged already; without the managers there is nothing to start.
            if (load.Error is not null) yield break;
        }
        StartHub(MonoSingleton<MainManager>.Instance);
        if (scenes.GetSceneByName(EmptySceneName) is not null) scenes.UnloadSceneAsync(EmptySceneName);
    }

    // The hub's start-up follows how "ManagerScene" wires the managers: one missing there, or refusing its settings,
    // left every later step undone while the game played on without them, with a stack naming no file. The fault
    // is the scene file's, so it is told as one, naming the file, and the run stops there.
    private void StartHub(MainManager hub)
    {
        try { hub.Initialize(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException && Log.FindDataFileError(e) is null)
        {
            var file = AssetDatabase.Of(App).SceneFile(ManagerSceneName) ?? ManagerSceneName;
            var inFile = hub.GameObject.Scene?.Name == ManagerSceneName;
            throw new DataFileException(file, inFile ? SceneFileFault.PathOf(hub.Transform) : "", "", e.Message, e);
        }
    }
}
