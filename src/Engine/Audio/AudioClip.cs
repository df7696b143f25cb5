namespace Engine.Audio;

/// <summary>
/// Immutable sampled sound: mono or stereo float samples (interleaved for stereo, nominally −1..1) at a sample
/// rate of its own. The mixer resamples it to its output rate, so any rate plays at the right speed.
/// </summary>
public sealed partial class AudioClip
{
    public const int MaxSampleRate = 384_000;

    // Native, not a managed array: a music loop is megabytes of floats, which on the large-object heap spent a full
    // collection's budget at start. A voice playing the clip holds the clip, so the memory outlives every voice.
    private readonly NativeBuffer<float> samples;
    private readonly int sampleCount;

    /// <summary>Copies <paramref name="interleaved"/> into a new clip.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
        : this(name, Copy(interleaved), interleaved.Length, channels, sampleRate)
    {
    }

    // Takes ownership of the buffer: decoders and synthesisers fill it and hand it over without a copy.
    private AudioClip(string name, NativeBuffer<float> samples, int count, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        if (sampleRate is < 1 or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"A sample rate is 1..{MaxSampleRate} Hz.");
        if (count % channels != 0)
            throw new ArgumentException($"A stereo clip needs an even number of samples; '{name}' has {count}.", nameof(samples));
        var span = samples.AsSpan(0, count);
        for (var i = 0; i < span.Length; i++)
        {
            // One NaN would poison the mix and the filter state for good.
            if (!float.IsFinite(span[i])) span[i] = 0f;
        }
        Name = name;
        this.samples = samples;
        sampleCount = count;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private static NativeBuffer<float> Copy(ReadOnlySpan<float> interleaved)
    {
        var buffer = new NativeBuffer<float>(interleaved.Length);
        interleaved.CopyTo(buffer.AsSpan(0, interleaved.Length));
        return buffer;
    }

    /// <summary>A zeroed buffer of <paramref name="count"/> samples for a decoder or synthesiser to fill and <see cref="Wrap"/>.</summary>
    internal static NativeBuffer<float> NewSamples(int count) => new(count);

    internal static AudioClip Wrap(string name, NativeBuffer<float> samples, int count, int channels, int sampleRate) =>
        new(name, samples, count, channels, sampleRate);

    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount => sampleCount / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The interleaved samples; valid while the clip is reachable (keep the clip, not just the span).</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, sampleCount);

    /// <summary>
    /// Reads a 16-bit PCM or 32-bit float WAV file, mono or stereo. The clip is named after the file.
    /// Throws <see cref="InvalidDataException"/> naming the file when it is not such a WAV.
    /// </summary>
    public static unsafe AudioClip FromWav(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Read into native memory: a music file is a megabyte or more, read once and dropped, which as a managed
        // array would be a large-object allocation (and its collection) for nothing.
        using var file = Storage.OutsideFile.Open(path);
        var length = file.Length;
        if (length > Array.MaxLength) throw new IOException($"'{path}' is too large to be a sound ({length} bytes).");
        var bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1L, length));
        try
        {
            var buffer = new Span<byte>(bytes, (int)length);
            var read = file.Read(buffer, 0);
            return WavDecoder.Decode(buffer[..read], Path.GetFileNameWithoutExtension(path), path);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(bytes); }
    }

    /// <summary>Decodes WAV bytes already in memory; <paramref name="name"/> names the clip and any error.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return WavDecoder.Decode(wav, name, name);
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
