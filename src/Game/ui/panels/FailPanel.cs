using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Menu;

/// <summary>Shown after a lost level: the number of that level, and a button that plays it again.</summary>
public class FailPanel : PanelManager
{
    [Serialized] internal Text? levelText;

    /// <summary>
    /// Fades in (holding taps back from the board at once) and writes "Level " with the saved "Level" + 1, the lost level
    /// as the HUD numbered it.
    /// </summary>
    public override void Appear(BaseArgs? eventArgs)
    {
        base.Appear(eventArgs);
        // The card covers the board from its first frame: a tap through it while it fades in would lift a screw
        // of the level that has ended.
        BlockTapsNow();
        Label().Content = "Level " + ((long)LevelProgress.SavedLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The restart button: fades the panel out and asks for a replay; once per showing, so one loss asks for one load.
    /// </summary>
    public void HandleRestartButton()
    {
        if (!TakeLeavingPress("Try Again")) return;
        Disappear();
        EventRunner.LoadSceneStart(false);
    }

    private Text Label() => levelText
        ?? throw SceneFileFault.Missing(this, nameof(levelText), $"The fail panel '{Name}' has no levelText: set it in the scene file.");
}
