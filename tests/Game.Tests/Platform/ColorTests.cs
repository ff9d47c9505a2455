/*
 * Checks hex colour parsing: the leading # is optional, six digits mean full alpha, eight carry
 * alpha last, and a short form, bad digit or empty text returns false.
 */
using TarnuChess.Platform.Math;

namespace TarnuChess.Game.Tests.Platform;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    public void HexColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void MalformedHexIsRefused(string text) => Assert.False(Color.TryParseHex(text, out _));
}
