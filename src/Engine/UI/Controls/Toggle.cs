using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// An on/off switch: a click while interactable flips <see cref="IsOn"/>. Its <see cref="Graphic"/> (the
/// checkmark) is shown only while on. Setting the state raises <see cref="ValueChanged"/> when it changes;
/// <see cref="SetIsOnWithoutNotify"/> changes it silently.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] private bool isOn;
    [Serialized] private Graphic? graphic;

    /// <summary>The state; setting a different value updates the checkmark and raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The checkmark, enabled while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    /// <summary>Raised with the new state after it changed by a click or through <see cref="IsOn"/>; each handler is guarded.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state and the checkmark without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCreated() => ShowState();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (notify) GuardedEvent.Raise(ValueChanged, value, "value-changed handler", this);
    }

    private void ShowState()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.Enabled = isOn;
    }
}
