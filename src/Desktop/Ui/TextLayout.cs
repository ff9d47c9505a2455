using TarnuChess.Desktop.Rendering;

namespace TarnuChess.Desktop.Ui;

/// <summary>A stretch of text to lay out: its characters and look, its size in pixels.</summary>
public readonly record struct LayoutRun(string Text, float PixelSize, bool Bold);

/// <summary>A placed glyph: its line origin relative to the box's top-left corner (y down).</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public float X, Y, PixelSize;
    public int Run;
    public bool Bold;
}

/// <summary>
/// Lays rich-text runs out in a box: line feeds, word wrap at the box width (a path also after its slashes), the
/// nine alignments, line spacing, and a best fit that shrinks everything until it fits. The result is kept by the
/// caller and laid out again only when the text or the box changes, so drawing a label costs its glyph quads.
/// </summary>
public sealed class TextLayout
{
    private const float MinBestFitScale = 0.2f;
    private const int BestFitSteps = 12;

    private PlacedGlyph[] glyphs = new PlacedGlyph[64];
    private float[] lineWidths = new float[8];
    private int[] lineStarts = new int[8];
    private int count;

    public int Count => count;

    /// <summary>Height of the laid-out lines, at the scale the text was fitted to.</summary>
    public float TotalHeight { get; private set; }

    /// <summary>Width of the longest line, trailing spaces left out.</summary>
    public float WidestLine { get; private set; }

    /// <summary>How far best fit shrank the text (1 when it did not).</summary>
    public float FitScale { get; private set; }
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, count);

    /// <summary>Whatever the layout was made for; the canvas compares these to decide when to lay out again.</summary>
    public int Version = -1;
    public float BoxWidth = -1, BoxHeight = -1, Scale = -1;

    /// <param name="alignment">0..8: upper, middle, lower rows of left, centre, right.</param>
    public void Build(FontMetrics font, ReadOnlySpan<LayoutRun> runs, float width, float height, int alignment, bool wrap, bool bestFit, float lineSpacing)
    {
        float scale = 1f;
        float totalHeight = Arrange(font, runs, width, wrap, lineSpacing, scale);
        if (bestFit && (totalHeight > height + 0.5f || Overflows(width)))
        {
            // Shrink by a binary search on the scale: the largest that fits, within a few steps.
            float lo = MinBestFitScale, hi = 1f;
            for (int i = 0; i < BestFitSteps; i++)
            {
                float mid = (lo + hi) * 0.5f;
                float h = Arrange(font, runs, width, wrap, lineSpacing, mid);
                if (h <= height + 0.5f && !Overflows(width)) lo = mid;
                else hi = mid;
            }
            scale = lo;
            totalHeight = Arrange(font, runs, width, wrap, lineSpacing, scale);
        }
        TotalHeight = totalHeight;
        FitScale = scale;
        WidestLine = 0f;
        for (int l = 0; l < lineCount; l++) WidestLine = MathF.Max(WidestLine, lineWidths[l]);
        Align(alignment, width, height, totalHeight, font.BaselineRatio);
    }

    private bool Overflows(float width)
    {
        for (int l = 0; l < lineCount; l++)
            if (lineWidths[l] > width + 0.5f) return true;
        return false;
    }

    private int lineCount;

    private float Arrange(FontMetrics font, ReadOnlySpan<LayoutRun> runs, float width, bool wrap, float lineSpacing, float scale)
    {
        count = 0;
        lineCount = 0;
        float x = 0, y = 0;
        float lineHeight = 0;
        int lineStart = 0;
        int lastBreak = -1;
        float widthAtBreak = 0;
        StartLine(0);
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            float size = run.PixelSize * scale;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int c = rune.Value;
                if (c == '\r') continue;
                lineHeight = MathF.Max(lineHeight, font.LineHeight(size) * lineSpacing);
                if (c == '\n')
                {
                    EndLine(x, lineStart);
                    y += lineHeight;
                    x = 0;
                    lineHeight = font.LineHeight(size) * lineSpacing;
                    lineStart = count;
                    lastBreak = -1;
                    StartLine(count);
                    continue;
                }
                float advance = font.Advance(c, size, run.Bold);
                if (wrap && c != ' ' && x + advance > width && x > 0)
                {
                    if (lastBreak >= lineStart)
                    {
                        // Move the word after the last space (or the path after the last slash) to a new line.
                        EndLine(widthAtBreak, lineStart);
                        y += lineHeight;
                        ref var at = ref glyphs[lastBreak];
                        float shift = at.X + font.Advance(at.Codepoint, at.PixelSize, at.Bold);
                        lineStart = lastBreak + 1;
                        StartLine(lineStart);
                        for (int i = lineStart; i < count; i++)
                        {
                            glyphs[i].X -= shift;
                            glyphs[i].Y = y;
                        }
                        x -= shift;
                    }
                    else
                    {
                        // One word wider than the box: break it where it overflows.
                        EndLine(x, lineStart);
                        y += lineHeight;
                        x = 0;
                        lineStart = count;
                        StartLine(count);
                    }
                    lastBreak = -1;
                }
                if (count == glyphs.Length) Array.Resize(ref glyphs, count * 2);
                ref var g = ref glyphs[count];
                g.Codepoint = c;
                g.X = x;
                g.Y = y;
                g.PixelSize = size;
                g.Run = r;
                g.Bold = run.Bold;
                if (c == ' ')
                {
                    lastBreak = count;
                    widthAtBreak = x;
                }
                else if (c == '/')
                {
                    // A path may break after any of its slashes, which stay at the end of the line.
                    lastBreak = count;
                    widthAtBreak = x + advance;
                }
                count++;
                x += advance;
            }
        }
        EndLine(x, lineStart);
        if (lineHeight == 0 && runs.Length > 0) lineHeight = font.LineHeight(runs[0].PixelSize * scale) * lineSpacing;
        return y + lineHeight;
    }

    private void StartLine(int first)
    {
        if (lineCount == lineStarts.Length)
        {
            Array.Resize(ref lineStarts, lineCount * 2);
            Array.Resize(ref lineWidths, lineCount * 2);
        }
        lineStarts[lineCount] = first;
        lineWidths[lineCount] = 0;
    }

    private void EndLine(float width, int first)
    {
        // Trailing spaces do not count towards a line's width for alignment.
        float w = width;
        int last = count - 1;
        while (last >= first && glyphs[last].Codepoint == ' ')
        {
            w = glyphs[last].X;
            last--;
        }
        lineWidths[lineCount] = w;
        lineCount++;
    }

    private void Align(int alignment, float width, float height, float totalHeight, float baselineRatio)
    {
        int column = alignment % 3, row = alignment / 3;
        float top = row switch
        {
            0 => 0,
            1 => (height - totalHeight) * 0.5f,
            _ => height - totalHeight,
        };
        for (int l = 0; l < lineCount; l++)
        {
            int start = lineStarts[l];
            int end = l + 1 < lineCount ? lineStarts[l + 1] : count;
            float dx = column switch
            {
                0 => 0,
                1 => (width - lineWidths[l]) * 0.5f,
                _ => width - lineWidths[l],
            };
            // Mixed sizes on one line share the baseline of the largest.
            float largest = 0;
            for (int i = start; i < end; i++) largest = MathF.Max(largest, glyphs[i].PixelSize);
            for (int i = start; i < end; i++)
            {
                glyphs[i].X += dx;
                glyphs[i].Y += top + (largest - glyphs[i].PixelSize) * baselineRatio;
            }
        }
    }
}
