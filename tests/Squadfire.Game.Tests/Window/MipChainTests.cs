using Squadfire.Engine.Raylib;

namespace Squadfire.Game.Tests.Window;

/// <summary>The mipmaps the window host makes on the CPU: sizes, layout and the averaging the software renderer uses.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(256, 64, 9)]
    [InlineData(16, 128, 8)]
    [InlineData(512, 1, 10)]
    public void A_chain_goes_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void Each_level_follows_the_one_above_it_in_the_buffer()
    {
        // 8x2: 8x2, 4x1, 2x1, 1x1 texels.
        var top = new byte[8 * 2 * 4];
        for (int i = 0; i < top.Length; i++) top[i] = (byte)(i * 7);
        var chain = MipChain.Build(top, 8, 2, out int levels);
        Assert.Equal(4, levels);
        Assert.Equal((16 + 4 + 2 + 1) * 4, chain.Length);
        Assert.Equal(top, chain[..top.Length]);
        // The last level is the average of everything, so a uniform picture stays uniform all the way down.
        var grey = Enumerable.Repeat((byte)93, 8 * 2 * 4).ToArray();
        Assert.All(MipChain.Build(grey, 8, 2, out _), b => Assert.Equal(93, b));
    }

    [Theory]
    // Pairs are averaged rounding half up, then the two pair averages.
    [InlineData(157, 7, 84, 54, 76)]
    [InlineData(99, 80, 157, 150, 122)]
    [InlineData(140, 204, 245, 229, 205)]
    [InlineData(0, 1, 0, 1, 1)]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(255, 255, 255, 255, 255)]
    public void A_texel_of_the_next_level_averages_its_two_by_two_block(int a, int b, int c, int d, int expected)
    {
        // 2x2 texels; every channel carries the same four values.
        var top = new byte[16];
        int[] values = [a, b, c, d];
        for (int texel = 0; texel < 4; texel++)
            for (int ch = 0; ch < 4; ch++)
                top[texel * 4 + ch] = (byte)values[texel];
        var chain = MipChain.Build(top, 2, 2, out _);
        Assert.Equal(Enumerable.Repeat((byte)expected, 4), chain[16..20]);
    }

    [Fact]
    public void A_side_of_one_texel_averages_along_the_other_side_only()
    {
        // 4x1 red ramp: 10, 20, 31, 41 -> 15, 36 (halves rounded up) -> 26.
        byte[] top = [10, 0, 0, 255, 20, 0, 0, 255, 31, 0, 0, 255, 41, 0, 0, 255];
        var chain = MipChain.Build(top, 4, 1, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(new byte[] { 15, 0, 0, 255, 36, 0, 0, 255 }, chain[16..24]);
        Assert.Equal(new byte[] { 26, 0, 0, 255 }, chain[24..28]);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
}
