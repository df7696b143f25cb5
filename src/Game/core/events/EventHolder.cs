namespace Qorvanel.Managers.Events;

/// <summary>Holds a handler list of its own; the bus takes each identifier's empty starting list from a new one.</summary>
public class EventHolder<T>
{
    public Action<T>? OnEvent;
}
