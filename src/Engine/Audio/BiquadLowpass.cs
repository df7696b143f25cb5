namespace Engine.Audio;

/// <summary>
/// Two-pole low-pass (the RBJ cookbook biquad, Q = 1/√2, i.e. Butterworth) for a stereo stream, in transposed
/// direct form II. Coefficients and state are doubles: at a 10 Hz cutoff single precision drifts audibly.
/// </summary>
internal struct BiquadLowpass
{
    private const double Q = 0.70710678118654752;

    private double b0, b1, b2, a1, a2;
    private double l1, l2, r1, r2;

    public void SetCutoff(double hz, double sampleRate)
    {
        var w0 = 2.0 * Math.PI * hz / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * Q);
        var a0 = 1.0 + alpha;
        b0 = (1.0 - cos) / 2.0 / a0;
        b1 = (1.0 - cos) / a0;
        b2 = b0;
        a1 = -2.0 * cos / a0;
        a2 = (1.0 - alpha) / a0;
    }

    /// <summary>Filters <paramref name="frames"/> interleaved stereo frames of <paramref name="buffer"/> in place, from <paramref name="start"/>.</summary>
    public void Process(float[] buffer, int start, int frames)
    {
        var end = (start + frames) * 2;
        for (var i = start * 2; i < end; i += 2)
        {
            double x = buffer[i];
            var y = b0 * x + l1;
            l1 = b1 * x - a1 * y + l2;
            l2 = b2 * x - a2 * y;
            buffer[i] = (float)y;

            x = buffer[i + 1];
            y = b0 * x + r1;
            r1 = b1 * x - a1 * y + r2;
            r2 = b2 * x - a2 * y;
            buffer[i + 1] = (float)y;
        }
    }

    /// <summary>True when nothing rings in the filter: a silent input leaves a silent output.</summary>
    public readonly bool IsAtRest => l1 == 0 && l2 == 0 && r1 == 0 && r2 == 0;

    /// <summary>Zeroes state that has decayed below hearing, before it becomes slow subnormal arithmetic.</summary>
    public void FlushTiny()
    {
        const double tiny = 1e-18;
        if (Math.Abs(l1) < tiny) l1 = 0;
        if (Math.Abs(l2) < tiny) l2 = 0;
        if (Math.Abs(r1) < tiny) r1 = 0;
        if (Math.Abs(r2) < tiny) r2 = 0;
    }
}
