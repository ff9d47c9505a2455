using TarnuChess.Desktop.Rendering;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Ui;

/// <summary>Measures text with the font the canvas is drawn in, laid out exactly as it will be drawn.</summary>
public sealed class FontTextMeasurer(FontMetrics font) : ITextMeasurer
{
    private readonly TextLayout layout = new();
    private LayoutRun[] buffer = new LayoutRun[8];

    public float PreferredHeight(ReadOnlySpan<TextRun> runs, float width, bool wrap, float lineSpacing)
    {
        if (runs.Length == 0) return 0f;
        if (buffer.Length < runs.Length) buffer = new LayoutRun[runs.Length * 2];
        for (int i = 0; i < runs.Length; i++) buffer[i] = new LayoutRun(runs[i].Text, runs[i].Size, runs[i].Bold);
        layout.Build(font, buffer.AsSpan(0, runs.Length), width, float.MaxValue, 0, wrap, false, lineSpacing);
        return layout.TotalHeight;
    }
}
