using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

/// <summary>Where level objects reach the event bus: the hub's, which exists once the start-up has run.</summary>
internal static class LevelBus
{
    public static EventManager Bus =>
        MonoSingleton<MainManager>.Instance.EventManager
        ?? throw new InvalidOperationException("Level objects subscribe to the event bus, which exists once MainManager.Initialize() has run; load the level through ManagerScene.");
}
