namespace Engine.Audio;

/// <summary>
/// A bus of the <see cref="AudioMixer"/>: voices routed to it are summed, optionally low-passed, scaled by its
/// volume and added into its parent (the master group writes the output). Changes to the volume and cutoff are
/// heard after a few milliseconds of smoothing, so they never click; the properties read back what was set.
/// </summary>
public sealed class MixerGroup
{
    /// <summary>At or below this volume the group is silent.</summary>
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;
    public const float MinCutoffHz = 10f;
    public const float MaxCutoffHz = 22_000f;

    // Cutoff glides are recomputed per sub-block; per sample would cost a sin and a cos each.
    private const int CutoffSubBlock = 32;
    private const double SmoothingSeconds = 0.005;

    private readonly bool hasLowpass;
    private readonly float maxCutoff;
    private readonly float gainCoefficient;
    private readonly double cutoffCoefficient;
    private BiquadLowpass filter;
    private float volumeDb;
    private float targetGain = 1f;
    private float gain = 1f;
    private float cutoffHz;
    private double targetLogCutoff;
    private double logCutoff;

    // Nothing has come through since the last block that carried sound: a glide then smooths nothing heard, and
    // would only let the next sound start at the old settings (a music start under a cutoff still sweeping down
    // from open clicked), so the settings jump to their targets instead.
    private bool atRest = true;

    internal MixerGroup(AudioMixer mixer, string name, MixerGroup? parent, bool lowpass)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        hasLowpass = lowpass;
        Buffer = new float[AudioMixer.BlockFrames * 2];
        var rate = mixer.SampleRate;
        gainCoefficient = (float)(1.0 - Math.Exp(-1.0 / (SmoothingSeconds * rate)));
        cutoffCoefficient = 1.0 - Math.Exp(-CutoffSubBlock / (SmoothingSeconds * rate));
        // Keep a margin under Nyquist, where the biquad's response folds.
        maxCutoff = Math.Min(MaxCutoffHz, 0.49f * rate);
        cutoffHz = maxCutoff;
        targetLogCutoff = logCutoff = Math.Log(cutoffHz);
        filter.SetCutoff(cutoffHz, rate);
    }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public MixerGroup? Parent { get; }

    public AudioMixer Mixer { get; }

    /// <summary>Volume in dB, clamped to −80..+20; −80 and below is silence, 0 is unity gain.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A volume in dB cannot be NaN.");
            volumeDb = Math.Clamp(value, SilenceDb, MaxDb);
            targetGain = volumeDb <= SilenceDb ? 0f : MathF.Pow(10f, volumeDb / 20f);
        }
    }

    /// <summary>True for a group with a low-pass filter (the music group).</summary>
    public bool HasLowpass => hasLowpass;

    /// <summary>
    /// Low-pass cutoff in Hz, clamped to 10..22000 Hz and below the output's Nyquist frequency.
    /// Throws <see cref="InvalidOperationException"/> on a group without a filter.
    /// </summary>
    public float LowpassCutoff
    {
        get => hasLowpass ? cutoffHz : throw NoFilter();
        set
        {
            if (!hasLowpass) throw NoFilter();
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A cutoff in Hz cannot be NaN.");
            cutoffHz = Math.Clamp(value, MinCutoffHz, maxCutoff);
            targetLogCutoff = Math.Log(cutoffHz);
        }
    }

    internal float[] Buffer { get; }

    private InvalidOperationException NoFilter() =>
        new($"Mixer group '{Name}' has no low-pass filter; only the music group has one.");

    /// <summary>Jumps the smoothed values to their targets (before anything has sounded, or when skipping time).</summary>
    internal void Snap()
    {
        gain = targetGain;
        if (logCutoff != targetLogCutoff)
        {
            logCutoff = targetLogCutoff;
            filter.SetCutoff(cutoffHz, Mixer.SampleRate);
        }
    }

    internal void Clear(int frames) => Array.Clear(Buffer, 0, frames * 2);

    /// <summary>Filters and scales this group's summed voices and adds them into <paramref name="destination"/>.</summary>
    internal void MixInto(Span<float> destination, int frames)
    {
        if (atRest) Snap();
        var silent = Buffer.AsSpan(0, frames * 2).IndexOfAnyExcept(0f) < 0;
        if (hasLowpass) Filter(frames);
        atRest = silent && (!hasLowpass || filter.IsAtRest);
        if (gain == targetGain)
        {
            if (gain == 0f) return;
            var g = gain;
            for (var i = 0; i < frames * 2; i++) destination[i] += Buffer[i] * g;
            return;
        }
        var current = gain;
        var target = targetGain;
        var k = gainCoefficient;
        for (var i = 0; i < frames * 2; i += 2)
        {
            current += (target - current) * k;
            destination[i] += Buffer[i] * current;
            destination[i + 1] += Buffer[i + 1] * current;
        }
        // An exponential glide never lands: settle once the rest is inaudible.
        gain = Math.Abs(target - current) < 1e-5f ? target : current;
    }

    private void Filter(int frames)
    {
        var rate = Mixer.SampleRate;
        for (var start = 0; start < frames; start += CutoffSubBlock)
        {
            if (logCutoff != targetLogCutoff)
            {
                logCutoff += (targetLogCutoff - logCutoff) * cutoffCoefficient;
                if (Math.Abs(targetLogCutoff - logCutoff) < 1e-4) logCutoff = targetLogCutoff;
                filter.SetCutoff(Math.Exp(logCutoff), rate);
            }
            filter.Process(Buffer, start, Math.Min(CutoffSubBlock, frames - start));
        }
        filter.FlushTiny();
    }

    public override string ToString() => $"{Name} ({volumeDb:0.#} dB)";
}
