/*
 * Checks that MipChain.Build lays a picture's mip levels end to end in one RGBA array, largest
 * first, halving each side down to one pixel. The tests check the array's length, then its
 * averages.
 */
using Desktop.Rendering;

namespace Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(256, 256, 9)]
    [InlineData(5, 3, 3)]        // 5×3, 2×1, 1×1
    [InlineData(1280, 720, 11)]
    public void A_picture_has_levels_down_to_one_pixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int count);
        Assert.Equal(levels, count);
        long expected = 0;
        // Sides halve rounding down but stay at least 1: 5 × 3 gives 15 + 2 + 1 = 18 pixels, or 72
        // bytes.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4L;
        Assert.Equal(expected, chain.LongLength);
    }

    [Fact]
    public void Each_pixel_of_a_level_is_the_rounded_average_of_the_four_above_it()
    {
        // 2×2: black, white, red, transparent blue.
        byte[] pixels = [0, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 255, 0];
        var chain = MipChain.Build(pixels, 2, 2, out _);
        Assert.Equal(pixels, chain[..16]);
        // Red is 510 / 4 = 127.5, rounded to 128; the transparent pixel's blue counts in full.
        Assert.Equal(new byte[] { 128, 64, 128, 191 }, chain[16..]);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_row_and_column()
    {
        // 3×1 of grey levels 30, 90, 200: the level below is 1×1 made of the first two.
        byte[] pixels = [30, 30, 30, 255, 90, 90, 90, 255, 200, 200, 200, 255];
        var chain = MipChain.Build(pixels, 3, 1, out int levels);
        Assert.Equal(2, levels);
        // The single row counts twice, giving (30 + 90) / 2 = 60.
        Assert.Equal(new byte[] { 60, 60, 60, 255 }, chain[12..]);
    }
}
