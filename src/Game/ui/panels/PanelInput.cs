using Engine.Diagnostics;
using Engine.UI;

namespace Qorvanel.Managers.Menu;

/// <summary>The guard of the panels' level-end buttons: one press per showing of the panel.</summary>
internal static class PanelInput
{
    /// <summary>
    /// True, with the group's interactable turned off, when the panel takes input now; false (logged) when it does
    /// not. The fade-in that next shows the panel turns input back on.
    /// </summary>
    public static bool TryTake(PanelManager panel, CanvasGroup? group)
    {
        if (group is null)
            throw new InvalidOperationException($"The panel '{panel.Name}' has no canvas group: add a CanvasGroup to its object in the scene file.");
        if (!group.Interactable || !panel.GameObject.ActiveInHierarchy)
        {
            Log.Line($"{panel.GetType().Name}: a press while the panel takes no input is ignored.");
            return false;
        }
        group.Interactable = false;
        return true;
    }
}
