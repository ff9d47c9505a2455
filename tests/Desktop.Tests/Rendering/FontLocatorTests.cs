/*
 * Checks which fonts FontLocator accepts and that the one it finds is usable. AcceptFcMatch is
 * given made-up fc-match answers, a path and a family on separate lines, with Touch creating the
 * files they name. The last test needs a real font on the machine and goes through RealFont.
 */
using TarnuChess.Desktop.Rendering;

namespace TarnuChess.Desktop.Tests.Rendering;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("veldra-fonts-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Touch(string name)
    {
        string path = Path.Combine(dir, name);
        // One zero byte is enough because the answer is judged without parsing the font. The bold
        // rows therefore differ only in file name: DejaVuSans-Bold.ttf is taken for bold,
        // DejaVuSans.ttf is not.
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Theory]
    // fontconfig answers every question; only a face of the family asked for, in a file we can read, will do.
    [InlineData("DejaVuSans.ttf", "DejaVu Sans", "DejaVu Sans", false, true)]
    [InlineData("DejaVuSans.ttf", "dejavu sans", "DejaVu Sans", false, true)]
    [InlineData("NotoSans-Regular.otf", "Noto Sans", "Noto Sans", false, true)]
    [InlineData("DejaVuSans-Bold.ttf", "DejaVu Sans", "DejaVu Sans", true, true)]
    [InlineData("DejaVuSans.ttf", "DejaVu Sans", "DejaVu Sans", true, false)]
    [InlineData("LiberationSans-Regular.ttf", "Liberation Sans", "DejaVu Sans", false, false)]
    [InlineData("NotoColorEmoji.pcf", "Noto Sans", "Noto Sans", false, false)]
    public void An_fc_match_answer_is_taken_only_for_the_family_asked(string file, string answeredFamily, string asked, bool bold, bool taken)
    {
        string path = Touch(file);
        string? found = FontLocator.AcceptFcMatch(path + "\n" + answeredFamily, asked, bold);
        Assert.Equal(taken ? path : null, found);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/usr/share/fonts/only-a-path.ttf")]
    [InlineData("/nowhere/DejaVuSans.ttf\nDejaVu Sans")]
    public void A_short_answer_or_a_missing_file_is_no_font(string answer) =>
        Assert.Null(FontLocator.AcceptFcMatch(answer, "DejaVu Sans", false));

    [RealFontFact]
    public void The_font_found_on_this_machine_can_be_rasterised_with_the_en_dash()
    {
        var font = RealFont.Metrics;
        Assert.EndsWith(".ttf", font.Source, StringComparison.OrdinalIgnoreCase);
        int slot = font.SizeSlot(20f);
        Assert.True(font.GetGlyph(slot, 0x2013).Width > 0, "the en dash has no glyph");
        // A different advance shows that the dash is not simply drawn as a question mark.
        Assert.NotEqual(font.GetGlyph(slot, '?').Advance, font.GetGlyph(slot, 0x2013).Advance);
        // Bold is a face of its own, wider than the regular one.
        Assert.True(font.Advance('W', 40f, bold: true) > font.Advance('W', 40f));
    }
}
