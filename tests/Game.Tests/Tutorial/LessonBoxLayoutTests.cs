using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Tutorial;

/// <summary>The lesson's text box against the board as the lesson's camera shows it, in windows of the usual sizes.</summary>
public sealed class LessonBoxLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_lesson_box_hangs_from_the_top_and_ends_above_the_boards_far_edge_with_room_for_its_tallest_text(int width, int height)
    {
        using var g = new MatchGame(width: width, height: height);
        var h = g.Harness;
        h.ClickButton(MainScript.TUTORIAL_BTN_PATH);
        g.WaitForScreen(Parda.TutSel);
        // A lesson whose black king stands on the far rank.
        h.ClickButton(MainScript.TutSelBtnPath(11));
        g.WaitForScreen(Parda.Tutorial);
        // The camera glides onto the lesson's view over a few seconds.
        h.RunFor(6f);

        Assert.True(g.Main.BoardScreenRect(out var board, out float scale));
        var box = h.Find(MainScript.TUT_BOX_PATH).GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(box.YMax, height - 0.5f, height + 0.5f);
        float boardFromTop = (height - board.YMax) / scale;
        Assert.True(boardFromTop >= CanvasBuilder.LessonBoxMaxHeight, $"the board's far edge is {boardFromTop:F0} units from the top");
        Assert.True(box.YMin >= board.YMax, $"the box reaches down to {box.YMin:F0}, the board up to {board.YMax:F0}");
    }
}
