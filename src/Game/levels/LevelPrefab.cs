using Engine.Diagnostics;
using Qorvanel.Managers.Game;

namespace Qorvanel.Managers.Scene;

/// <summary>
/// Marks the root object of a level. A template load removes every active one before it makes the next level.
/// </summary>
public class LevelPrefab : WzBehaviour, IDisposable
{
    public override void OnSceneLoadComplete() => Log.Line("Initalized Level: " + GameObject.Name);

    /// <summary>Releases nothing: the marker holds no resource. Called right after its object is destroyed.</summary>
    public void Dispose() => GC.SuppressFinalize(this);
}
