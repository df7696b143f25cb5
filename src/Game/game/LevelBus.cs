using Qorvanel.Managers.Events;

/// <summary>Where level objects reach the event bus: the hub's, which exists once the start-up has run.</summary>
internal static class LevelBus
{
    public static EventManager Bus => HubBus.For("level objects");
}
