using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// Reports level completions and failures to the publisher SDK, each with the saved "Level" (the start report is
/// the game manager's). Registered after the menus and before the game manager, so a completion carries the level
/// just won, before the counter advances.
/// </summary>
public class SDKManager : MonoSingleton<SDKManager>
{
    private bool isInitialized;

    /// <summary>Registers the three level handlers for the run; a second call does nothing.</summary>
    public virtual void Initialize()
    {
        if (isInitialized) return;
        var bus = HubBus.For("SDKManager");
        bus.Register(EventTypes.LevelStart, LogLevelStartEvent, false);
        bus.Register(EventTypes.LevelFail, LogLevelFailEvent, false);
        bus.Register(EventTypes.LevelSuccess, LogLevelCompleteEvent, false);
        isInitialized = true;
    }

    /// <summary>Does nothing: the start report is sent by the game manager when the start control is tapped.</summary>
    public void LogLevelStartEvent(BaseArgs? levelNumber)
    {
    }

    public void LogLevelCompleteEvent(BaseArgs? levelNumber) => GameServices.Sdk.LevelCompleted(LevelProgress.SavedLevel, null, "");

    public void LogLevelFailEvent(BaseArgs? levelNumber) => GameServices.Sdk.LevelFailed(LevelProgress.SavedLevel, null, "");
}
