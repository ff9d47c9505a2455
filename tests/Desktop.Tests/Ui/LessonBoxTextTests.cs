/*
 * Measures each lesson text, and the closing one, at the width the lesson box leaves for text, and
 * fails if the box would have to grow beyond its limit. Texts that are too tall are collected
 * first, so one run reports them all.
 */
using TarnuChess.Desktop.Ui;
using TarnuChess.Game;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Tests.Ui;

/// <summary>Every lesson's texts in the lesson box, measured in the real font as the box grows to them.</summary>
public sealed class LessonBoxTextTests
{
    [RealFontFact]
    public void No_lesson_text_grows_the_box_past_its_tallest()
    {
        var measure = new FontTextMeasurer(RealFont.Metrics);
        float width = CanvasBuilder.LessonBoxWidth - 2f * CanvasBuilder.LessonBoxSideInset;
        var tall = new List<string>();
        foreach (var text in MainScript.LessonTables().Texts.SelectMany(t => t).Append(MainScript.TUT_DONE_TEXT))
        {
            var runs = RichTextParser.Parse(text, Color.White, CanvasBuilder.LessonTextSize);
            // The box height is the wrapped text plus the padding above and below it.
            float box = measure.PreferredHeight(runs, width, wrap: true, lineSpacing: 1f) + MainScript.TUT_BOX_PAD_TOP + MainScript.TUT_BOX_PAD_BOTTOM;
            if (box > CanvasBuilder.LessonBoxMaxHeight) tall.Add($"{box:F0}: {text}");
        }
        Assert.True(tall.Count == 0, string.Join("\n", tall));
    }
}
