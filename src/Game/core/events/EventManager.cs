namespace Qorvanel.Managers.Events;

/// <summary>
/// The event bus. Each identifier has one handler list, run synchronously and in registration order inside
/// <see cref="InvokeEvent"/>. A raise walks the list that stood when it began (<see cref="HandlerList"/>): a handler
/// registered during a raise first runs at the next one; one removed during a raise still runs in it. A handler that throws ends the raise, and the exception reaches the
/// raiser: the bus isolates nothing. Main thread only.
/// </summary>
public class EventManager
{
    /// <summary>A handler shape of the bus's own; handlers are <c>Action&lt;BaseArgs?&gt;</c>.</summary>
    public delegate void SimpleCallback(BaseArgs? args);

    /// <summary>Auto-unregistered subscriptions of the identifier lists, in the order they were made.</summary>
    public List<EventCallback> autoUnregisterEvents;

    /// <summary>Auto-unregistered subscriptions of the stationary channel.</summary>
    public List<EventCallback> fastEvents;

    private readonly Dictionary<EventTypes, HandlerList> events;
    private readonly HandlerList onStationary = new();

    public EventManager()
    {
        autoUnregisterEvents = [];
        fastEvents = [];
        events = [];
    }

    /// <summary>
    /// Makes an empty list for every identifier and registers the level-end clean-up first on
    /// <see cref="EventTypes.LevelFinish"/> and <see cref="EventTypes.LevelRestart"/>. Call once, before anything registers.
    /// </summary>
    public void Initialize()
    {
        foreach (var eventType in Enum.GetValues<EventTypes>())
            events.Add(eventType, new HandlerList(new EventHolder<BaseArgs?>().OnEvent));
        Register(EventTypes.LevelFinish, AutoUnregister, false);
        Register(EventTypes.LevelRestart, AutoUnregister, false);
    }

    /// <summary>
    /// Appends <paramref name="callback"/> to the identifier's list (twice registered runs twice). With
    /// <paramref name="autoUnregister"/> the subscription ends at the next <see cref="EventTypes.LevelFinish"/> or
    /// <see cref="EventTypes.LevelRestart"/>.
    /// </summary>
    public void Register(EventTypes eventType, Action<BaseArgs?> callback, bool autoUnregister)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Entry(eventType).Add(callback);
        if (autoUnregister) autoUnregisterEvents.Add(new EventCallback(eventType, callback));
    }

    /// <summary>
    /// Removes the most recent registration equal to <paramref name="callback"/> (same target and method, also when
    /// made separately); nothing changes when there is none. The auto-unregister record, if any, stays until the level's end.
    /// </summary>
    public void Unregister(EventTypes eventType, Action<BaseArgs?> callback)
    {
        Entry(eventType).Remove(callback);
    }

    /// <summary>Runs the identifier's handlers in order with <paramref name="eventArgs"/>, which may be null.</summary>
    public void InvokeEvent(EventTypes eventType, BaseArgs? eventArgs)
    {
        Entry(eventType).Raise(eventArgs);
    }

    /// <summary>The level-end handler: drops every auto-unregistered subscription. <paramref name="args"/> is not read.</summary>
    public void AutoUnregister(BaseArgs? args)
    {
        // One pass per list, not one search per record: a level registers hundreds.
        foreach (var group in autoUnregisterEvents.GroupBy(record => record.eventType))
            Entry(group.Key).RemoveEach([.. group.Select(record => record.callback)]);
        onStationary.RemoveEach([.. fastEvents.Select(record => record.callback)]);
        autoUnregisterEvents.Clear();
        fastEvents.Clear();
    }

    /// <summary>Subscribes to the stationary (drag) channel, which only <see cref="RunOnStationary"/> runs.</summary>
    public void RegisterOnStationary(Action<BaseArgs?> callback, bool autoUnregister)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onStationary.Add(callback);
        if (autoUnregister) fastEvents.Add(new EventCallback(EventTypes.OnStationary, callback));
    }

    public void UnregisterOnStationary(Action<BaseArgs?> callback)
    {
        onStationary.Remove(callback);
        var index = fastEvents.FindIndex(record => record.callback == callback);
        if (index >= 0) fastEvents.RemoveAt(index);
    }

    /// <summary>Runs the stationary channel's handlers in order; the <see cref="EventTypes.OnStationary"/> list is not run.</summary>
    public void RunOnStationary(Vector3Args args)
    {
        onStationary.Raise(args);
    }

    private HandlerList Entry(EventTypes eventType) =>
        events.TryGetValue(eventType, out var list)
            ? list
            : throw new KeyNotFoundException(events.Count == 0
                ? $"The event bus has no list for {eventType}: call EventManager.Initialize() before registering or raising."
                : $"The event bus has no list for {eventType}: the value is not one of the EventTypes identifiers (0 to 33).");
}
