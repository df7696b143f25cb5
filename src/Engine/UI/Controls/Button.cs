using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A control that runs its click when the pointer goes down and comes up over it while it is interactable: first
/// the authored <c>onClick</c> bindings in their order, then <see cref="Clicked"/>. Each call is guarded, so one
/// that throws is logged and the rest still run. The button needs a raycast-target graphic on its object or below
/// it to catch the pointer.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Serialized] private List<UiEventBinding> onClick = [];

    /// <summary>The authored bindings, run in order on each click; may be changed at run time.</summary>
    public List<UiEventBinding> OnClick => onClick ??= [];

    /// <summary>Raised after the bindings on each click.</summary>
    public event Action? Clicked;

    /// <summary>Runs the click as if the pointer had clicked it, when it is interactable; returns whether it ran.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        if (onClick is not null) UiEventBinding.InvokeAll(onClick);
        GuardedEvent.Raise(Clicked, "click handler", this);
        return true;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
