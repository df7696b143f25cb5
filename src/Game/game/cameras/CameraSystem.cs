using Engine.Diagnostics;
using Engine.Rendering;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Game;
using Qorvanel.Utility;

/// <summary>
/// Follows the level's events with its virtual cameras: camera 1 (the play view) at <see cref="EventTypes.LevelStart"/>
/// and camera 5 (the fail view) at <see cref="EventTypes.LevelFail"/>; a won level keeps the play view.
/// </summary>
public class CameraSystem : WzBehaviour
{
    public const int PlayCamera = 1;
    public const int FailCamera = 5;

    /// <summary>The level's virtual cameras: 0 the load view, 1 the play view, 5 the fail view.</summary>
    public VirtualCamera?[] Vcams = [];

    private readonly Action<BaseArgs?> levelStarted;
    private readonly Action<BaseArgs?> levelFailed;
    private readonly Action<BaseArgs?> levelLoaded;

    public CameraSystem()
    {
        levelStarted = LevelStarted;
        levelFailed = LevelFailed;
        levelLoaded = LevelLoaded;
    }

    /// <summary>Subscribes, until the level ends, to <see cref="EventTypes.LevelStart"/>, <see cref="EventTypes.LevelFail"/> and <see cref="EventTypes.LevelLoaded"/>.</summary>
    public override void OnSceneLoadComplete()
    {
        // A list short of the play view's place left the level on its load view: the taps aimed through it missed.
        if (Vcams.Length <= FailCamera)
            throw SceneFileFault.Bad(this, nameof(Vcams),
                $"CameraSystem on '{Name}' has {Vcams.Length} cameras; it needs {FailCamera + 1}: 0 the load view, {PlayCamera} the play view, {FailCamera} the fail view (null for one it does without).");
        var bus = LevelBus.Bus;
        bus.Register(EventTypes.LevelStart, levelStarted, true);
        bus.Register(EventTypes.LevelFail, levelFailed, true);
        bus.Register(EventTypes.LevelLoaded, levelLoaded, true);
    }

    public void LevelLoaded(BaseArgs? args) => ChangeCamera(0);

    public void LevelStarted(BaseArgs? args) => ChangeCamera(PlayCamera);

    public void LevelFailed(BaseArgs? args) => ChangeCamera(FailCamera);

    /// <summary>Shows <c>Vcams[index]</c> alone. An index outside the array is logged and changes nothing.</summary>
    public void ChangeCamera(int index)
    {
        if (index < 0 || index >= Vcams.Length)
        {
            Log.Warning($"CameraSystem on '{Name}' has {Vcams.Length} cameras, so it cannot show camera {index}; give Vcams at least {index + 1}.");
            return;
        }
        foreach (var vcam in Vcams)
            if (vcam != null) vcam.GameObject.SetActive(false);
        var shown = Vcams[index];
        if (shown != null) shown.GameObject.SetActive(true);
    }
}
