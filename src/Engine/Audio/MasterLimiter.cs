namespace Engine.Audio;

/// <summary>
/// The master bus's peak limiter: leaves a mix that stays under <see cref="Ceiling"/> untouched, and turns down one
/// that would go over it (a burst of overlapping one-shots) instead of letting it clip. It sees a whole block before
/// writing it, so the gain is already down when the block's loudest sample comes; it then recovers with a release
/// of <see cref="ReleaseSeconds"/>. A soft knee above <see cref="Knee"/> catches what gets past the gain ramp, so
/// no sample reaches full scale.
/// </summary>
internal struct MasterLimiter
{
    /// <summary>The level the limiter holds peaks to: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Where the soft knee starts; the knee bends everything above it toward <see cref="Limit"/>.</summary>
    public const float Knee = 0.93f;

    /// <summary>What the soft knee tends to: just under full scale, which no sample reaches.</summary>
    public const float Limit = 0.999f;

    public const double ReleaseSeconds = 0.25;

    // Frames over which a drop of gain is ramped in at the start of a block, so the drop itself never clicks.
    private const int AttackFrames = 48;

    private float gain;
    private float release;

    public MasterLimiter(int sampleRate)
    {
        gain = 1f;
        release = (float)(1.0 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate)));
    }

    /// <summary>The gain applied at the end of the last block (1 when nothing is being limited).</summary>
    public readonly float Gain => gain;

    /// <summary>Limits one block of interleaved stereo in place.</summary>
    public void Process(Span<float> block)
    {
        var peak = 0f;
        for (var i = 0; i < block.Length; i++) peak = MathF.Max(peak, MathF.Abs(block[i]));
        var target = peak > Ceiling ? Ceiling / peak : 1f;
        if (target >= 1f && gain >= 1f) return;
        var frames = block.Length / 2;
        var g = gain;
        if (target < g)
        {
            // Ramp down over the first frames, then hold for the rest of the block.
            var ramp = Math.Min(AttackFrames, frames);
            var step = (target - g) / ramp;
            for (var f = 0; f < frames; f++)
            {
                if (f < ramp) g += step;
                else g = target;
                Apply(block, f, g);
            }
        }
        else
        {
            // Recover toward 1, but never above what this block allows.
            for (var f = 0; f < frames; f++)
            {
                g = MathF.Min(target, g + (1f - g) * release);
                Apply(block, f, g);
            }
            if (g > 0.9999f) g = 1f;
        }
        gain = g;
    }

    private static void Apply(Span<float> block, int frame, float g)
    {
        block[2 * frame] = SoftKnee(block[2 * frame] * g);
        block[2 * frame + 1] = SoftKnee(block[2 * frame + 1] * g);
    }

    private static float SoftKnee(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var over = (a - Knee) / (Limit - Knee);
        return MathF.CopySign(Knee + (Limit - Knee) * MathF.Tanh(over), x);
    }
}
