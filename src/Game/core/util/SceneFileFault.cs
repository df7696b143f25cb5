using Engine.Objects;
using Engine.Scenes;

namespace Qorvanel.Utility;

/// <summary>
/// The error for a component whose scene file leaves out a setting the code cannot do without,
/// or gives one it cannot use. It carries the scene
/// file, the object and the field, so the shell ends the run with that one line (exit 1) instead of a stack while the
/// game plays on without the part (a HUD with no settings button, a win panel with no level number).
/// </summary>
public static class SceneFileFault
{
    /// <summary>An <see cref="InvalidOperationException"/> with <paramref name="message"/>, naming the file when the object came from one.</summary>
    public static InvalidOperationException Missing(Component owner, string field, string message)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var scene = owner.GameObject.Scene?.Name;
        var file = scene is null ? null : AssetDatabase.Of(owner.App).SceneFile(scene);
        return file is null
            ? new InvalidOperationException(message)
            : new InvalidOperationException(message, new DataFileException(file, PathOf(owner.Transform), field.Length == 0 ? "" : $"{owner.GetType().Name}.{field}", message));
    }

    /// <summary>
    /// The same error for a setting the scene file gives but the code cannot use (an index past its list, one taken
    /// twice); an empty <paramref name="field"/> blames the object itself (a second one of a kind).
    /// </summary>
    public static InvalidOperationException Bad(Component owner, string field, string message) => Missing(owner, field, message);

    /// <summary>The object's path in its scene, as data-file errors name objects ("Canvas/HUD/Gear").</summary>
    internal static string PathOf(Transform transform) =>
        transform.Parent is { } parent ? PathOf(parent) + "/" + transform.GameObject.Name : transform.GameObject.Name;
}
