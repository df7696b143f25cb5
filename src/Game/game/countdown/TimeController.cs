using System.Globalization;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Game;
using Qorvanel.Utility;

/// <summary>
/// A level's countdown, written as "mm:ss" into the HUD's countdown label. It shows the full time until
/// <see cref="EventTypes.LevelStart"/>, then counts down in game time (standing still at time scale 0). When it runs
/// out the label stays at "00:00" and <see cref="EventTypes.LevelFail"/> follows 1.6 s later; it never shows a
/// negative time. A full cart (<see cref="EventTypes.CloseCollision"/>) stops it where it is. A fail that comes
/// after the level was won or left counts for nothing (the raiser drops it), and a countdown whose level has gone
/// neither fails nor writes the label. It writes the HUD's label only, and shows it at each load (the HUD hides it
/// for levels without a countdown); when the HUD has none it does nothing.
/// </summary>
public class TimeController : WzBehaviour
{
    public const float FailNoticeDelay = 1f;
    public const float FailDelay = 0.6f;

    private enum Phase
    {
        Waiting,
        Running,
        RanOut,
        Stopped,
    }

    /// <summary>The label written; the start-up replaces it with the HUD's (<c>GamePanel.cdtime</c>), also when that is none.</summary>
    [Serialized] internal Text? countdownText;

    private float currentTime;
    private Phase phase;
    private bool loaded;

    public MainManager? mainManager;

    /// <summary>The level's time in seconds; one of 1e30 never counted down, since a frame's step was lost in it.</summary>
    [Serialized, System.ComponentModel.DataAnnotations.Range(0, 3600)] internal float desiredtime = 60f;

    private readonly Action<BaseArgs?> levelStarted;
    private readonly Action<BaseArgs?> cartFull;
    private readonly Action failNotice;
    private readonly Action fail;
    private int shownSeconds = -1;
    private string? shownText;

    public TimeController()
    {
        levelStarted = LevelStarted;
        cartFull = CartFull;
        failNotice = FailNotice;
        fail = Fail;
    }

    /// <summary>Seconds left.</summary>
    public float CurrentTime => currentTime;

    public bool IsRunning => phase == Phase.Running;

    public Text? CountdownText => countdownText;

    protected override void OnStart()
    {
        mainManager = MonoSingleton<MainManager>.Instance;
        countdownText = HudLabel(mainManager);
        var bus = LevelBus.Bus;
        bus.Register(EventTypes.LevelStart, levelStarted, true);
        bus.Register(EventTypes.CloseCollision, cartFull, true);
    }

    public override void OnSceneLoadComplete()
    {
        currentTime = desiredtime;
        if (countdownText != null)
        {
            countdownText.GameObject.SetActive(true);
            UpdateCountdownText();
        }
        loaded = true;
    }

    /// <summary>Every <see cref="EventTypes.LevelStart"/> heard starts the countdown again from the full time.</summary>
    public void LevelStarted(BaseArgs? args)
    {
        phase = Phase.Running;
        currentTime = desiredtime;
    }

    protected override void OnUpdate()
    {
        if (countdownText == null) return;
        switch (phase)
        {
            case Phase.Running when currentTime > 0f:
                currentTime -= App.Time.DeltaTime;
                UpdateCountdownText();
                break;
            case Phase.Running:
                RunOut();
                break;
            case Phase.Waiting when loaded:
                currentTime = desiredtime;
                UpdateCountdownText();
                break;
        }
    }

    private void RunOut()
    {
        currentTime = 0f;
        phase = Phase.RanOut;
        UpdateCountdownText();
        Delayer.Delay(FailNoticeDelay, failNotice);
    }

    // The delays outlive the level: once this countdown has gone with it, the HUD's label and the level in play
    // belong to a later level.
    private void FailNotice()
    {
        if (IsDestroyed) return;
        Delayer.Delay(FailDelay, fail);
        if (countdownText != null) UpdateCountdownText();
    }

    private void Fail()
    {
        if (IsDestroyed) return;
        EventRunner.LevelFail();
    }

    private void CartFull(BaseArgs? args)
    {
        if (phase is Phase.Running or Phase.Waiting) phase = Phase.Stopped;
    }

    /// <summary>Writes the time left as "mm:ss", floored to whole seconds, never below "00:00".</summary>
    private void UpdateCountdownText()
    {
        // The text changes once a second: it is made anew only then, or when the label no longer shows it.
        var whole = (int)MathF.Floor(Math.Max(0f, currentTime));
        if (whole == shownSeconds && ReferenceEquals(countdownText!.Content, shownText)) return;
        shownSeconds = whole;
        shownText = whole < Shown.Length ? Shown[whole] ??= Format(whole) : Format(currentTime);
        countdownText!.Content = shownText;
    }

    // The texts shown, by whole seconds up to 100 minutes, made once each: a countdown runs every level, and
    // formatting one a second was the HUD's only steady garbage.
    private static readonly string?[] Shown = new string?[100 * 60];

    public static string Format(float seconds)
    {
        var left = Math.Max(0f, seconds);
        var minutes = (int)MathF.Floor(left / 60f);
        var rest = (int)MathF.Floor(left % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    /// <summary>The HUD's countdown label (null when the HUD has none).</summary>
    /// <exception cref="InvalidOperationException">The hub has no menus, or the menus no HUD.</exception>
    private Text? HudLabel(MainManager hub)
    {
        var hud = hub.MenuManager?.GamePanel;
        if (hud == null)
            throw new InvalidOperationException(
                $"The countdown on '{Name}' writes the HUD's countdown label, but the hub has no menu manager with a gamePanel: check the Menus in \"ManagerScene\".");
        return hud.cdtime;
    }
}
