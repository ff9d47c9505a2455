/*
 * Checks how TextLayout breaks, scales and places text, using the glyph widths of the font that
 * RealFont supplies. Tests lay out a text through Lay, then read back the widths, the scale and
 * the glyph positions that the layout reports. Where a break must fall at a given glyph, the box
 * width is computed with Width plus a pixel or two, so the expectation follows the font and not
 * fixed numbers. Lines rebuilds the text of the lines from the glyphs alone.
 */
using TarnuChess.Desktop.Rendering;
using TarnuChess.Desktop.Ui;

namespace TarnuChess.Desktop.Tests.Ui;

/// <summary>Wrapping and best fit, measured in the font the window draws with.</summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// The values fit nine anchors numbered row by row, three to a row: 4 is row 1, column 1 and 8
    /// is row 2, column 2, counting from zero.
    /// </summary>
    private const int TopLeft = 0, MiddleCenter = 4, LowerRight = 8;

    private static TextLayout Lay(FontMetrics font, string text, float size, float width, float height,
        bool wrap = true, bool bestFit = false, int alignment = TopLeft)
    {
        var layout = new TextLayout();
        layout.Build(font, [new LayoutRun(text, size, false)], width, height, alignment, wrap, bestFit, 1f);
        return layout;
    }

    /// <summary>
    /// Adds bare advances with nothing between glyphs, so comparing it with WidestLine or a glyph's
    /// X also demands that the layout adds no spacing.
    /// </summary>
    private static float Width(FontMetrics font, string text, float size) => text.Sum(c => font.Advance(c, size));

    /// <summary>The text of each laid-out line, told apart by the glyphs' heights.</summary>
    private static List<string> Lines(TextLayout layout)
    {
        var lines = new List<string>();
        // NaN differs from every number, so the first glyph opens a line and lines[^1] has an
        // entry to append to.
        float y = float.NaN;
        foreach (var g in layout.Glyphs)
        {
            if (g.Y != y) lines.Add("");
            y = g.Y;
            lines[^1] += char.ConvertFromUtf32(g.Codepoint);
        }
        // A space at which a line was broken may remain as its last glyph; trimming keeps the
        // expected texts independent of that.
        return lines.Select(l => l.TrimEnd()).ToList();
    }

    [RealFontFact]
    public void Words_wrap_where_the_real_glyphs_run_out_of_room()
    {
        var font = RealFont.Metrics;
        // Capital W are far wider than average characters and i far narrower: at half a size a character the box
        // would hold "WWWWW iiiii" (110 of 120 pixels at size 20) but in the real font "WWWWW" alone is about 100.
        const string Text = "WWWWW iiiii MM";
        float width = Width(font, "WWWWW", 20f) + 2f;
        var layout = Lay(font, Text, 20f, width, 1000f);
        Assert.Equal(["WWWWW", "iiiii MM"], Lines(layout));
        Assert.True(layout.WidestLine <= width, $"a line is {layout.WidestLine} wide in a box of {width}");
        Assert.Equal(2 * font.LineHeight(20f), layout.TotalHeight, 3);
    }

    [RealFontFact]
    public void A_word_wider_than_the_box_is_broken_where_it_overflows_and_line_feeds_are_kept()
    {
        var font = RealFont.Metrics;
        // The single spare pixel absorbs rounding but is too little for the F, so the break has to
        // come inside the word.
        float width = Width(font, "ABCDE", 28f) + 1f;
        var layout = Lay(font, "ABCDEFGHIJ\nK", 28f, width, 1000f);
        Assert.Equal(["ABCDE", "FGHIJ", "K"], Lines(layout));
    }

    [RealFontFact]
    public void A_path_breaks_after_a_slash_keeping_it_at_the_end_of_the_line()
    {
        var font = RealFont.Metrics;
        // The box holds the path up to its third slash, so breaking at an earlier slash would fail
        // as well.
        float width = Width(font, "/home/ann/games/", 24f) + 2f;
        var layout = Lay(font, "SAVED TO\n/home/ann/games/2026-12-26.pgn", 24f, width, 1000f);
        Assert.Equal(["SAVED TO", "/home/ann/games/", "2026-12-26.pgn"], Lines(layout));
        Assert.True(layout.WidestLine <= width);
    }

    [RealFontFact]
    public void Without_wrap_a_long_line_stays_one_line_and_is_seen_to_overflow()
    {
        var font = RealFont.Metrics;
        var layout = Lay(font, "PLEASE ENTER A NAME", 20f, 100f, 30f, wrap: false);
        Assert.Single(Lines(layout));
        Assert.Equal(Width(font, "PLEASE ENTER A NAME", 20f), layout.WidestLine, 2);
        Assert.Equal(1f, layout.FitScale);
    }

    [RealFontTheory]
    [InlineData("CHOOSE A SAVE SLOT", 40f, 200f, 60f, false)]
    [InlineData("THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG", 28f, 240f, 70f, true)]
    public void Best_fit_shrinks_to_the_largest_size_that_fits(string text, float size, float width, float height, bool wrap)
    {
        var font = RealFont.Metrics;
        var layout = Lay(font, text, size, width, height, wrap, bestFit: true);
        Assert.InRange(layout.FitScale, 0.2f, 0.99f);
        Assert.True(layout.WidestLine <= width + 0.5f && layout.TotalHeight <= height + 0.5f,
            $"{layout.WidestLine} x {layout.TotalHeight} in {width} x {height}");
        // A few percent larger no longer fits: the search did not stop early.
        var larger = Lay(font, text, size * layout.FitScale * 1.04f, width, height, wrap);
        // Overflow in one direction is enough, since larger wrapped text may grow in height
        // instead of width. With a fit of 0.5, text of size 40 is tried again at 40 * 0.5 * 1.04 =
        // 20.8.
        Assert.True(larger.WidestLine > width + 0.5f || larger.TotalHeight > height + 0.5f, "a larger size would still fit");
    }

    [RealFontFact]
    public void Best_fit_leaves_text_that_fits_at_its_size()
    {
        var font = RealFont.Metrics;
        var layout = Lay(font, "PLAY", 40f, 300f, 60f, bestFit: true);
        Assert.Equal(1f, layout.FitScale);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(40f, g.PixelSize));
    }

    [RealFontFact]
    public void Lines_are_placed_by_the_alignment_with_trailing_spaces_ignored()
    {
        var font = RealFont.Metrics;
        float w = Width(font, "AB", 20f);
        var centred = Lay(font, "AB  ", 20f, 200f, 100f, alignment: MiddleCenter);
        // If the two trailing spaces counted towards the width, X would lie one space's advance
        // further left.
        Assert.Equal((200f - w) / 2f, centred.Glyphs[0].X, 2);
        var right = Lay(font, "AB", 20f, 200f, 100f, alignment: LowerRight);
        Assert.Equal(200f - w, right.Glyphs[0].X, 2);
        // Y runs downwards and marks the top of the line, so a line resting on the bottom edge
        // starts one line height above 100.
        Assert.Equal(100f - font.LineHeight(20f), right.Glyphs[0].Y, 2);
    }
}
