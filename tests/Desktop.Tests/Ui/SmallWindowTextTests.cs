using TarnuChess.Desktop.Ui;
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Tests.Ui;

/// <summary>
/// Every label of every screen in the real font in an 800x600 window, where the canvas is drawn at five eighths of
/// its size: each must still come out at a size that reads.
/// </summary>
public sealed class SmallWindowTextTests
{
    /// <summary>The smallest text, in window pixels, that a player can still read without leaning in.</summary>
    private const float ReadablePixels = 11.5f;

    [RealFontFact]
    public void Every_label_reads_in_an_800_by_600_window()
    {
        var font = RealFont.Metrics;
        var loop = new GameLoop { TextMeasurer = new FontTextMeasurer(font) };
        loop.Screen.Width = 800;
        loop.Screen.Height = 600;
        loop.RegisterScene("canvas", scene => CanvasBuilder.Build(scene, new ContentLibrary()));
        var scene = loop.LoadScene("canvas");
        var root = scene.Find(CanvasBuilder.RootName)!;
        var canvas = root.GetComponent<TarnuChess.Platform.Ui.Canvas>()!;
        // Every screen at rest, not part-way through the drop and shrink of a screen switch.
        var anims = new List<ScreenSwitchAnim>();
        root.GetComponentsInChildren(anims);
        foreach (var a in anims) a.Value = () => 0f;

        var layout = new TextLayout();
        var small = new List<string>();
        foreach (var screen in CanvasBuilder.ScreenNames)
        {
            foreach (var name in CanvasBuilder.ScreenNames) scene.Find("Canvas/A/" + name)!.SetActive(name == screen);
            loop.Step(1f / 60f);
            foreach (var g in canvas.DrawList)
            {
                if (g is not Text t || !t.IsActiveAndEnabled || t.PlainText.Trim().Length == 0) continue;
                var r = t.RectTransform.ScreenRect;
                float k = t.RectTransform.ScreenScale.Y;
                var runs = t.Runs.ToArray();
                layout.Build(font, [.. runs.Select(x => new LayoutRun(x.Text, x.Size * k, x.Bold))], r.Width, r.Height, (int)t.Alignment, t.Wrap, t.BestFit, t.LineSpacing);
                float pixels = runs.Min(x => x.Size) * k * layout.FitScale;
                if (pixels < ReadablePixels) small.Add($"{t.Owner.Path} \"{t.PlainText.Replace("\n", " ")}\" at {pixels:F1} px");
            }
        }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
