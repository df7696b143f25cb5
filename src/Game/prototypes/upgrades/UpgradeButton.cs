using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Wz.GameMechanics.IncrementalIdle;

/// <summary>
/// Buys the next level of one <see cref="UpgradeItemData"/> when clicked (bind <see cref="Upgrade"/> to the
/// button), and shows its level and price ("Max" at the top). Greyed to <see cref="inactiveAlpha"/> and not
/// interactable while the balance of currency 0 is below the price. Refreshes itself on every
/// <see cref="EventTypes.LevelLoaded"/> and <see cref="EventTypes.CurrencySpent"/>, for as long as it exists.
/// </summary>
public class UpgradeButton : Component
{
    public const string MaxText = "Max";

    public UpgradeItemData? item;

    /// <summary>Strength of the purchase's punch on the scale's x and y.</summary>
    public Vector2 punch = new(0.2f, 0.2f);

    [System.ComponentModel.DataAnnotations.Range(0, 1000)] public int punchVibrato = 10;
    [System.ComponentModel.DataAnnotations.Range(0, 3600)] public float punchDuration = 0.3f;
    public float inactiveAlpha = 0.5f;

    public Text? level;

    /// <summary>The price, or "Max".</summary>
    public Text? price;

    /// <summary>The value, written only when the button is enabled.</summary>
    public Text? currentValue;

    private CanvasGroup? group;
    private TweenHandle punchTween;

    // One delegate for both events, registered once: a second Initialize (the next level load) must not add more,
    // and destroying the button takes it off the bus.
    private readonly Action<BaseArgs?> refresh;
    private EventManager? registeredOn;

    public UpgradeButton() => refresh = Refresh;

    /// <summary>The canvas group found by the last <see cref="Initialize"/>.</summary>
    public CanvasGroup? Group => group;

    /// <summary>
    /// Takes the canvas group of its own object, subscribes its refresh to <see cref="EventTypes.LevelLoaded"/> and
    /// <see cref="EventTypes.CurrencySpent"/> (first call only, not ended at level end), then refreshes.
    /// </summary>
    public void Initialize()
    {
        group = GetComponent<CanvasGroup>();
        var bus = HubBus.For("UpgradeButton");
        if (registeredOn != bus)
        {
            bus.Register(EventTypes.LevelLoaded, refresh, false);
            bus.Register(EventTypes.CurrencySpent, refresh, false);
            registeredOn = bus;
        }
        SetupUI();
    }

    /// <summary>Interactable and opaque when affordable (balance ≥ truncated price, below the top level); writes the level and price labels.</summary>
    /// <exception cref="InvalidOperationException">No item, labels or canvas group (call <see cref="Initialize"/> first).</exception>
    public void SetupUI()
    {
        if (WiringProblem() is { } problem)
            throw FileField() is { } field ? SceneFileFault.Missing(this, field, problem) : new InvalidOperationException(problem);
        var data = item!;
        var canvasGroup = group!;
        var levelLabel = level!;
        var priceLabel = price!;
        var atTop = data.IsAtTop;
        var affordable = UpgradeItemData.Balance() >= data.CurrentPrice && !atTop;
        canvasGroup.Interactable = affordable;
        canvasGroup.Alpha = affordable ? 1f : inactiveAlpha;
        levelLabel.Content = data.currentLevel.ToString(CultureInfo.InvariantCulture);
        priceLabel.Content = atTop ? MaxText : data.CurrentPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the button; for controls and other components.</summary>
    public void UpdateButton() => SetupUI();

    /// <summary>The click: buys a level; on success ends the last punch at its end, punches the scale and refreshes.</summary>
    public void Upgrade()
    {
        if (!Item.Upgrade()) return;
        if (punchTween.IsActive) punchTween.Kill(complete: true);
        punchTween = Transform.PunchScale(new Vector3(punch.X, punch.Y, 0f), punchDuration, punchVibrato, 1f);
        SetupUI();
    }

    protected override void OnEnabled()
    {
        if (item is null || currentValue is null) return;
        currentValue.Content = item.value.ToString("F0", CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Refresh(BaseArgs? args)
    {
        // A button on an object that never became active gets no destroy callback: it takes itself off here.
        if (IsDestroyed)
        {
            Unsubscribe();
            return;
        }
        // A raise must not end in a button that lacks its wiring (the purchase raising the spend still grants what it
        // took, but the buttons after this one would miss the refresh): it is logged once and left out from then on.
        if (WiringProblem() is { } problem)
        {
            Log.Error($"{problem} The button is left out of further refreshes.");
            Unsubscribe();
            return;
        }
        SetupUI();
    }

    // The field of the scene file that the button lacks, or null (the canvas group is taken at Initialize, not given).
    private string? FileField() => item is null ? nameof(item) : group is null ? null : level is null ? nameof(level) : price is null ? nameof(price) : null;

    // What the button lacks to show itself, or null when it has everything.
    private string? WiringProblem()
    {
        if (item is null) return $"UpgradeButton on '{Name}' has no item: set item to an UpgradeItemData asset.";
        if (group is null)
            return $"UpgradeButton on '{Name}' has no canvas group: add a CanvasGroup to its object and call Initialize (the UpgradePanel does).";
        if (level is null) return Missing(nameof(level));
        if (price is null) return Missing(nameof(price));
        return null;
    }

    private void Unsubscribe()
    {
        if (registeredOn is null) return;
        registeredOn.Unregister(EventTypes.LevelLoaded, refresh);
        registeredOn.Unregister(EventTypes.CurrencySpent, refresh);
        registeredOn = null;
    }

    private UpgradeItemData Item => item ?? throw SceneFileFault.Missing(this, nameof(item), $"UpgradeButton on '{Name}' has no item: set item to an UpgradeItemData asset.");

    private string Missing(string label) => $"UpgradeButton on '{Name}' has no {label} label: set it to a Text in the scene file.";
}
