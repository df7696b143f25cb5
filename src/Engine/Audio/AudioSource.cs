using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Audio;

/// <summary>
/// Component that plays clips through its app's <see cref="AudioMixer"/> (see <see cref="AudioSourceCore"/> for
/// the playback rules). Disabling it, deactivating its object or destroying it stops everything it plays;
/// plays are refused (with a warning) while it is not active and enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSourceCore? core;

    /// <summary>The playback state; made on first use with the mixer of the object's app.</summary>
    public AudioSourceCore Core => core ??= new AudioSourceCore(AudioMixer.For(App));

    public AudioClip? Clip
    {
        get => Core.Clip;
        set => Core.Clip = value;
    }

    public float Volume
    {
        get => Core.Volume;
        set => Core.Volume = value;
    }

    public float Pitch
    {
        get => Core.Pitch;
        set => Core.Pitch = value;
    }

    public bool Loop
    {
        get => Core.Loop;
        set => Core.Loop = value;
    }

    public MixerGroup? OutputGroup
    {
        get => Core.OutputGroup;
        set => Core.OutputGroup = value;
    }

    public bool IsPlaying => core?.IsPlaying ?? false;

    public float Time => core?.Time ?? 0f;

    public void Play()
    {
        if (CanPlay(nameof(Play))) Core.Play();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (CanPlay(nameof(PlayOneShot))) Core.PlayOneShot(clip, volumeScale);
    }

    public void Stop() => core?.Stop();

    public void Pause() => core?.Pause();

    public void UnPause() => core?.UnPause();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource.{what} on '{Name}' ignored: the source is disabled or its object inactive.");
        return false;
    }

    protected internal override void OnDisabled() => core?.Stop();

    protected internal override void OnDestroyed() => core?.Stop();
}
