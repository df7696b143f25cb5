using Engine.Objects;
using Engine.Scenes;
using Engine.UI.Events;

namespace Qorvanel.Utility;

/// <summary>Fires an authored list of calls; scene controls and animations call <see cref="Raise"/>.</summary>
public class WzEventTrigger : Component
{
    [Serialized] private List<UiEventBinding> myEvent = [];

    /// <summary>Invokes every binding in its listed order; one that fails is logged and the next still runs.</summary>
    public void Raise() => UiEventBinding.InvokeAll(myEvent);
}
