using Engine.Animation;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Tweening;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;
using Qorvanel.Utility;

/// <summary>
/// The settings: opening pauses the game (the time scale eases to 0 over 0.3 s of real time), closing resumes it;
/// three switches change and save sound effects, music and vibration; restart replays the current level. Its
/// controls and the HUD's settings button are bound to its operations in the scene file.
/// </summary>
public class SettingsPanel : PanelManager
{
    /// <summary>Real seconds of the time-scale ease when the panel opens or closes.</summary>
    public const float PauseDuration = 0.3f;

    [Serialized] internal Animator? animator;
    [Serialized] internal WzToggle? soundToggle;
    [Serialized] internal WzToggle? musicToggle;
    [Serialized] internal WzToggle? vibToggle;

    private readonly Action<bool> onSound;
    private readonly Action<bool> onMusic;
    private readonly Action<bool> onVibration;

    public SettingsPanel()
    {
        onSound = OnSoundChange;
        onMusic = OnMusicChange;
        onVibration = OnVibrationChange;
    }

    /// <summary>Finds the canvas group and shows the saved switches; the panel keeps its authored (hidden) state.</summary>
    public override void Initialize()
    {
        base.Initialize();
        var settings = Settings();
        Required(soundToggle, nameof(soundToggle)).Setup(settings.SoundFx, onSound);
        Required(musicToggle, nameof(musicToggle)).Setup(settings.Music, onMusic);
        Required(vibToggle, nameof(vibToggle)).Setup(settings.VibOn, onVibration);
    }

    /// <summary>
    /// Fades in (holding taps back from the board at once), plays "Open", eases the time scale to 0 and raises
    /// <see cref="EventTypes.OnPause"/>.
    /// </summary>
    public void Open()
    {
        Appear(null);
        // The panel covers the board from its first frame: a tap during the fade-in would move a screw under a game
        // that is pausing. Its own controls wait for the fade-in to end, as on every panel.
        BlockTapsNow();
        Required(animator, nameof(animator)).Play("Open", 0, 0f);
        TimeManager.SetTime(0f, PauseDuration, Ease.OutCirc);
        Bus().InvokeEvent(EventTypes.OnPause, null);
    }

    /// <summary>
    /// Fades out, plays "Close", eases the time scale back to 1 and raises <see cref="EventTypes.OnResume"/>; once per
    /// opening, so a press during the fade-out does nothing.
    /// </summary>
    public void Exit()
    {
        if (TakeLeavingPress("Exit")) Close();
    }

    /// <summary>
    /// Asks for a replay of the current level, then closes the panel. Once the level has been won the saved level has
    /// moved on and the win cannot be taken back, so the reload goes on to the next level, as the win card's button
    /// would; after a loss it replays, as the fail card's would. Either way no card of the level left follows. Once
    /// per opening: a press during the fade-out does nothing, so one restart leaves the level once.
    /// </summary>
    public void Restart()
    {
        if (!TakeLeavingPress("Restart")) return;
        var won = MonoSingleton<MainManager>.Instance.LevelEnds.Won;
        EventRunner.LoadSceneStart(won);
        Close();
    }

    private void Close()
    {
        Disappear();
        Required(animator, nameof(animator)).Play("Close", 0, 0f);
        TimeManager.SetTime(1f, PauseDuration, Ease.OutCirc);
        Bus().InvokeEvent(EventTypes.OnResume, null);
    }

    public void Privacy()
    {
    }

    public void Rating()
    {
    }

    public void OnSoundChange(bool value) => Settings().SoundFx = value;

    public void OnMusicChange(bool value) => Settings().Music = value;

    /// <summary>Saves the switch and announces it on the bus (through the settings alone).</summary>
    public void OnVibrationChange(bool value) => Settings().ChangeVib(value);

    private static SettingsManager Settings() =>
        MonoSingleton<MainManager>.Instance.SettingsManager
        ?? throw new InvalidOperationException("The settings panel needs the hub's SettingsManager: set it on the MainManager in ManagerScene.");

    private static EventManager Bus() => HubBus.For("the settings panel");

    private T Required<T>(T? value, string field) where T : class => value
        ?? throw SceneFileFault.Missing(this, field, $"The settings panel '{Name}' has no {field}: set it in the scene file.");
}
