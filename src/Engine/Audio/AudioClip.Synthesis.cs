namespace Engine.Audio;

/// <summary>
/// Clips made from code, so a game can have audible sounds without shipping files. All are mono, start and end
/// at (or fade to) zero so they neither click nor seam when looped, and peak at the given amplitude.
/// </summary>
public sealed partial class AudioClip
{
    /// <summary>A step of <see cref="SynthesizePattern"/> that sounds nothing.</summary>
    public const int Rest = -1;

    private const int DefaultRate = 48_000;
    private const float MaxSynthSeconds = 600f;

    /// <summary>Equal-tempered frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A steady sine tone (test tones, hums). No envelope: it starts at phase 0.</summary>
    public static AudioClip SynthesizeSine(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = DefaultRate)
    {
        var buffer = Allocate(frequency, seconds, amplitude, sampleRate);
        var samples = buffer.AsSpan(0, buffer.Capacity);
        var w = 2.0 * Math.PI * frequency / sampleRate;
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * (float)Math.Sin(w * i);
        return Wrap(name, buffer, samples.Length, 1, sampleRate);
    }

    /// <summary>A plucked-string-like note: fast attack, exponential decay, upper harmonics dying first.</summary>
    public static AudioClip SynthesizePluck(string name, float frequency, float seconds = 0.25f, float amplitude = 0.6f, int sampleRate = DefaultRate)
    {
        var buffer = Allocate(frequency, seconds, amplitude, sampleRate);
        var samples = buffer.AsSpan(0, buffer.Capacity);
        AddPluck(samples, 0, samples.Length, frequency, sampleRate, seconds / 5f);
        Normalize(samples, amplitude);
        return Wrap(name, buffer, samples.Length, 1, sampleRate);
    }

    /// <summary>A short blip that glides from <paramref name="startHz"/> to <paramref name="endHz"/> (pick-ups, clicks).</summary>
    public static AudioClip SynthesizeBlip(string name, float startHz, float endHz, float seconds = 0.12f, float amplitude = 0.6f, int sampleRate = DefaultRate)
    {
        if (!(Math.Min(startHz, endHz) > 0f)) throw new ArgumentOutOfRangeException(nameof(startHz), "Both blip frequencies must be above 0 Hz.");
        var buffer = Allocate(Math.Max(startHz, endHz), seconds, amplitude, sampleRate);
        var samples = buffer.AsSpan(0, buffer.Capacity);
        var n = samples.Length;
        var ratio = Math.Log(endHz / (double)startHz);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            var hz = startHz * Math.Exp(ratio * t);
            phase += 2.0 * Math.PI * hz / sampleRate;
            var fall = 1.0 - t;
            samples[i] = (float)(Math.Sin(phase) * Attack(i, sampleRate) * fall * fall);
        }
        Normalize(samples, amplitude);
        return Wrap(name, buffer, samples.Length, 1, sampleRate);
    }

    /// <summary>
    /// A loopable tune: one note per step of <paramref name="stepSeconds"/>, as MIDI note numbers
    /// (<see cref="Rest"/> for silence), each a soft pluck over a sine an octave below. The clip is exactly
    /// <c>notes.Length</c> steps long and every note has faded out by the end of its step, so it loops seamlessly.
    /// </summary>
    public static AudioClip SynthesizePattern(string name, ReadOnlySpan<int> notes, float stepSeconds, float amplitude = 0.35f, int sampleRate = DefaultRate)
    {
        if (notes.IsEmpty) throw new ArgumentException("A pattern needs at least one step.", nameof(notes));
        if (!(stepSeconds > 0f) || stepSeconds * notes.Length > MaxSynthSeconds)
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, $"Steps must be above 0 s and the pattern at most {MaxSynthSeconds} s long.");
        CheckAmplitudeAndRate(amplitude, sampleRate);
        var stepFrames = Math.Max(1, (int)MathF.Round(stepSeconds * sampleRate));
        var buffer = NewSamples(stepFrames * notes.Length);
        var samples = buffer.AsSpan(0, buffer.Capacity);
        for (var s = 0; s < notes.Length; s++)
        {
            if (notes[s] == Rest) continue;
            if (notes[s] is < 0 or > 127)
                throw new ArgumentOutOfRangeException(nameof(notes), notes[s], $"Step {s}: a note is a MIDI number 0..127 or AudioClip.Rest.");
            var hz = NoteFrequency(notes[s]);
            if (hz >= sampleRate / 2f) continue;
            AddPluck(samples, s * stepFrames, stepFrames, hz, sampleRate, stepSeconds * 0.45f);
            AddSine(samples, s * stepFrames, stepFrames, hz / 2f, sampleRate, stepSeconds * 0.7f, 0.6f);
        }
        Normalize(samples, amplitude);
        return Wrap(name, buffer, samples.Length, 1, sampleRate);
    }

    private static void AddPluck(Span<float> into, int start, int frames, float hz, int rate, float decaySeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            var w = 2.0 * Math.PI * hz * t;
            // Each harmonic decays faster than the one below it, as on a real string.
            var tone = Math.Sin(w) * Math.Exp(-t / decaySeconds)
                + 0.5 * Math.Sin(2 * w) * Math.Exp(-2 * t / decaySeconds)
                + 0.25 * Math.Sin(3 * w) * Math.Exp(-3 * t / decaySeconds);
            into[start + i] += (float)(tone * Attack(i, rate) * Release(i, frames, rate));
        }
    }

    private static void AddSine(Span<float> into, int start, int frames, float hz, int rate, float decaySeconds, float level)
    {
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            var tone = level * Math.Sin(2.0 * Math.PI * hz * t) * Math.Exp(-t / decaySeconds);
            into[start + i] += (float)(tone * Attack(i, rate) * Release(i, frames, rate));
        }
    }

    // 3 ms linear rise: a note starting at full level clicks.
    private static double Attack(int frame, int rate) => Math.Min(1.0, frame / (0.003 * rate));

    // 8 ms linear fall to exactly zero at the end of the span.
    private static double Release(int frame, int frames, int rate) => Math.Min(1.0, (frames - 1 - frame) / (0.008 * rate));

    private static void Normalize(Span<float> samples, float amplitude)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0f) return;
        var k = amplitude / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    private static NativeBuffer<float> Allocate(float frequency, float seconds, float amplitude, int sampleRate)
    {
        CheckAmplitudeAndRate(amplitude, sampleRate);
        if (!(frequency > 0f) || frequency >= sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"A frequency is above 0 and below half the sample rate ({sampleRate / 2} Hz).");
        if (!(seconds > 0f) || seconds > MaxSynthSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"A synthesised clip lasts above 0 and at most {MaxSynthSeconds} s.");
        return NewSamples(Math.Max(1, (int)MathF.Round(seconds * sampleRate)));
    }

    private static void CheckAmplitudeAndRate(float amplitude, int sampleRate)
    {
        if (!(amplitude is >= 0f and <= 1f))
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "An amplitude is 0..1.");
        if (sampleRate is < 1000 or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"A sample rate is 1000..{MaxSampleRate} Hz.");
    }
}
