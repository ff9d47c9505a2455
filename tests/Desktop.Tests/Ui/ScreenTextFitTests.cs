/*
 * Builds the whole canvas at 1280 x 720, shows one screen at a time and lays out each visible
 * label again with TextLayout to compare it with its box. Problems are gathered over all screens
 * and reported together at the end.
 */
using TarnuChess.Desktop.Ui;
using TarnuChess.Game.Content;
using TarnuChess.Platform;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Tests.Ui;

/// <summary>Every label of every screen, as built, laid out in the real font at the reference size.</summary>
public sealed class ScreenTextFitTests
{
    [RealFontFact]
    public void Every_label_fits_its_box_in_the_real_font()
    {
        var font = RealFont.Metrics;
        var loop = new GameLoop { TextMeasurer = new FontTextMeasurer(font) };
        loop.Screen.Width = 1280;
        loop.Screen.Height = 720;
        loop.RegisterScene("canvas", scene => CanvasBuilder.Build(scene, new ContentLibrary()));
        var scene = loop.LoadScene("canvas");
        var canvas = scene.Find(CanvasBuilder.RootName)!.GetComponent<TarnuChess.Platform.Ui.Canvas>()!;
        var problems = new List<string>();
        var layout = new TextLayout();
        int labels = 0;
        foreach (var screen in CanvasBuilder.ScreenNames)
        {
            foreach (var name in CanvasBuilder.ScreenNames) scene.Find("Canvas/A/" + name)!.SetActive(name == screen);
            // The step comes after the switch so that the draw list and rectangles belong to the
            // screen now shown.
            loop.Step(1f / 60f);
            foreach (var g in canvas.DrawList)
            {
                if (g is not Text t || t.Runs.Length == 0 || !t.IsActiveAndEnabled) continue;
                var r = t.RectTransform.ScreenRect;
                float k = t.RectTransform.ScreenScale.Y;
                // ScreenRect is in window pixels, so the run sizes are scaled by k to match it.
                var runs = t.Runs.ToArray().Select(x => new LayoutRun(x.Text, x.Size * k, x.Bold)).ToArray();
                layout.Build(font, runs, r.Width, r.Height, (int)t.Alignment, t.Wrap, t.BestFit, t.LineSpacing);
                labels++;
                string what = $"{t.Owner.Path} \"{t.PlainText.Replace("\n", "\\n")}\"";
                if (layout.WidestLine > r.Width + 1f) problems.Add($"{what}: {layout.WidestLine:F0} wide in {r.Width:F0}");
                // Height has more slack than width: a 40-pixel box accepts up to 51 pixels of
                // text.
                if (layout.TotalHeight > r.Height * 1.25f + 1f) problems.Add($"{what}: {layout.TotalHeight:F0} tall in {r.Height:F0}");
                if (layout.FitScale < 0.75f) problems.Add($"{what}: shrunk to {layout.FitScale:P0}");
            }
        }
        // Without this an empty draw list would pass, having found no problems.
        Assert.True(labels > 0, "the screens showed no labels");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
