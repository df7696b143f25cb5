/*
 * Checks that textures load from PNG data, fail clearly on bad data and keep edited pixels. Most
 * tests turn the byte pattern from Gradient into a PNG with PngWriter, hand it to Texture.LoadPng
 * through a stream or a temporary file, and compare the pixels or the exception with what the
 * pattern's formula predicts. The damaged inputs start from that same valid image and change a few
 * bytes, so the message can be tied to one kind of damage. The last test needs no PNG and follows
 * an edit through SetPixel, Apply and GetPixel.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    // 3 × 6 pixels: row r (from the top), column c has RGB (40 r + 10 c, 200 − 30 r, 7 c + r) and alpha 255 − 20 r.
    private static byte[] Gradient(int channels, int width = 3, int height = 6)
    {
        // The largest values still fit a byte at the default size: row 5, column 2 gives red 40 *
        // 5 + 10 * 2 = 220. A larger image would wrap in the casts below.
        var bytes = new byte[width * height * channels];
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                // Rows are packed without padding: with four channels, row 2, column 1 starts at
                // byte (2 * 3 + 1) * 4 = 28.
                var i = (r * width + c) * channels;
                bytes[i] = (byte)(40 * r + 10 * c);
                bytes[i + 1] = (byte)(200 - 30 * r);
                bytes[i + 2] = (byte)(7 * c + r);
                if (channels == 4) bytes[i + 3] = (byte)(255 - 20 * r);
            }
        return bytes;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void LoadPng_EveryRowFilter_ReadsPixelsWithRowZeroAtTheBottom(int channels)
    {
        const int width = 3, height = 6;
        var png = PngWriter.Encode(width, height, channels, Gradient(channels));
        using var stream = new MemoryStream(png);

        var texture = Texture.LoadPng(stream, "gradient");

        Assert.Equal((width, height), (texture.Width, texture.Height));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The pattern counts rows from the top but GetPixel counts from the bottom, so y =
                // 0 must match file row 5.
                var fileRow = height - 1 - y;
                var expected = new Color((40 * fileRow + 10 * x) / 255f, (200 - 30 * fileRow) / 255f, (7 * x + fileRow) / 255f,
                    channels == 4 ? (255 - 20 * fileRow) / 255f : 1f);
                Assert.Equal(expected, texture.GetPixel(x, y));
            }
    }

    [Fact]
    public void LoadPng_File_NamesTheTextureAfterIt()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tex-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, PngWriter.Encode(3, 6, 4, Gradient(4)));
        try
        {
            var texture = Texture.LoadPng(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), texture.Name);
            // Pixel (0, 5) is the top left of the file, where the pattern's green is 200 - 30 * 0.
            Assert.Equal(200 / 255f, texture.GetPixel(0, 5).G, 4);
        }
        finally { File.Delete(path); }
    }

    public static TheoryData<byte[], string> BrokenPngs()
    {
        var whole = PngWriter.Encode(3, 6, 4, Gradient(4));
        // A copy keeps the valid bytes intact for the truncated case below.
        var corrupt = (byte[])whole.Clone();
        // The signature takes 8 bytes, the header chunk 25 and the next chunk's length and type 8,
        // so that chunk's data starts at 41.
        corrupt.AsSpan(41, 20).Fill(0xFF); // inside the compressed pixels
        return new()
        {
            { [1, 2, 3, 4, 5, 6, 7, 8], "not a PNG file" },
            { [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], "not a readable PNG image" },
            { whole[..(whole.Length / 2)], "not a readable PNG image" },
            { corrupt, "not a readable PNG image" },
            { [], "not a PNG file" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenPngs))]
    public void LoadPng_BrokenFile_ThrowsInvalidDataNamingIt(byte[] bytes, string expected)
    {
        using var stream = new MemoryStream(bytes);
        var e = Assert.Throws<InvalidDataException>(() => Texture.LoadPng(stream, "broken"));
        Assert.Contains("'broken'", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    // A header may claim any size; its pixels would be allocated before the data is found to be short.
    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(16_385, 1)]
    [InlineData(1, 16_385)]
    [InlineData(9_000, 9_000)]
    public void LoadPng_HeaderClaimsHugeSize_ThrowsInvalidDataNamingIt(int width, int height)
    {
        var png = PngWriter.Encode(3, 6, 4, Gradient(4));
        // Width follows the 8-byte signature and the header chunk's 4-byte length and 4-byte type;
        // height is the next big-endian integer, at 20. The 9,000 × 9,000 case has sides below
        // 16,385, so there it is the area that must be refused.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        using var stream = new MemoryStream(png);

        var e = Assert.Throws<InvalidDataException>(() => Texture.LoadPng(stream, "huge"));

        Assert.Contains("'huge'", e.Message, StringComparison.Ordinal);
        Assert.Contains($"{width} × {height}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SetPixel_ThenApply_ReadsBackAndBumpsTheVersion()
    {
        var texture = new Texture(4, 2, Color.Black);
        var version = texture.Version;

        texture.SetPixel(3, 1, new Color(1, 0.5f, 0, 1));
        texture.Apply();

        // Channels are stored in bytes: 0.5 * 255 = 127.5 is expected back as 128 / 255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), texture.GetPixel(3, 1));
        Assert.Equal(Color.Black, texture.GetPixel(0, 0));
        Assert.True(texture.Version > version);
        // Valid columns of a texture 4 wide are 0 to 3, so 4 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(4, 0, Color.White));
    }
}
