/*
 * Checks the packed mip chain that MipChain.Build returns: how many levels it has, how long it is,
 * and how colour and alpha are averaged from one level to the next. Levels lie one after another,
 * largest first, so the tests slice them out by byte offset.
 */
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Tests.Platform;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(512, 512, 10)]
    [InlineData(5, 3, 3)] // 5×3, 2×1, 1×1
    [InlineData(1, 64, 7)] // a column stays one pixel wide
    [InlineData(1, 1, 1)]
    public void The_chain_halves_to_one_pixel_and_holds_every_level(int width, int height, int expectedLevels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, 4, out int levels);

        Assert.Equal(expectedLevels, levels);
        int bytes = 0;
        // Each side halves rounding down but stops at 1, so 5×3 gives 60 + 8 + 4 = 72 bytes.
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Colours_are_averaged_by_alpha_so_a_shape_on_transparency_keeps_its_colour()
    {
        // One opaque red pixel among three transparent black ones.
        byte[] rgba = [200, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

        var chain = MipChain.Build(rgba, 2, 2, 4, out _);

        Assert.Equal(rgba, chain[..16]);
        // A plain average would darken red to 50; weighted by alpha it stays 200, while alpha
        // becomes 255 / 4 = 63.75, rounded to 64.
        Assert.Equal([200, 0, 0, 64], chain[16..]);
    }

    [Fact]
    public void Grey_alpha_levels_average_the_coverage()
    {
        // A 4×2 font-atlas strip: full, empty, half, half coverage in white.
        byte[] ga = [255, 255, 255, 0, 255, 128, 255, 128, 255, 255, 255, 0, 255, 128, 255, 128];

        var chain = MipChain.Build(ga, 4, 2, 2, out int levels);

        Assert.Equal(3, levels);
        // The left 2×2 block covers 255, 0, 255, 0, which averages 127.5 and rounds to 128.
        Assert.Equal([255, 128, 255, 128], chain[16..20]);
        Assert.Equal([255, 128], chain[20..22]);
    }
}
