/*
 * Turns audio behaviour into numbers that tests can compare. Sources are built on a mixer, Render
 * pulls interleaved stereo floats from it without any device, and the measuring helpers reduce
 * that buffer to a level or a frame count. Clips and WAV bytes are made in memory, so no audio
 * files are needed. The helpers keep no state, but each Render call moves the mixer's playback
 * forward.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Renders and measures mixer output, and builds clips and WAV bytes for the audio tests.</summary>
public static class AudioTestKit
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static float[] Render(AudioMixer mixer, float seconds)
    {
        // Rounds to whole frames before doubling, so the length is always even, as the mixer
        // requires. Rounding also keeps a request such as 10f / Rate at 10 frames, where
        // truncating could lose one.
        var buffer = new float[(int)MathF.Round(seconds * mixer.SampleRate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    /// <summary>RMS of the left channel over frames [<paramref name="fromFrame"/>, end).</summary>
    public static double LeftRms(float[] stereo, int fromFrame = 0)
    {
        var sum = 0.0;
        var n = 0;
        // Steps over the right samples and counts frames in n. If fromFrame is at or past the end,
        // n stays 0 and the result is NaN.
        for (var i = fromFrame * 2; i < stereo.Length; i += 2, n++) sum += (double)stereo[i] * stereo[i];
        return Math.Sqrt(sum / n);
    }

    /// <summary>
    /// For amplitude ratios, not power: 0.1 gives -20, and 0 gives negative infinity.
    /// </summary>
    public static double Db(double ratio) => 20.0 * Math.Log10(ratio);

    /// <summary>Frames whose left sample is not exactly zero.</summary>
    public static int SoundingFrames(float[] stereo)
    {
        var n = 0;
        for (var i = 0; i < stereo.Length; i += 2)
            if (stereo[i] != 0f) n++;
        return n;
    }

    /// <summary>A constant-level mono clip: its level in the output is exactly volume × gain, which makes sums easy to check.</summary>
    public static AudioClip Dc(float level, float seconds, int sampleRate = Rate)
    {
        var samples = new float[(int)MathF.Round(seconds * sampleRate)];
        Array.Fill(samples, level);
        return new AudioClip("dc", samples, 1, sampleRate);
    }

    /// <summary>
    /// The source is returned stopped, so callers can still change its settings before calling
    /// Play.
    /// </summary>
    public static AudioSourceCore Source(AudioMixer mixer, AudioClip clip, MixerGroup? group = null, bool loop = false)
    {
        var source = new AudioSourceCore(mixer) { Clip = clip, OutputGroup = group, Loop = loop };
        return source;
    }

    public enum WavFormat
    {
        Pcm16,
        Float32,
    }

    /// <summary>A minimal RIFF/WAVE file; <paramref name="extraChunk"/> adds an odd-sized chunk before the data to test padding.</summary>
    public static byte[] Wav(WavFormat format, int channels, int sampleRate, ReadOnlySpan<float> samples, bool extraChunk = false)
    {
        var bytesPerSample = format == WavFormat.Pcm16 ? 2 : 4;
        var dataBytes = samples.Length * bytesPerSample;
        // An 8-byte chunk header, 3 bytes of content and 1 padding byte, because RIFF chunks start
        // on even offsets.
        var extra = extraChunk ? 8 + 3 + 1 : 0;
        var bytes = new byte[12 + 24 + extra + 8 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the tag and the size field itself, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format tag 1 is integer PCM and 3 is IEEE float.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)(format == WavFormat.Pcm16 ? 1 : 3));
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)(bytesPerSample * 8));
        var at = 36;
        if (extraChunk)
        {
            "LIST"u8.CopyTo(s[at..]);
            // Declares 3 bytes although the chunk takes up 4, so a reader that ignores the padding
            // looks for the data chunk one byte too early.
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 3);
            at += 12;
        }
        "data"u8.CopyTo(s[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], dataBytes);
        at += 8;
        // Samples are written in the order given, so for several channels the caller passes them
        // already interleaved.
        for (var i = 0; i < samples.Length; i++)
        {
            // 16-bit samples are scaled by 32767 and clamped, so 1 becomes 32767, -1 becomes
            // -32767 and -1.5 stops at -32768. Float samples are stored as they are, even outside
            // -1 to 1.
            if (format == WavFormat.Pcm16)
                BinaryPrimitives.WriteInt16LittleEndian(s[(at + i * 2)..], (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767));
            else
                BinaryPrimitives.WriteSingleLittleEndian(s[(at + i * 4)..], samples[i]);
        }
        return bytes;
    }
}
