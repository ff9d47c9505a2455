/*
 * Checks the height the estimating measurer gives for parsed rich text, with wrapping, line breaks
 * and size tags.
 */
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Platform;

public sealed class TextMeasureTests
{
    // At size 10 a character is 5 wide and a line 12 tall.
    [Theory]
    [InlineData("", 100f, true, 0f)]
    [InlineData("one line", 100f, true, 12f)]
    [InlineData("aaaa bbbb cccc", 50f, true, 24f)]
    [InlineData("aaaa bbbb cccc", 50f, false, 12f)]
    [InlineData("aaaa\nbbbb\n\ncccc", 100f, true, 48f)]
    [InlineData("<size=20>BIG</size>\nsmall", 100f, true, 36f)]
    public void The_estimate_counts_lines_of_wrapped_words_and_line_breaks(string text, float width, bool wrap, float height)
    {
        // At base size 10, "aaaa bbbb" is 45 wide and fits 50, while all 14 characters need 70 and
        // wrap to two lines.
        var runs = RichTextParser.Parse(text, Color.White, 10f);
        Assert.Equal(height, new EstimatedTextMeasurer().PreferredHeight(runs, width, wrap, 1f), 3);
    }
}
