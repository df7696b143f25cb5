namespace Engine.Audio;

public sealed partial class AudioMixer
{
    /// <summary>
    /// Mixes the next <c>interleavedStereo.Length / 2</c> frames of every playing voice into
    /// <paramref name="interleavedStereo"/> (left, right, left, ...), overwriting it, and moves playback on by that
    /// much. A mix that would pass −1 dBFS is turned down by the master limiter instead of clipping. Allocates
    /// nothing; main thread only.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0)
            throw new ArgumentException($"Interleaved stereo needs an even number of samples; got {interleavedStereo.Length}.", nameof(interleavedStereo));
        for (var offset = 0; offset < interleavedStereo.Length; offset += BlockFrames * 2)
        {
            var frames = Math.Min(BlockFrames, (interleavedStereo.Length - offset) / 2);
            RenderBlock(interleavedStereo.Slice(offset, frames * 2), frames);
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        foreach (var g in groups) g.Clear(frames);
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active && !v.Paused) MixVoice(ref v, frames);
        }
        output.Clear();
        for (var g = groups.Length - 1; g > 0; g--) groups[g].MixInto(groups[g].Parent!.Buffer, frames);
        Master.MixInto(output, frames);
        limiter.Process(output);
    }

    private void MixVoice(ref Voice v, int frames)
    {
        var owner = v.Owner!;
        var clip = v.Clip!;
        var destination = (owner.OutputGroup ?? Master).Buffer;
        var target = v.Releasing ? 0f : owner.Volume * v.VolumeScale;
        if (v.Fresh)
        {
            v.LastGain = target;
            v.Fresh = false;
        }
        // Ramp from the last block's gain, so volume changes and stops never step mid-wave.
        var gain = v.LastGain;
        var slope = (target - gain) / frames;
        var step = Increment(in v);
        var loop = Loops(in v);
        var samples = clip.Samples;
        var n = clip.FrameCount;
        var stereo = clip.Channels == 2;
        var position = v.Position;
        var ended = false;
        for (var f = 0; f < frames; f++)
        {
            if (position >= n)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                position %= n;
            }
            var i0 = (int)position;
            var frac = (float)(position - i0);
            // Past the last frame a loop reads its start and a one-shot reads silence.
            var i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : -1;
            gain += slope;
            if (stereo)
            {
                var l0 = samples[2 * i0];
                var r0 = samples[2 * i0 + 1];
                var l1 = i1 >= 0 ? samples[2 * i1] : 0f;
                var r1 = i1 >= 0 ? samples[2 * i1 + 1] : 0f;
                destination[2 * f] += (l0 + (l1 - l0) * frac) * gain;
                destination[2 * f + 1] += (r0 + (r1 - r0) * frac) * gain;
            }
            else
            {
                var s0 = samples[i0];
                var s1 = i1 >= 0 ? samples[i1] : 0f;
                var s = (s0 + (s1 - s0) * frac) * gain;
                destination[2 * f] += s;
                destination[2 * f + 1] += s;
            }
            position += step;
        }
        v.Position = loop && position >= n ? position % n : position;
        v.LastGain = target;
        if (v.Releasing || ended || (!loop && position >= n)) Free(ref v);
        // The samples are the clip's native memory, freed with the clip: hold it until they have been read.
        GC.KeepAlive(clip);
    }
}
