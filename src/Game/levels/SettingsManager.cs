using Engine.Diagnostics;
using Engine.Scenes;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// The player's three switches: vibration, sound effects and music. Read from the store at start-up (an absent key
/// reads as on, any stored value but 1 as off); a switch flipped by the settings panel is saved at once and fades
/// its mixer volume (0 dB on, −80 dB off, over 0.5 s of real time), or announces the vibration change on the bus.
/// </summary>
public class SettingsManager : DataAsset
{
    public const string VibrationKey = "VibrationState";
    public const string SoundKey = "SoundFxState";
    public const string MusicKey = "MusicState";

    public const float OnVolume = 0f;
    public const float OffVolume = -80f;
    public const float FadeDuration = 0.5f;

    private bool vibOn;
    private bool soundFx;
    private bool music;

    public SettingsManager()
    {
        vibOn = true;
        soundFx = true;
        music = true;
    }

    public bool VibOn => vibOn;

    /// <summary>Setting it saves "SoundFxState" and fades "SoundVolume", also when the value is unchanged.</summary>
    public bool SoundFx
    {
        get => soundFx;
        set
        {
            GameServices.Prefs.SetInt(SoundKey, value ? 1 : 0);
            soundFx = value;
            FadeSound(value ? OnVolume : OffVolume);
        }
    }

    /// <summary>Setting it saves "MusicState" and fades "MusicVolume", also when the value is unchanged.</summary>
    public bool Music
    {
        get => music;
        set
        {
            GameServices.Prefs.SetInt(MusicKey, value ? 1 : 0);
            music = value;
            FadeMusic(value ? OnVolume : OffVolume);
        }
    }

    /// <summary>Reads the three switches (writing nothing), then raises <see cref="EventTypes.VibrationChange"/> with the vibration switch.</summary>
    public virtual void Initialize()
    {
        var prefs = GameServices.Prefs;
        vibOn = prefs.GetInt(VibrationKey, 1) == 1;
        soundFx = prefs.GetInt(SoundKey, 1) == 1;
        music = prefs.GetInt(MusicKey, 1) == 1;
        var bus = HubBus.For("SettingsManager");
        bus.InvokeEvent(EventTypes.VibrationChange, new BoolArgs(vibOn));
    }

    /// <summary>Sets and saves the vibration switch, then announces it through <see cref="EventRunner.ChangeVibMode"/>.</summary>
    public void ChangeVib(bool newVib)
    {
        vibOn = newVib;
        GameServices.Prefs.SetInt(VibrationKey, vibOn ? 1 : 0);
        EventRunner.ChangeVibMode(vibOn);
    }

    private static void FadeSound(float volume) => Audio?.SetSoundVolume(volume, FadeDuration);

    private static void FadeMusic(float volume) => Audio?.SetMusicVolume(volume, FadeDuration);

    private static AudioManager? Audio
    {
        get
        {
            var audio = MonoSingleton<MainManager>.Instance.AudioManager;
            if (audio == null) Log.Line("SettingsManager: no AudioManager is set on the hub; the switch is saved, the mixer volume stays.");
            return audio;
        }
    }
}
