using Engine.Objects;
using Engine.Scenes;

namespace Engine.UI.Controls;

/// <summary>
/// The base of controls the pointer operates (buttons, toggles, sliders). A control responds only while it is
/// interactable, enabled, on an active object, and no canvas group above it has interactable off.
/// </summary>
public abstract class Selectable : Component
{
    [Serialized] private bool interactable = true;

    /// <summary>The control's own switch; canvas groups above can still turn it off.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether the control responds to the pointer now.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);
}
