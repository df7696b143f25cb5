using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Qorvanel.Managers.Audio;

/// <summary>
/// One sound or music entry and its audio source. With rising pitch on, plays that follow each other within
/// <see cref="MIN_TIME"/> seconds of game time form a run whose pitch climbs from <see cref="minPitch"/> by
/// <see cref="pitchIncrementValue"/> × (max − min) per play and stays at <see cref="maxPitch"/>; a longer gap starts over.
/// </summary>
public class AudioData
{
    /// <summary>Seconds of game time within which a play continues the run; a gap of exactly this ends it.</summary>
    public const float MIN_TIME = 0.5f;

    private AudioSource? source;

    [Serialized] private string? audioName;
    [Serialized] private AudioClip? clip;

    /// <summary>The source's volume, and also the scale of each one-shot, so it applies twice.</summary>
    [Serialized] internal float volume = 1f;

    /// <summary>Default pitch for non increase mode, and the pitch a rising run starts at.</summary>
    [Serialized] internal float minPitch = 1f;

    [Serialized] internal float maxPitch = 1f;
    [Serialized] internal float pitchIncrementValue;
    [Serialized] internal bool picthIncreaseMode;
    [Serialized] private bool isMusic;

    // The run's progress; grows past 1 while the plays keep coming, the pitch stops at maxPitch.
    private float currentPitch;

    // Game time of the last rising-pitch play, or of Initialize.
    private double lastTime;

    public AudioData()
    {
    }

    internal AudioData(string audioName, AudioClip? clip, bool isMusic)
    {
        this.audioName = audioName;
        this.clip = clip;
        this.isMusic = isMusic;
    }

    public string? AudioName => audioName;

    public AudioClip? Clip => clip;

    public bool IsMusic => isMusic;

    /// <summary>The source made for this entry; null before <see cref="Initialize"/>.</summary>
    public AudioSource? Source => source;

    /// <summary>Takes <paramref name="audioSource"/> as this entry's source, at the entry's volume and minimum pitch.</summary>
    public void Initialize(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        source = audioSource;
        lastTime = audioSource.App.Time.Time;
        source.Pitch = minPitch;
        currentPitch = 0f;
        source.Volume = volume;
    }

    /// <summary>Plays the clip once, overlapping earlier plays, after stepping the rising pitch when that is on.</summary>
    public void PlaySound()
    {
        var player = Player;
        if (picthIncreaseMode)
        {
            var now = player.App.Time.Time;
            if (now - lastTime < MIN_TIME)
            {
                currentPitch += pitchIncrementValue;
                player.Pitch = minPitch + Math.Clamp(currentPitch, 0f, 1f) * (maxPitch - minPitch);
            }
            else
            {
                Reset();
            }
            lastTime = now;
        }
        if (clip is null)
        {
            Log.Warning($"Audio entry '{audioName}' has no clip, so it plays nothing; give it one in the audio asset.");
            return;
        }
        player.PlayOneShot(clip, volume);
    }

    /// <summary>Ends a rising run: back to the minimum pitch.</summary>
    public void Reset()
    {
        currentPitch = 0f;
        Player.Pitch = minPitch;
    }

    private AudioSource Player =>
        source ?? throw new InvalidOperationException($"Audio entry '{audioName}' has no source yet: AudioManager.Initialize makes it.");
}
