using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG files through StbImageSharp (managed, so it works headless) into a <see cref="Texture"/> with its bottom
/// row first. A file that is not a whole PNG gives an <see cref="InvalidDataException"/> naming it.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture Decode(Stream stream, string name)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var bytes = buffer.ToArray();
        // The decoder reads other formats too; a texture file named .png must be one.
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException($"'{name}' is not a PNG file (bad signature).");

        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // The library's reason is a short code ("bad zlib header") and may come back empty.
            var reason = e.Message.Trim('\0', ' ');
            throw new InvalidDataException($"'{name}' is not a readable PNG image: {(reason.Length > 0 ? reason : "it is cut short or corrupt")}.", e);
        }
        return Texture.AdoptRgbaTopDown(image.Width, image.Height, image.Data);
    }
}
