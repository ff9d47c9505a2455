namespace TarnuChess.Platform.Ui;

/// <summary>
/// Tells how tall a label's text is when laid out at a width, in canvas units, so that a box can grow
/// to fit its text. The host that draws the text knows its font and measures exactly; without one the
/// <see cref="EstimatedTextMeasurer"/> answers.
/// </summary>
public interface ITextMeasurer
{
    float PreferredHeight(ReadOnlySpan<TextRun> runs, float width, bool wrap, float lineSpacing);
}

/// <summary>
/// A measure for runs without a font: every character as wide as an average glyph, words wrapped at
/// the width (after a slash too, and a word wider than the line broken where it overflows), lines as tall as the
/// tallest size on them.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    /// <summary>Average advance of a proportional font, as a share of its size.</summary>
    public const float AverageAdvance = 0.5f;

    public const float LineHeight = 1.2f;

    public float PreferredHeight(ReadOnlySpan<TextRun> runs, float width, bool wrap, float lineSpacing)
    {
        float total = 0f, line = 0f, x = 0f, wordWidth = 0f;
        bool any = false;
        foreach (var run in runs)
        {
            float advance = run.Size * AverageAdvance;
            float height = run.Size * LineHeight * lineSpacing;
            foreach (char c in run.Text)
            {
                any = true;
                line = MathF.Max(line, height);
                if (c == '\n')
                {
                    total += line;
                    line = height;
                    x = wordWidth = 0f;
                    continue;
                }

                if (c == ' ')
                {
                    wordWidth = 0f;
                    x += advance;
                    continue;
                }

                if (wrap && x + advance > width && x > wordWidth)
                {
                    // The word so far moves to a new line.
                    total += line;
                    line = height;
                    x = wordWidth;
                }
                else if (wrap && x + advance > width && x > 0f)
                {
                    // One word wider than the line (a path, say) breaks where it overflows, as the host draws it.
                    total += line;
                    line = height;
                    x = wordWidth = 0f;
                }

                x += advance;
                // A path may break after a slash, as the host draws it.
                wordWidth = c == '/' ? 0f : wordWidth + advance;
            }
        }

        return any ? total + line : 0f;
    }
}
