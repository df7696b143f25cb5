using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Menu;

/// <summary>
/// The panel around a level load. It does not fade: showing it closes the circle-wipe transition over
/// <see cref="PanelManager.appearTime"/> and hiding it opens the transition over <see cref="PanelManager.disappearTime"/>.
/// </summary>
public class LoadingPanel : PanelManager
{
    /// <summary>The circle-wipe transition; set in the scene file.</summary>
    public LooneyToonsScript? looneyToons;

    /// <summary>Closes the transition; a <see cref="BoolArgs"/> of true goes on to the next level, anything else replays.</summary>
    public override void Appear(BaseArgs? args)
    {
        var finishGame = args is BoolArgs { value: true };
        Transition().CloseTheCircle(appearTime, finishGame);
    }

    /// <summary>Opens the transition.</summary>
    public override void Disappear() => Transition().OpenTheCircle(disappearTime);

    /// <summary>Deactivates the loading panel's own object.</summary>
    public void Close() => GameObject.SetActive(false);

    private LooneyToonsScript Transition() => looneyToons
        ?? throw SceneFileFault.Missing(this, nameof(looneyToons), $"The loading panel '{Name}' has no looneyToons transition: set it in the scene file.");
}
