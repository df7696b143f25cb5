using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG files through StbImageSharp (managed, so it works headless) into a <see cref="Texture"/> with its bottom
/// row first. A file that is not a whole PNG, or one too large to hold, gives an <see cref="InvalidDataException"/> naming it.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static unsafe Texture Decode(Stream stream, string name)
    {
        // The decoder reads other formats too; a texture file named .png must be one.
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            stream = copy;
        }
        var start = stream.Position;
        Span<byte> head = stackalloc byte[8];
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < Signature.Length || !head.SequenceEqual(Signature))
            throw new InvalidDataException($"'{name}' is not a PNG file (bad signature).");
        RefuseHuge(stream, name);
        stream.Position = start;

        // The library's low-level call, not its ImageResult: that copies the pixels into a managed array, a
        // large-object allocation for any icon of 128 × 128 or more. Its result is AllocHGlobal memory.
        int width, height, components;
        byte* pixels;
        try { pixels = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &width, &height, &components, (int)ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            throw Unreadable(name, e.Message, e);
        }
        if (pixels == null) throw Unreadable(name, StbImage.stbi__g_failure_reason ?? "", null);
        try { return Texture.FromRgbaTopDown(width, height, new ReadOnlySpan<byte>(pixels, checked(width * height * 4))); }
        finally { Marshal.FreeHGlobal((IntPtr)pixels); }
    }

    // The header alone can claim any size, and the decoder allocates the whole picture before it finds the data
    // short: a bound keeps one bad file from taking gigabytes. 256 MiB of RGBA is far past any texture the game uses.
    private const int MaxSide = 16384;
    private const long MaxPixels = 256L * 1024 * 1024 / 4;

    // The library's own header read gives no size for a picture it deems too large, so the first chunk, which a PNG
    // requires to be IHDR, is read here: its first two fields are the width and height, big-endian.
    private static void RefuseHuge(Stream stream, string name)
    {
        Span<byte> header = stackalloc byte[16];
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[4..8].SequenceEqual("IHDR"u8)) return; // the decode says why
        long width = BinaryPrimitives.ReadUInt32BigEndian(header[8..]), height = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
        if (width > MaxSide || height > MaxSide || width * height > MaxPixels)
            throw new InvalidDataException($"'{name}' is too large a PNG image: {width} × {height} pixels (at most {MaxSide} on a side and {MaxPixels / (1024 * 1024)} Mi pixels).");
    }

    private static InvalidDataException Unreadable(string name, string reason, Exception? inner)
    {
        // The library's reason is a short code ("bad zlib header") and may come back empty.
        reason = reason.Trim('\0', ' ');
        return new InvalidDataException($"'{name}' is not a readable PNG image: {(reason.Length > 0 ? reason : "it is cut short or corrupt")}.", inner);
    }
}
