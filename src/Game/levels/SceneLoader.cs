using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Qorvanel.Managers;

namespace Qorvanel.Utility;

/// <summary>
/// Replaces every loaded scene with one of <see cref="sceneNames"/>, before its first frame: the one at the saved
/// "Level" modulo their count, or the first when "Level" is absent.
/// </summary>
public class SceneLoader : Component
{
    /// <summary>Scene names; set in the scene file.</summary>
    public string[] sceneNames = [];

    protected override void OnStart()
    {
        if (sceneNames is null || sceneNames.Length == 0)
        {
            Log.Line($"The SceneLoader on '{Name}' has no scene names; it loads nothing.");
            return;
        }
        var index = LevelProgress.HasSavedLevel ? LevelProgress.SavedLevel % sceneNames.Length : 0;
        App.Scenes.LoadScene(sceneNames[index], LoadSceneMode.Single);
    }
}
