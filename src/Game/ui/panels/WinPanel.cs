using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Menu;

/// <summary>Shown after a won level: the number of the level just won, and a button on to the next level.</summary>
public class WinPanel : PanelManager
{
    [Serialized] internal Text? levelText;

    /// <summary>
    /// Fades in (holding taps back from the board at once) and writes "Level " with the saved "Level" as it stands: by
    /// the time the win panel shows, the level cycle has already counted the win, so this is the number the HUD showed
    /// for the level just played.
    /// </summary>
    public override void Appear(BaseArgs? eventArgs)
    {
        base.Appear(eventArgs);
        // The card covers the board from its first frame: a tap through it while it fades in would lift a screw
        // of the level that has ended.
        BlockTapsNow();
        Label().Content = "Level " + LevelProgress.SavedLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The next-level button: fades the panel out and asks for the next level; once per showing, so one win asks for
    /// one load.
    /// </summary>
    public void HandleNextLevel()
    {
        if (!TakeLeavingPress("Next")) return;
        Disappear();
        EventRunner.LoadSceneStart(true);
    }

    private Text Label() => levelText
        ?? throw SceneFileFault.Missing(this, nameof(levelText), $"The win panel '{Name}' has no levelText: set it in the scene file.");
}
