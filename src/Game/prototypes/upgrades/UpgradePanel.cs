using Qorvanel.Managers.Game;

namespace Wz.GameMechanics.IncrementalIdle;

/// <summary>
/// Prepares a shop after every level load: each item re-reads its saved level and price, then each button takes
/// its canvas group, subscribes (once) and refreshes.
/// </summary>
public class UpgradePanel : WzBehaviour
{
    [Engine.Scenes.Serialized] private UpgradeItemData[] itemDatas = [];

    public UpgradeButton[] upgradeButtons = [];

    public UpgradeItemData[] ItemDatas
    {
        get => itemDatas;
        set => itemDatas = value ?? [];
    }

    public override void OnSceneLoadComplete() => InitializeUpgrade();

    /// <summary>Initialises the items in array order, then the buttons in array order.</summary>
    /// <exception cref="InvalidOperationException">An empty entry in either array.</exception>
    public void InitializeUpgrade()
    {
        for (var i = 0; i < itemDatas.Length; i++)
            (itemDatas[i] ?? throw Empty("itemDatas", i)).Initialize();
        for (var i = 0; i < upgradeButtons.Length; i++)
        {
            var button = upgradeButtons[i];
            if (button == null) throw Empty("upgradeButtons", i);
            button.Initialize();
        }
    }

    private InvalidOperationException Empty(string array, int index) =>
        new($"UpgradePanel on '{Name}': {array}[{index}] is empty; set it in the scene file or remove the entry.");
}
