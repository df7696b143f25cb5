using Engine.Objects;
using Engine.UI;
using Wz.GameMechanics.IncrementalIdle;

namespace Game.Tests.Prototypes;

/// <summary>A started game with currency 0 and makers of upgrade items and of their buttons (built as a scene builds them).</summary>
internal sealed class UpgradeRig : IDisposable
{
    public PrototypeGame Game { get; } = new();

    public void Dispose() => Game.Dispose();

    public static UpgradeItemData Item(string name = "Sword", float start = 100f, float cost = 50f, int max = 10) => new()
    {
        name = name,
        startPrice = start,
        costPerUpdate = cost,
        maxLevel = max,
        minValue = 10f,
        maxValue = 110f,
        valueCurve = FloatCurve.Linear(0f, 0f, 1f, 1f),
    };

    public static UpgradeItemData Ready(UpgradeItemData item)
    {
        item.Initialize();
        return item;
    }

    public (UpgradeButton Button, Text Level, Text Price, Text Value) Button(UpgradeItemData item, bool initialize = true)
    {
        // Built inactive, as a loaded scene is: the button's enable sees its fields set.
        var go = GameObject.CreateUi("Upgrade " + item.name);
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        Text Label(string name) => GameObject.CreateUi(name, go.Transform).AddComponent<Text>();
        var level = Label("Level");
        var price = Label("Price");
        var value = Label("Value");
        var button = go.AddComponent<UpgradeButton>();
        button.item = item;
        (button.level, button.price, button.currentValue) = (level, price, value);
        button.inactiveAlpha = 0.4f;
        button.punchDuration = 0.3f;
        go.SetActive(true);
        if (initialize) button.Initialize();
        return (button, level, price, value);
    }
}
