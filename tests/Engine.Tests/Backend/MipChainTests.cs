/*
 * Checks the mip chain's layout and averaging: the levels lie in one array without gaps, largest
 * first.
 */
using Engine.Backend;

namespace Engine.Tests.Backend;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(4, 4, 1, 3)]
    [InlineData(5, 3, 2, 3)]
    [InlineData(256, 1, 4, 9)]
    [InlineData(1, 1, 4, 1)]
    public void Build_AnySize_HalvesDownToOnePixelAsTheUploadReadsIt(int width, int height, int channels, int levels)
    {
        var data = MipChain.Build(new byte[width * height * channels], width, height, channels, out var count);

        Assert.Equal(levels, count);
        var expected = 0;
        // Odd sizes round down and no side falls below 1: 5 × 3 with two channels gives 30 + 4 + 2
        // = 36 bytes.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * channels;
        Assert.Equal(expected, data.Length);
    }

    [Fact]
    public void Build_TwoByTwo_AveragesEachChannelIntoTheLastLevel()
    {
        // Two RGBA pixels per row: the channels' means are 25, 100, 175 and 255.
        byte[] pixels = [0, 80, 160, 255, 100, 120, 190, 255, 0, 100, 170, 255, 0, 100, 180, 255];

        var data = MipChain.Build(pixels, 2, 2, 4, out var count);

        Assert.Equal(2, count);
        // The source pixels come first, unchanged, followed by the single averaged pixel.
        Assert.Equal(pixels, data[..16]);
        Assert.Equal([25, 100, 175, 255], data[16..]);
    }
}
