using StbImageSharp;

namespace Game.Tests.Shell;

/// <summary>A PNG file (the game's screenshots) as RGBA pixels, read by the engine's image library.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row from the top, each 0xRRGGBBAA.</summary>
    public uint[] Pixels { get; }

    public int DistinctColours => Pixels.Distinct().Count();

    public static PngImage Read(string path)
    {
        ImageResult image;
        try { image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"{path} is not a readable PNG file: {e.Message.Trim('\0')}", e); }
        var data = image.Data;
        var pixels = new uint[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (uint)data[4 * i] << 24 | (uint)data[4 * i + 1] << 16 | (uint)data[4 * i + 2] << 8 | data[4 * i + 3];
        return new PngImage(image.Width, image.Height, pixels);
    }
}
