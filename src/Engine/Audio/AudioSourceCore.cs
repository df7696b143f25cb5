namespace Engine.Audio;

/// <summary>
/// A player of clips on an <see cref="AudioMixer"/>: one main clip (<see cref="Play"/>, optionally looping) plus
/// any number of overlapping one-shots. Volume, pitch and routing apply to all of this source's sounding voices,
/// one-shots included, from the next mixed block on. Main thread only, like the mixer.
/// </summary>
public sealed class AudioSourceCore
{
    public const float MaxPitch = 4f;

    private AudioClip? clip;
    private MixerGroup? outputGroup;
    private float volume = 1f;
    private float pitch = 1f;
    private int mainVoice = -1;
    private int mainGeneration;

    public AudioSourceCore(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main clip (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Mixer.StopVoice(mainVoice, mainGeneration);
            clip = value;
        }
    }

    /// <summary>Linear gain 0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Volume cannot be NaN.") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor, 0..4 (clamped): 2 plays twice as fast and an octave up; 0 holds still.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Pitch cannot be NaN.") : Math.Clamp(value, 0f, MaxPitch);
    }

    /// <summary>Whether the main clip starts over when it ends. One-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>The mixer group this source feeds; null feeds the master group directly.</summary>
    public MixerGroup? OutputGroup
    {
        get => outputGroup;
        set
        {
            if (value is not null && value.Mixer != Mixer)
                throw new ArgumentException($"Mixer group '{value.Name}' belongs to another mixer than this source's.", nameof(value));
            outputGroup = value;
        }
    }

    /// <summary>True while the main clip is playing (paused counts as not playing). One-shots do not count.</summary>
    public bool IsPlaying => Mixer.IsCurrent(mainVoice, mainGeneration) && !Mixer.VoiceAt(mainVoice).Paused;

    /// <summary>True while the main clip is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => Mixer.IsCurrent(mainVoice, mainGeneration) && Mixer.VoiceAt(mainVoice).Paused;

    /// <summary>Position of the main clip in seconds of the clip (0 when it is not playing).</summary>
    public float Time
    {
        get
        {
            if (!Mixer.IsCurrent(mainVoice, mainGeneration)) return 0f;
            ref readonly var v = ref Mixer.VoiceAt(mainVoice);
            return (float)(v.Position / v.Clip!.SampleRate);
        }
    }

    /// <summary>Every voice of this source that is sounding or paused: the main clip and its one-shots.</summary>
    public int VoiceCount => Mixer.CountVoices(this);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing a main clip already playing, and resumes paused one-shots. Does nothing without a clip.</summary>
    public void Play()
    {
        Mixer.StopVoice(mainVoice, mainGeneration);
        Mixer.SetPaused(this, false);
        mainVoice = -1;
        if (clip is null || clip.FrameCount == 0) return;
        mainVoice = Mixer.StartVoice(this, clip, oneShot: false, 1f);
        if (mainVoice >= 0) mainGeneration = Mixer.GenerationOf(mainVoice);
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once on a voice of its own, over whatever this source is playing, at
    /// <see cref="Volume"/> × <paramref name="volumeScale"/> (scale clamped to 0..1). Stopped by <see cref="Stop"/>.
    /// </summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (float.IsNaN(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), "A volume scale cannot be NaN.");
        if (oneShotClip.FrameCount == 0) return;
        Mixer.StartVoice(this, oneShotClip, oneShot: true, Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>Stops the main clip and every one-shot of this source, with a few-millisecond fade.</summary>
    public void Stop()
    {
        Mixer.StopVoices(this);
        mainVoice = -1;
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause() => Mixer.SetPaused(this, true);

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => Mixer.SetPaused(this, false);
}
