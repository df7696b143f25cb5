using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Objects;
using Engine.Scenes;
using Engine.Time;
using Engine.UI;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// Owns the six menu panels and drives them from the level events: it accepts only the first end of each level
/// (win or fail) and, after the game settings' delay in game time, swaps the HUD for the win or the fail panel;
/// 0.5 s of real time after each level end it brings the HUD back; it closes the circle wipe when a level load is
/// asked for and opens it when the load is done; it sums the currency earned since the last level end into the
/// <see cref="totalcurrencies"/> labels. Developer keys, once start-up has run: M earns 150 of currency 0, W wins the
/// level in play.
/// </summary>
public class MenuManager : Component
{
    /// <summary>Real seconds between a level end and the HUD's return.</summary>
    public const float PostLevelWait = 0.5f;

    /// <summary>What the M key earns of currency 0.</summary>
    public const int DebugEarning = 150;

    [Serialized] internal GamePanel? gamePanel;
    [Serialized] internal TutorialPanel? tutorialPanel;
    [Serialized] internal LoadingPanel? loadingPanel;
    [Serialized] internal SettingsPanel? settingsPanel;
    [Serialized] internal PanelManager? failPanel;
    [Serialized] internal PanelManager? successPanel;

    /// <summary>Labels that show "+ " and the currency earned since the last level end; may be empty.</summary>
    public Text[] totalcurrencies = [];

    private int currencycount;
    // Set by the first end of a level (the raisers pass on no other end but further wins), cleared at its start.
    private bool ended;
    private bool isInitialized;

    // The pending card swap of this level, cancelled when the level is left so no card lands on the next one.
    private int cardId;
    private bool cardPending;

    private readonly Action showFail;
    private readonly Action showSuccess;
    private readonly WaitForSecondsRealtime postLevelWait = new(PostLevelWait);

    public MenuManager()
    {
        showFail = ShowFail;
        showSuccess = ShowSuccess;
    }

    public GamePanel? GamePanel => gamePanel;

    public PanelManager? FailPanel => failPanel;

    public PanelManager? SuccessPanel => successPanel;

    /// <summary>The currency earned since the last level end.</summary>
    internal int CurrencyCount => currencycount;

    /// <summary>
    /// Start-up, once: initialises the HUD, tutorial, settings, fail, win and loading panels in this order, then
    /// registers its handlers for the run. A missing panel ends it there, with nothing registered.
    /// </summary>
    public virtual void Initialize()
    {
        if (isInitialized) return;
        Required(gamePanel, nameof(gamePanel)).Initialize();
        Required(tutorialPanel, nameof(tutorialPanel)).Initialize();
        Required(settingsPanel, nameof(settingsPanel)).Initialize();
        Required(failPanel, nameof(failPanel)).Initialize();
        Required(successPanel, nameof(successPanel)).Initialize();
        Required(loadingPanel, nameof(loadingPanel)).Initialize();
        var bus = Bus();
        bus.Register(EventTypes.LevelStart, LevelStart, false);
        bus.Register(EventTypes.LevelSuccess, LevelSuccess, false);
        bus.Register(EventTypes.LevelFail, LevelFail, false);
        bus.Register(EventTypes.LevelRestart, LevelRestart, false);
        bus.Register(EventTypes.LevelFinish, LevelFinish, false);
        bus.Register(EventTypes.LoadSceneStart, LoadingStart, false);
        bus.Register(EventTypes.LoadSceneFinish, LoadingFinish, false);
        bus.Register(EventTypes.CurrencyEarned, CurrencyGainedInLevel, false);
        isInitialized = true;
    }

    /// <summary>Opens the win/fail latch for the new level.</summary>
    public void LevelStart(BaseArgs? args) => ended = false;

    /// <summary>The first end of a level: hides the settings button and swaps in the fail panel after the delay.</summary>
    public void LevelFail(BaseArgs? args)
    {
        Log.Line("Fail");
        if (ended) return;
        ended = true;
        HideSettingsButton();
        ScheduleCard(Settings().failPanelAppearTime, showFail);
    }

    /// <summary>The first end of a level: hides the settings button and swaps in the win panel after the delay.</summary>
    public void LevelSuccess(BaseArgs? args)
    {
        Log.Line("Success");
        if (ended) return;
        ended = true;
        HideSettingsButton();
        ScheduleCard(Settings().successPanelAppearTime, showSuccess);
    }

    public void LevelFinish(BaseArgs? args) => StartRoutine(PostLevelRestart());

    public void LevelRestart(BaseArgs? args) => StartRoutine(PostLevelRestart());

    /// <summary>
    /// The level is being left: a card swap still pending for it is cancelled (the raisers pass on no end of it from
    /// here); then the transition closes, passing on the request's record (true: the next level; else a replay), and
    /// the HUD's settings button hides until the next level has loaded.
    /// </summary>
    public void LoadingStart(BaseArgs? args)
    {
        if (cardPending) Delayer.CancelDelay(cardId);
        cardPending = false;
        Required(loadingPanel, nameof(loadingPanel)).Appear(args);
        // The settings would pause the game under the closed wipe, where the loader's second of game time would never
        // pass and the wipe never open; the next level load shows the button again.
        if (gamePanel is { settingsButton: { } gear }) gear.SetActive(false);
    }

    /// <summary>Opens the transition.</summary>
    public void LoadingFinish(BaseArgs? args) => Required(loadingPanel, nameof(loadingPanel)).Disappear();

    /// <summary>Adds an earning, of any currency, to the sum since the last level end and shows it as "+ " and the sum.</summary>
    public void CurrencyGainedInLevel(BaseArgs? args)
    {
        Log.Line("GAINED");
        var earned = args as CurrencyArgs
            ?? throw new ArgumentException("CurrencyEarned carries a CurrencyArgs; raise it through EventRunner.EarnCurrency.", nameof(args));
        // Clamped like a balance: earnings past the int range must not wrap the sum negative.
        currencycount = Currency.Add(currencycount, earned.changeAmount);
        var text = "+ " + currencycount.ToString(CultureInfo.InvariantCulture);
        foreach (var label in totalcurrencies)
            if (label is not null) label.Content = text;
    }

    /// <summary>A new routine: 0.5 s of real time, then both end panels hide, the HUD shows and the sum restarts at 0.</summary>
    public IEnumerator PostLevelRestart()
    {
        yield return postLevelWait;
        Required(failPanel, nameof(failPanel)).Disappear();
        Required(successPanel, nameof(successPanel)).Disappear();
        Required(gamePanel, nameof(gamePanel)).Appear(null);
        currencycount = 0;
    }

    // The keys act only once the start-up has run, so they cannot raise on a bus that does not exist yet.
    protected override void OnUpdate()
    {
        if (!isInitialized) return;
        var input = InputModule.Of(App).State;
        if (input.GetKeyDown("M")) EventRunner.EarnCurrency(0, DebugEarning, false);
        // The raiser drops a win while no level is in play (a start page, the wipe) or after a fail.
        if (input.GetKeyDown("W")) EventRunner.LevelSuccess();
    }

    private void ScheduleCard(float delay, Action show)
    {
        // Marked before the call: a delay of 0 or less runs the swap inside it.
        cardPending = true;
        cardId = Delayer.Delay(delay, show);
    }

    private void ShowFail()
    {
        cardPending = false;
        Required(gamePanel, nameof(gamePanel)).Disappear();
        Required(failPanel, nameof(failPanel)).Appear(null);
    }

    private void ShowSuccess()
    {
        cardPending = false;
        Required(gamePanel, nameof(gamePanel)).Disappear();
        Required(successPanel, nameof(successPanel)).Appear(null);
    }

    private void HideSettingsButton()
    {
        var button = Required(gamePanel, nameof(gamePanel)).settingsButton
            ?? throw new InvalidOperationException("The HUD has no settingsButton: set it in the scene file.");
        button.SetActive(false);
    }

    private static EditorGameSettings Settings() =>
        MonoSingleton<MainManager>.Instance.EditorGameSettings
        ?? throw new InvalidOperationException("The menus need the hub's EditorGameSettings for the panel delays: set it on the MainManager in ManagerScene.");

    private static EventManager Bus() => HubBus.For("the menus");

    private T Required<T>(T? value, string field) where T : class => value
        ?? throw SceneFileFault.Missing(this, field, $"The menu manager '{Name}' has no {field}: set it in the scene file.");
}
