namespace Qorvanel.Managers.Events;

/// <summary>One auto-unregistered subscription, remembered so the bus can drop it at the level's end.</summary>
public class EventCallback
{
    public EventTypes eventType;
    public Action<BaseArgs?> callback;

    public EventCallback(EventTypes eventType, Action<BaseArgs?> callback)
    {
        this.eventType = eventType;
        this.callback = callback;
    }
}
