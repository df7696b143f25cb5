namespace Engine.Audio;

/// <summary>A sink that pulls rendered samples from the mixer, such as an audio device stream.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device behind it; the mixer then advances its voices silently instead.</summary>
    bool IsActive { get; }

    /// <summary>Renders as much of <paramref name="mixer"/> as the sink can take now. Main thread, once per frame.</summary>
    void Pump(AudioMixer mixer);
}
