/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved float samples. Decode walks the
 * chunk list once, noting the format fields and the slice holding the samples, and validates them
 * only after the walk, so the two chunks may come in either order. Once the checks pass, it
 * converts the samples and hands the buffer to AudioClip.Wrap. Input it rejects ends in an
 * InvalidDataException built by Bad, with the source and the reason in its message.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Decodes RIFF WAVE data: 16-bit integer PCM or 32-bit IEEE float, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name, string source)
    {
        // The length test comes first so the slices cannot run past the end. Bytes 4 to 7, the
        // RIFF size field, are not checked; the walk is bounded by the real length instead.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(source, "it does not start with a RIFF/WAVE header");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        var sampleRate = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;

        var offset = 12;
        // Fewer than 8 leftover bytes cannot hold a chunk header, so they end the walk without an
        // error.
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            // Compared unsigned, so a size above int.MaxValue is rejected here, before the casts
            // to int below could turn it negative.
            if (size > (uint)(bytes.Length - body))
                throw Bad(source, $"the '{Ascii(id)}' chunk claims {size} bytes but only {bytes.Length - body} remain (truncated file?)");
            var chunk = bytes.Slice(body, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw Bad(source, "its 'fmt ' chunk is shorter than 16 bytes");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // Extensible headers carry the real format in the first two bytes of the sub-format GUID.
                if (format == FormatExtensible && chunk.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A slice of the input, not a copy; if the chunk repeats, the last one wins.
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }

        if (!haveFormat) throw Bad(source, "it has no 'fmt ' chunk");
        if (!haveData) throw Bad(source, "it has no 'data' chunk");
        if (channels is not (1 or 2)) throw Bad(source, $"it has {channels} channels; only mono and stereo are supported");
        if (sampleRate is < 1 or > AudioClip.MaxSampleRate) throw Bad(source, $"its sample rate {sampleRate} Hz is out of range");
        var isPcm16 = format == FormatPcm && bits == 16;
        var isFloat32 = format == FormatFloat && bits == 32;
        if (!isPcm16 && !isFloat32)
            throw Bad(source, $"its sample format is {Describe(format)} with {bits} bits");
        var bytesPerSample = bits / 8;
        // Passing this also guarantees a non-zero divisor below: only 2, 4 or 8 can get through.
        if (blockAlign != channels * bytesPerSample)
            throw Bad(source, $"its block align {blockAlign} does not match {channels} channels of {bits} bits");

        // A trailing partial frame carries no sound; drop it rather than reject the file.
        var sampleCount = data.Length / blockAlign * channels;
        // For example, 10 data bytes of 16-bit stereo give 10 / 4 = 2 whole frames, so 4 samples.
        var buffer = AudioClip.NewSamples(sampleCount);
        var samples = buffer.AsSpan(0, sampleCount);
        if (isPcm16)
        {
            // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
            for (var i = 0; i < sampleCount; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        }
        else
        {
            for (var i = 0; i < sampleCount; i++)
                samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
        }
        return AudioClip.Wrap(name, buffer, sampleCount, channels, sampleRate);
    }

    private static string Describe(ushort format) => format switch
    {
        FormatPcm => "integer PCM",
        FormatFloat => "IEEE float",
        _ => $"format tag {format}",
    };

    /// <summary>
    /// Replaces bytes outside printable ASCII with '?', so a corrupt chunk id stays readable in the
    /// error message.
    /// </summary>
    private static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    private static InvalidDataException Bad(string source, string reason) =>
        new($"'{source}' is not a usable WAV file: {reason}. Save it as a 16-bit PCM or 32-bit float WAV, mono or stereo.");
}
