/*
 * Checks audio clips made in three ways: read from WAV files, built from raw samples, and
 * synthesized as tones, effects and note patterns. The file tests build their bytes in memory,
 * write them to a temporary folder and load them back; the damaged files are edited copies of one
 * good WAV. The synthesis tests measure the samples directly, mostly through Peak, and look for
 * clean starts and ends, because a jump in level is heard as a click.
 */
using System.Buffers.Binary;
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("audio-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A 16-bit step is about 0.00003 of full scale, so PCM may differ by up to 1e-4, while float
    /// samples must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(WavFormat.Pcm16, 1, 48_000, false, 1e-4)]
    [InlineData(WavFormat.Pcm16, 2, 22_050, true, 1e-4)]
    [InlineData(WavFormat.Float32, 1, 44_100, true, 0.0)]
    [InlineData(WavFormat.Float32, 2, 48_000, false, 0.0)]
    public void FromWav_WrittenFile_RoundTrips(WavFormat format, int channels, int rate, bool extraChunk, double tolerance)
    {
        var samples = new float[200 * channels];
        // Neighbouring samples differ, so swapped channels or a shifted start would show; 0.9
        // stays clear of full scale.
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * 0.9f;
        var path = WriteFile("blip.wav", Wav(format, channels, rate, samples, extraChunk));

        var clip = AudioClip.FromWav(path);

        Assert.Equal("blip", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(200, clip.FrameCount);
        Assert.Equal(200f / rate, clip.Length, 6);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], tolerance);
    }

    /// <summary>
    /// Each row gives a file name, its bytes and the words the error must contain. The offsets are
    /// those of a plain WAV header: channels at 22, block size at 32, bits per sample at 34, and
    /// the data chunk from 36.
    /// </summary>
    public static TheoryData<string, byte[], string> BadWavs()
    {
        var good = Wav(WavFormat.Pcm16, 1, 48_000, new float[16]);
        var notRiff = (byte[])good.Clone();
        "RIFX"u8.CopyTo(notRiff);
        var eightBit = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(eightBit.AsSpan(34), 8);
        // The block size is lowered as well, so the header agrees with itself and the bit depth is
        // the only fault to report.
        BinaryPrimitives.WriteInt16LittleEndian(eightBit.AsSpan(32), 1);
        var threeChannels = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(threeChannels.AsSpan(22), 3);
        // Stops just before the data chunk, keeping the RIFF header and the whole format chunk.
        var noData = good[..36];
        // A 12-byte RIFF header followed by an 8-byte chunk header: a data chunk whose size stays
        // 0, with no format before it.
        var noFormat = new byte[12 + 8];
        good.AsSpan(0, 12).CopyTo(noFormat);
        "data"u8.CopyTo(noFormat.AsSpan(12));
        return new()
        {
            { "not-riff.wav", notRiff, "RIFF/WAVE header" },
            { "truncated.wav", good[..(good.Length - 10)], "truncated" },
            { "eight-bit.wav", eightBit, "8 bits" },
            { "three-channels.wav", threeChannels, "3 channels" },
            { "no-data.wav", noData, "no 'data' chunk" },
            { "no-format.wav", noFormat, "no 'fmt ' chunk" },
            { "empty.wav", [], "RIFF/WAVE header" },
        };
    }

    /// <summary>
    /// The message has to name the file, the fault and the accepted formats, so that whoever
    /// supplied the sound can put it right.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadWavs))]
    public void FromWav_BadFile_ThrowsNamingFileAndFault(string name, byte[] bytes, string fault)
    {
        var path = WriteFile(name, bytes);

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        Assert.Contains("16-bit PCM or 32-bit float", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Constructor_NonFiniteSamples_BecomeSilence()
    {
        var clip = new AudioClip("nan", [float.NaN, 0.5f, float.PositiveInfinity], 1, Rate);

        Assert.Equal([0f, 0.5f, 0f], clip.Samples.ToArray());
    }

    [Fact]
    public void SynthesizeSine_FourFortyHertz_HasItsCyclesAndPeak()
    {
        var clip = AudioClip.SynthesizeSine("a4", 440f, 1f, 0.5f);

        // A 440 Hz tone changes sign twice per cycle, about 880 times in one second. The range
        // allows for the ends, where a crossing may fall just outside the clip.
        var crossings = 0;
        var s = clip.Samples;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f != s[i] < 0f) crossings++;
        Assert.InRange(crossings, 878, 881);
        Assert.Equal(0.5f, Peak(s), 3);
        Assert.Equal(Rate, clip.FrameCount);
    }

    /// <summary>
    /// The last value is the expected peak: 0.6 where the amplitude is left to its default, 0.3
    /// where it is passed in.
    /// </summary>
    public static TheoryData<string, AudioClip, float> Effects() => new()
    {
        { "pluck", AudioClip.SynthesizePluck("pluck", 660f), 0.6f },
        { "blip", AudioClip.SynthesizeBlip("blip", 500f, 1500f), 0.6f },
        { "quiet pluck", AudioClip.SynthesizePluck("p", 220f, 0.5f, 0.3f), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void SynthesizeEffect_Default_PeaksAtAmplitudeAndEndsAtZero(string what, AudioClip clip, float amplitude)
    {
        var s = clip.Samples;

        Assert.True(Math.Abs(Peak(s) - amplitude) < 1e-4f, what);
        Assert.Equal(0f, s[0]);
        Assert.True(Math.Abs(s[^1]) < 1e-3f, $"{what} ends at {s[^1]}: it would click");
        // The span reads the clip's native memory, which lives as long as the clip.
        GC.KeepAlive(clip);
    }

    /// <summary>
    /// Four steps of 0.25 s, the second a rest. The clip must last exactly four steps so that a
    /// loop keeps time.
    /// </summary>
    [Fact]
    public void SynthesizePattern_NotesAndRests_LoopsSeamlesslyAndRestsAreSilent()
    {
        const float step = 0.25f;
        var clip = AudioClip.SynthesizePattern("tune", [60, AudioClip.Rest, 64, 67], step);
        var s = clip.Samples;
        var stepFrames = (int)(step * Rate);

        Assert.Equal(4 * stepFrames, clip.FrameCount);
        Assert.Equal(0.35f, Peak(s), 3);
        Assert.True(Peak(s[stepFrames..(2 * stepFrames)]) == 0f, "the rest step sounds");
        for (var n = 0; n < 4; n++)
        {
            // The last sample of each step must be near zero; for the fourth step this is the
            // point where the loop starts over.
            Assert.True(Math.Abs(s[(n + 1) * stepFrames - 1]) < 1e-4f, $"step {n} does not fade out: the loop would click");
            if (n != 1) Assert.True(Peak(s[(n * stepFrames)..((n + 1) * stepFrames)]) > 0.1f, $"step {n} is barely audible");
        }
        GC.KeepAlive(clip);
    }

    /// <summary>
    /// Each row breaks one argument and keeps the other at a value the sine test above uses, so the
    /// exception can only come from the broken one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(24_000f, 1f)]
    [InlineData(440f, 0f)]
    public void SynthesizeSine_OutOfRange_Throws(float frequency, float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.SynthesizeSine("bad", frequency, seconds));
    }

    /// <summary>
    /// The largest absolute sample, or 0 for an empty span. A NaN sample makes the result NaN,
    /// which fails the comparisons made with it.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var x in samples) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }
}
