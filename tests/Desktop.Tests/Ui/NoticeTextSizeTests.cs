using TarnuChess.Desktop.Ui;
using TarnuChess.Game;
using TarnuChess.Game.Content;
using TarnuChess.Platform;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Tests.Ui;

/// <summary>
/// The game's notices with the longest things they say, laid out in the real font in windows of the sizes players
/// use: every one stays in its box at a size that reads, a long path wrapping rather than shrinking.
/// </summary>
public sealed class NoticeTextSizeTests
{
    /// <summary>The smallest text, in window pixels, that a player can still read without leaning in.</summary>
    private const float ReadablePixels = 11.5f;

    public static TheoryData<int, int, string, string> Notices()
    {
        var data = new TheoryData<int, int, string, string>();
        (string Path, string Text)[] notices =
        [
            (MainScript.NOTIF_PATH, "This piece can not be moved because it will put your King in check by opponent's Bishop on b4"),
            (MainScript.NOTIF_PATH, "Your King is in check, this piece has no move that will save the King, so find a way to save the King"),
            (MainScript.NOTIF_BTM_PATH, "Queenside Castling possible"),
            (MainScript.NOTIF_BTM_PATH, "Castling by WWWWWWWWWWWW"),
            (MainScript.GAME_NOTICE_PATH, string.Format(MainScript.GAME_SAVED, "~/.local/share/Veldra/games/2026-12-26_08-30-51.pgn")),
            (MainScript.GAME_NOTICE_PATH, string.Format(MainScript.GAME_SAVED, "/media/someone/Backup Disk/games and more/Veldra profile/games/2026-12-26_08-30-51.pgn")),
            (MainScript.GAME_NOTICE_PATH, string.Format(MainScript.GAME_NOT_SAVED, "Access to the path '/home/someone/.local/share/Veldra/games' is denied.")),
            (MainScript.IG_BLINKING_TEXT_PATH, MainScript.ThinkingText),
            (MainScript.MOVE_ENTRY_PATH + "/Message", MainScript.MOVE_UNREADABLE),
            (MainScript.MOVE_ENTRY_PATH + "/Message", string.Format(MainScript.MOVE_INTO_CHECK, "Qxf7+")),
            (MainScript.MOVE_ENTRY_PATH + "/Message", string.Format(MainScript.MOVE_AMBIGUOUS, "Nd2", "Nbd2 OR Nfd2")),
            (MainScript.MOVE_ENTRY_PATH + "/Hint", MainScript.MOVE_ENTRY_HINT),
        ];
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
            foreach (var (path, text) in notices)
                data.Add(w, h, path, text);
        return data;
    }

    // Building the whole canvas takes a while: one per window size serves all the notices.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Width, int Height), (GameLoop Loop, Platform.Scenes.Scene Scene)> Canvases = new();

    private static (GameLoop, Platform.Scenes.Scene) Build(TarnuChess.Desktop.Rendering.FontMetrics font, int width, int height)
    {
        var loop = new GameLoop { TextMeasurer = new FontTextMeasurer(font) };
        loop.Screen.Width = width;
        loop.Screen.Height = height;
        loop.RegisterScene("canvas", scene => CanvasBuilder.Build(scene, new ContentLibrary()));
        return (loop, loop.LoadScene("canvas"));
    }

    [RealFontTheory]
    [MemberData(nameof(Notices))]
    public void A_notice_reads_at_every_window_size(int width, int height, string path, string text)
    {
        var font = RealFont.Metrics;
        var (loop, scene) = Canvases.GetOrAdd((width, height), size => Build(font, size.Width, size.Height));
        foreach (var name in CanvasBuilder.ScreenNames) scene.Find("Canvas/A/" + name)!.SetActive(name == "InGame");
        foreach (var other in new[] { MainScript.NOTIF_PATH, MainScript.NOTIF_BTM_PATH, MainScript.GAME_NOTICE_PATH, MainScript.IG_BLINKING_TEXT_PATH, MainScript.MOVE_ENTRY_PATH })
            scene.Find(other)!.SetActive(false);
        var notice = scene.Find(path)!;
        notice.SetActive(true);
        notice.Parent?.SetActive(true);
        var label = (notice.FindChild("Text") ?? notice).GetComponent<Text>()!;
        label.Content = text;
        // A frame to lay the notice out, one for it to fit its height to the text, one to lay that out.
        loop.Step(1f / 60f);
        loop.Step(1f / 60f);
        loop.Step(1f / 60f);

        var r = label.RectTransform.ScreenRect;
        float k = label.RectTransform.ScreenScale.Y;
        var runs = label.Runs.ToArray().Select(x => new LayoutRun(x.Text, x.Size * k, x.Bold)).ToArray();
        var layout = new TextLayout();
        layout.Build(font, runs, r.Width, r.Height, (int)label.Alignment, label.Wrap, label.BestFit, label.LineSpacing);

        float pixels = label.FontSize * k * layout.FitScale;
        Assert.True(pixels >= ReadablePixels, $"\"{text}\" drawn at {pixels:F1} px in {r}");
        Assert.True(layout.WidestLine <= r.Width + 1f && layout.TotalHeight <= r.Height + 1f, $"\"{text}\" spills out of {r}");
    }
}
