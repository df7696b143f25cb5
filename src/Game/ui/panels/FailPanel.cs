using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Qorvanel.Managers.Events;

namespace Qorvanel.Managers.Menu;

/// <summary>Shown after a lost level: the number of that level, and a button that plays it again.</summary>
public class FailPanel : PanelManager
{
    [Serialized] internal Text? levelText;

    /// <summary>Fades in and writes "Level " with the saved "Level" + 1, the lost level as the HUD numbered it.</summary>
    public override void Appear(BaseArgs? eventArgs)
    {
        base.Appear(eventArgs);
        Label().Content = "Level " + ((long)LevelProgress.SavedLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The restart button: takes input away from the panel, fades it out and asks for a replay. A press while the
    /// panel takes no input is ignored, so one loss asks for one load.
    /// </summary>
    public void HandleRestartButton()
    {
        if (!PanelInput.TryTake(this, CanvasGroup)) return;
        Disappear();
        EventRunner.LoadSceneStart(false);
    }

    private Text Label() => levelText
        ?? throw new InvalidOperationException($"The fail panel '{Name}' has no levelText: set it in the scene file.");
}
