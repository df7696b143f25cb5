using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Menu;

/// <summary>
/// The HUD shown during play: the level number and the next one, the settings button, one currency counter per
/// currency and the countdown label. It keeps its counters and texts up to date from the bus (currency changes and
/// level loads); the menu manager fades it out for the win and fail panels and in again after the next level end.
/// </summary>
public class GamePanel : PanelManager
{
    /// <summary>The HUD's settings button; hidden from an accepted level end until the next level load.</summary>
    public GameObject? settingsButton;

    /// <summary>Shows "Level " and the number of the current level; optional.</summary>
    public Text? levelText;

    /// <summary>Shows the number of the next level, digits only; optional.</summary>
    public Text? nextLevelText;

    /// <summary>One counter per currency, in currency-id order; filled once by <see cref="Initialize"/>.</summary>
    public List<CurrencyUI> currencyPanels;

    /// <summary>An authored fill bar; nothing here drives it.</summary>
    public FillPanel? progressBarFillImage;

    /// <summary>Where the counters are placed; they stack downward from its position in id order.</summary>
    public Transform? currencyParent;

    /// <summary>Gap between stacked counters, in logical units.</summary>
    public float currencySpacing = 16f;

    // Set after every level end and cleared after every level load; nothing reads it.
    private bool restartCooldown;

    /// <summary>
    /// The countdown label: the level countdown takes it, shows it and writes the remaining time. The HUD hides it at
    /// each level load, so a level without a countdown shows none.
    /// </summary>
    public Text? cdtime;

    public GamePanel()
    {
        currencyPanels = [];
        restartCooldown = true;
    }

    /// <summary>True from construction and after each level end, false after each level load.</summary>
    internal bool RestartCooldown => restartCooldown;

    /// <summary>
    /// Finds the canvas group, fades in, registers its bus handlers for the run and builds one counter per currency
    /// from the asset registry's "CurrencyUI" template.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        Appear(null);
        var hub = MonoSingleton<MainManager>.Instance;
        var bus = hub.EventManager
            ?? throw new InvalidOperationException("The HUD needs the event bus: the menus are initialised by MainManager.Initialize().");
        bus.Register(EventTypes.CurrencySpent, SpendMoney, false);
        bus.Register(EventTypes.CurrencyEarned, SpendMoney, false);
        bus.Register(EventTypes.LevelFinish, LevelRestart, false);
        bus.Register(EventTypes.LevelRestart, LevelRestart, false);
        bus.Register(EventTypes.LevelLoaded, LevelLoaded, false);
        BuildCounters(hub);
    }

    /// <summary>Handler of the currency events: shows the balance after the change, counted up when the record asks.</summary>
    public void SpendMoney(BaseArgs? cData)
    {
        var args = cData as CurrencyArgs
            ?? throw new ArgumentException("The HUD's currency handler takes a CurrencyArgs; raise the currency events through EventRunner.", nameof(cData));
        var amount = CurrencyTable()[args.currencyId].currencyAmount;
        var counter = currencyPanels[args.currencyId];
        if (args.addIncrementally) counter.SetCurrencyIncremental(amount);
        else counter.SetCurrency(amount);
    }

    /// <summary>Handler of the level ends.</summary>
    public void LevelRestart(BaseArgs? args) => restartCooldown = true;

    /// <summary>
    /// Handler of the level loads: level texts from the saved "Level", the settings button back, counters refreshed,
    /// the countdown label hidden until the new level's countdown (which starts after this handler) shows it.
    /// </summary>
    public void LevelLoaded(BaseArgs? args)
    {
        if (cdtime != null) cdtime.GameObject.SetActive(false);
        var level = (long)LevelProgress.SavedLevel;
        if (levelText is not null) levelText.Content = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (nextLevelText is not null) nextLevelText.Content = (level + 2).ToString(CultureInfo.InvariantCulture);
        if (settingsButton is null)
            throw SceneFileFault.Missing(this, nameof(settingsButton), $"The HUD '{Name}' has no settingsButton: set it in the scene file.");
        settingsButton.SetActive(true);
        restartCooldown = false;
        var currencies = CurrencyTable();
        for (var i = 0; i < currencies.Length; i++) currencyPanels[i].SetCurrency(currencies[i].currencyAmount);
    }

    private void BuildCounters(MainManager hub)
    {
        var currencies = CurrencyTable();
        var template = hub.AssetManager?.GetPrefab("CurrencyUI");
        if (currencies.Length == 0) return;
        // Read from a file, the registry is the file's fault, and the run ends with it named.
        if (template is null && hub.AssetManager is { } registry && Engine.Scenes.AssetDatabase.Of(App).AssetFile(registry.Name) is { } file)
            throw new Engine.Scenes.DataFileException(file, "", "AssetManager.prefabData",
                "the HUD needs the \"CurrencyUI\" template: add it to the asset registry's prefabData");
        if (template is null)
            throw new InvalidOperationException("The HUD needs the \"CurrencyUI\" template: add it to the asset registry's prefabData.");
        if (currencyParent is null)
            throw SceneFileFault.Missing(this, nameof(currencyParent), $"The HUD '{Name}' has no currencyParent: set it in the scene file.");
        var below = 0f;
        for (var i = 0; i < currencies.Length; i++)
        {
            var made = template.Instantiate(App, currencyParent, currencyParent.Position, currencyParent.Rotation);
            var counter = made.GetComponent<CurrencyUI>()
                ?? throw new InvalidOperationException($"The \"CurrencyUI\" template '{template.Name}' has no CurrencyUI component on its root.");
            currencyPanels.Add(counter);
            // Stands in for a layout group: counters after the first go below the one before.
            if (made.RectTransform is { } rect)
            {
                rect.AnchoredPosition -= new System.Numerics.Vector2(0f, below);
                below += rect.Size.Y + currencySpacing;
            }
            var currency = currencies[i];
            counter.Initialize(currency.currencyImage, currency.currencySign, currency.currencyAmount);
        }
    }

    private static Currency[] CurrencyTable() =>
        (MonoSingleton<MainManager>.Instance.CurrencyManager
            ?? throw new InvalidOperationException("The HUD needs the hub's CurrencyManager: set it on the MainManager in ManagerScene.")).currencies;
}
