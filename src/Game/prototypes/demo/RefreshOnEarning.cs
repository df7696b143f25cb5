using Qorvanel.Managers.Events;
using Qorvanel.Managers.Game;
using Wz.GameMechanics.IncrementalIdle;

/// <summary>
/// Refreshes upgrade buttons whenever currency is earned, for the level it is in. The buttons follow purchases and
/// level loads on their own but not earnings, so without this a button greyed at the level's start stays greyed
/// after the player has earned its price.
/// </summary>
public class RefreshOnEarning : WzBehaviour
{
    public UpgradeButton[] buttons = [];

    private readonly Action<BaseArgs?> refresh;

    public RefreshOnEarning() => refresh = Refresh;

    public override void OnSceneLoadComplete()
    {
        var bus = HubBus.For("RefreshOnEarning");
        bus.Register(EventTypes.CurrencyEarned, refresh, true);
    }

    private void Refresh(BaseArgs? args)
    {
        foreach (var button in buttons)
            if (button != null) button.UpdateButton();
    }
}
