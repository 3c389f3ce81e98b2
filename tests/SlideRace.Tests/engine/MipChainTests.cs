/*
 * Checks MipChain.Build, which returns all levels in one array, largest first, with channels
 * interleaved.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class MipChainTests
{
    /// <summary>
    /// Sizes halve rounding down but stay at least 1: 5 × 3, 2 × 1, 1 × 1 makes three levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 64, 7)]
    [InlineData(2048, 1024, 12)]
    public void TheChainGoesDownToOnePixel(int width, int height, int levels)
    {
        var pixels = new byte[width * height * 2];
        var chain = MipChain.Build(pixels, width, height, 2, out int made);

        Assert.Equal(levels, made);
        long expected = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 2;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void EachLevelIsTheRoundedAverageOfTheOneAbove()
    {
        // 4 × 2, one channel: two 2 × 2 blocks, then their average.
        byte[] pixels = { 0, 10, 200, 200, 20, 31, 100, 0 };
        var chain = MipChain.Build(pixels, 4, 2, 1, out int levels);

        Assert.Equal(3, levels);
        Assert.Equal(pixels, chain[..8]);
        // The left block gives 61 / 4 = 15.25, rounded to 15, and the right one 500 / 4 = 125;
        // these average to 70.
        Assert.Equal(new byte[] { 15, 125 }, chain[8..10]);
        Assert.Equal(70, chain[10]);
    }

    [Fact]
    public void ChannelsAreAveragedApart()
    {
        // 2 × 1, grey and alpha: white everywhere, the alpha from 0 to 255.
        byte[] pixels = { 255, 0, 255, 255 };
        var chain = MipChain.Build(pixels, 2, 1, 2, out _);
        // Level 0 takes four bytes; alpha is 127.5, rounded up.
        Assert.Equal(new byte[] { 255, 128 }, chain[4..]);
    }

    /// <summary>
    /// 2 × 2 with one channel needs four bytes, one more than given.
    /// </summary>
    [Fact]
    public void TooFewPixelsAreRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[3], 2, 2, 1, out _));
}
