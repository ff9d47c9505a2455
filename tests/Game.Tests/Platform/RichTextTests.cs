/*
 * Checks how RichTextParser splits tagged text into runs of one colour and size, and how Text
 * caches that result behind a version number. Describe flattens the runs to a string so that each
 * case can be written as one line of expected output.
 */
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Platform;

public sealed class RichTextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>
    /// Runs are joined with a bar, each as text, RRGGBBAA colour and size.
    /// </summary>
    private static string Describe(TextRun[] runs) =>
        string.Join("|", runs.Select(r => $"{r.Text}:{Hex(r.Color)}:{r.Size}"));

    /// <summary>
    /// Rounds before the cast, since a channel stored as a fraction of 255 may come back slightly
    /// low and truncation would lose one.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    /// <summary>
    /// A closing tag returns to the enclosing style, and an unclosed one lasts to the end. Unknown
    /// tags, bad values and stray closing tags stay as visible text, and empty input still yields
    /// one empty run.
    /// </summary>
    [Theory]
    [InlineData("PLAIN", "PLAIN:FFFFFFFF:20")]
    [InlineData("A <color=#00E573>WIN</color> B", "A :FFFFFFFF:20|WIN:00E573FF:20| B:FFFFFFFF:20")]
    [InlineData("<color=#FF2D2DFF>ERR</color>", "ERR:FF2D2DFF:20")]
    [InlineData("<size=35><color=orange>BIG</color></size>\nsmall", "BIG:FFA500FF:35|\nsmall:FFFFFFFF:20")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a:FF0000FF:20|b:0000FFFF:20|c:FF0000FF:20")]
    [InlineData("open <color=red>to the end", "open :FFFFFFFF:20|to the end:FF0000FF:20")]
    [InlineData("1 < 2 and <notatag> </color>", "1 < 2 and <notatag> </color>:FFFFFFFF:20")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>:FFFFFFFF:20")]
    [InlineData("<size=abc>x", "<size=abc>x:FFFFFFFF:20")]
    [InlineData("", ":FFFFFFFF:20")]
    public void TagsSplitTextIntoRuns(string text, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(text, Base, 20f)));

    [Fact]
    public void TextParsesOnlyWhenItChanges()
    {
        var t = new Text { Content = "<color=red>A</color>B", FontSize = 20f };
        var first = t.Runs.ToArray();
        int version = t.Version;
        // An equal string must not raise the version, even though the property is set again.
        t.Content = "<color=red>A</color>B";
        Assert.Equal(version, t.Version);
        Assert.Equal("AB", t.PlainText);
        Assert.Equal(first, t.Runs.ToArray());
        // Switching tags off must change the plain text without the content being set again.
        t.RichText = false;
        Assert.Equal("<color=red>A</color>B", t.PlainText);
    }
}
