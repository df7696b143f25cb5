using Engine.Audio;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tweening;
using Qorvanel.Managers.Audio;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// Sound effects, the music loop and three mixer parameters: "SoundVolume" and "MusicVolume" (dB, 0 on, −80 off)
/// follow the settings switches, and "MusicLowpass" (Hz) muffles the music outside play (100) and opens it while a
/// level is played (5000). Every fade runs in real time, so it goes on while the game is paused.
/// </summary>
public partial class AudioManager : Component
{
    public const string SoundVolume = AudioMixer.SoundVolumeParameter;
    public const string MusicVolume = AudioMixer.MusicVolumeParameter;
    public const string MusicLowpass = AudioMixer.MusicLowpassParameter;

    public const float VolumeOn = 0f;
    public const float VolumeOff = -80f;
    public const float LowpassMuffled = 100f;
    public const float LowpassOpen = 5000f;
    private const float LowpassFadeSeconds = 1f;

    [Serialized] internal ScriptableAudio? scriptableAudio;
    [Serialized] internal AudioID testAudioID;

    /// <summary>The mixer group ("Sound") the sound-effect entries play through; its mixer exposes "SoundVolume".</summary>
    [Serialized] internal string? soundMixerGroup = "Sound";

    /// <summary>The mixer group ("Music") of the music entries; its mixer exposes "MusicVolume" and "MusicLowpass".</summary>
    [Serialized] internal string? musicMixerGroup = "Music";

    private readonly Dictionary<AudioID, AudioData> soundDict = [];

    // Guards only the making of the sources; the volumes and the subscriptions are redone on every call.
    private bool isInitlialize;

    private TweenHandle soundTween;
    private TweenHandle musicTween;
    private TweenHandle musicLowpassTween;

    // Set when a level starts, cleared when the next one has loaded.
    private bool isStarted;

    /// <summary>
    /// On the first call makes one audio source per <see cref="AudioID"/> on this object (music entries loop on the
    /// music group and start playing). On every call sets the volumes from the settings switches and the low-pass to
    /// 100 Hz at once, and subscribes the level handlers to the current bus for the run.
    /// </summary>
    /// <exception cref="InvalidOperationException">A missing audio asset or entry, too few entries, or a missing mixer group.</exception>
    public virtual void Initialize()
    {
        if (!isInitlialize)
        {
            isInitlialize = true;
            MakeSources();
        }
        var hub = MonoSingleton<MainManager>.Instance;
        var settings = hub.SettingsManager;
        if (settings is null) Log.Line("AudioManager: no SettingsManager is set on the hub; sound and music start on.");
        SetSoundVolume(settings is null || settings.SoundFx ? VolumeOn : VolumeOff);
        SetMusicVolume(settings is null || settings.Music ? VolumeOn : VolumeOff);
        SetMusicLowpass(LowpassMuffled);

        var bus = hub.EventManager
            ?? throw new InvalidOperationException("AudioManager.Initialize needs the event bus: it runs inside MainManager.Initialize().");
        bus.Register(EventTypes.LevelStart, OnLevelStart, false);
        bus.Register(EventTypes.LevelFail, MusicFreqLow, false);
        bus.Register(EventTypes.LevelSuccess, MusicFreqLow, false);
        bus.Register(EventTypes.OnRestartClick, MusicFreqLow, false);
        bus.Register(EventTypes.LevelLoaded, OnLevelLoaded, false);
        bus.Register(EventTypes.OnPause, OnPause, false);
        bus.Register(EventTypes.OnResume, OnResume, false);
    }

    /// <summary>Plays the entry of <paramref name="audioEnum"/> once.</summary>
    /// <exception cref="KeyNotFoundException">Before <see cref="Initialize"/>.</exception>
    public void PlayAudio(AudioID audioEnum)
    {
        if (!soundDict.TryGetValue(audioEnum, out var entry))
            throw new KeyNotFoundException($"AudioManager has no entry for {audioEnum}: sounds play once AudioManager.Initialize has run.");
        entry.PlaySound();
    }

    /// <summary>Plays <see cref="testAudioID"/>; a hook for trying sounds by hand.</summary>
    public void PlayTestAudio() => PlayAudio(testAudioID);

    /// <summary>Sets "SoundVolume" to <paramref name="volume"/> dB at once, stopping a running fade where it stands.</summary>
    public void SetSoundVolume(float volume) => SetNow(ref soundTween, SoundGroup, SoundVolume, volume);

    /// <summary>Fades "SoundVolume" from its current value to <paramref name="volume"/> dB over <paramref name="duration"/> real seconds.</summary>
    public void SetSoundVolume(float volume, float duration) => Fade(ref soundTween, SoundGroup, SoundVolume, volume, duration);

    public void SetMusicVolume(float volume) => SetNow(ref musicTween, MusicGroup, MusicVolume, volume);

    public void SetMusicVolume(float volume, float duration) => Fade(ref musicTween, MusicGroup, MusicVolume, volume, duration);

    /// <summary>Sets the music low-pass cutoff to <paramref name="cutoffFreq"/> Hz at once.</summary>
    public void SetMusicLowpass(float cutoffFreq) => SetNow(ref musicLowpassTween, MusicGroup, MusicLowpass, cutoffFreq);

    public void SetMusicLowpass(float cutoffFreq, float duration) => Fade(ref musicLowpassTween, MusicGroup, MusicLowpass, cutoffFreq, duration);

    /// <summary>The entries by id (tests and diagnostics); empty before <see cref="Initialize"/>.</summary>
    internal IReadOnlyDictionary<AudioID, AudioData> Entries => soundDict;

    internal bool IsStarted => isStarted;

    private void OnLevelStart(BaseArgs? args)
    {
        SetMusicLowpass(LowpassOpen, LowpassFadeSeconds);
        isStarted = true;
    }

    private void MusicFreqLow(BaseArgs? args) => SetMusicLowpass(LowpassMuffled, LowpassFadeSeconds);

    // Registered nowhere: the level start opens the filter itself.
    internal void MusicFreqHigh(BaseArgs? args) => SetMusicLowpass(LowpassOpen, LowpassFadeSeconds);

    private void OnLevelLoaded(BaseArgs? args) => isStarted = false;

    private void OnPause(BaseArgs? args)
    {
        if (isStarted) SetMusicLowpass(LowpassMuffled, LowpassFadeSeconds);
    }

    private void OnResume(BaseArgs? args)
    {
        if (isStarted) SetMusicLowpass(LowpassOpen, LowpassFadeSeconds);
    }
}
