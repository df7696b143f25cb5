namespace Engine.Audio;

/// <summary>
/// One playing instance of a clip, a slot in the mixer's fixed pool. Volume, pitch, loop and routing are read
/// from the owning source at every render block, so changing the source changes its sounding voices too.
/// </summary>
internal struct Voice
{
    public AudioSourceCore? Owner;
    public AudioClip? Clip;

    /// <summary>Read position in clip frames; fractional between samples.</summary>
    public double Position;

    /// <summary>Extra gain of a one-shot (its volume scale); 1 for a source's main voice.</summary>
    public float VolumeScale;

    /// <summary>Gain at the end of the last block, so a volume change ramps across the next block.</summary>
    public float LastGain;

    /// <summary>Bumped whenever the slot is reused, so a stale handle finds nothing.</summary>
    public int Generation;

    /// <summary>Order of starting, to steal the oldest one-shot when the pool is full.</summary>
    public long Serial;

    public bool Active;
    public bool Paused;
    public bool OneShot;
    public bool Fresh;

    /// <summary>Stopped: fades to zero over one block (a cut mid-wave clicks), then frees the slot.</summary>
    public bool Releasing;
}
