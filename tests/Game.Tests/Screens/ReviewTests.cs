using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Input;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>The review of a finished game: stepping through it on the board, by keys, buttons, the move list and the graph.</summary>
[Collection(MainSceneCollection.Name)]
public sealed class ReviewTests
{
    private const string FoolsMate = "f2f3 e7e5 g2g4 d8h4";

    private static MatchGame FinishedGame(string moves = FoolsMate)
    {
        var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves(moves);
        g.WaitForScreen(Parda.GameOver);
        g.Harness.ClickButton(MainScript.GO_REVIEW_PATH);
        g.WaitForScreen(Parda.InGame);
        return g;
    }

    private static void Settle(MatchGame g) => g.Harness.RunFor(1.5f);

    [Fact]
    public void Keys_buttons_and_the_move_list_step_the_board_through_the_game_and_back_leaves_it_as_it_ended()
    {
        using var g = FinishedGame();
        var m = g.Main;
        Assert.Equal(4, m.ReviewPly);
        Assert.True(m.MoveListShown);
        Assert.Equal("Qh4#", m.MoveListMarked);
        Assert.True(g.Harness.Find(MainScript.REVIEW_PANEL_PATH).ActiveInHierarchy);
        Assert.Equal("2... Qh4#", g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/Move"));

        // One step back: the queen glides home from h4.
        g.Harness.PressKey(Key.Left);
        Assert.Equal(3, m.ReviewPly);
        var queen = g.PieceAt("d8")!;
        Assert.NotEqual(m.LeloGutiJaga("d8"), queen.Position);
        Settle(g);
        Assert.Equal(m.LeloGutiJaga("d8"), queen.Position);
        Assert.Null(g.PieceAt("h4"));
        Assert.Equal("g4", m.MoveListMarked);
        Assert.Equal(["g2", "g4"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)).Order());

        g.Harness.PressKey(Key.Home);
        Assert.Equal(0, m.ReviewPly);
        Assert.NotNull(g.PieceAt("e7"));
        Assert.NotNull(g.PieceAt("f2"));
        Assert.Equal(MainScript.REVIEW_START_TEXT, g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/Move"));
        Assert.Empty(g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)));

        g.Harness.ClickButton(MainScript.REVIEW_NEXT_BTN_PATH);
        Settle(g);
        Assert.Equal(1, m.ReviewPly);
        Assert.NotNull(g.PieceAt("f3"));
        g.Harness.ClickButton(MainScript.REVIEW_PREV_BTN_PATH);
        Assert.Equal(0, m.ReviewPly);
        g.Harness.ClickButton(MainScript.REVIEW_PREV_BTN_PATH);
        Assert.Equal(0, m.ReviewPly);

        // A click on black's second move in the list: the board after it.
        g.Harness.ClickButton(MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row1/B");
        Assert.Equal(4, m.ReviewPly);
        Settle(g);
        Assert.NotNull(g.PieceAt("h4"));

        g.Harness.PressKey(Key.Home);
        g.Harness.PressKey(Key.End);
        Assert.Equal(4, m.ReviewPly);

        g.Harness.PressKey(Key.Home);
        g.Game.PressBack();
        g.WaitForScreen(Parda.GameOver);
        Assert.False(g.Harness.Find(MainScript.REVIEW_PANEL_PATH).ActiveSelf);
        Assert.NotNull(g.PieceAt("h4"));
        Assert.Null(g.PieceAt("d8"));
        Assert.Equal("Qh4#", m.MoveListMarked);
    }

    [Fact]
    public void A_click_on_the_graph_shows_the_board_at_that_point_of_the_game()
    {
        using var g = FinishedGame();
        var graph = g.Harness.Get<TarnuChess.Platform.Ui.RectTransform>(MainScript.REVIEW_GRAPH_PATH).ScreenRect;
        g.Harness.Click(new System.Numerics.Vector2(graph.X + 1f, graph.Y + graph.Height / 2f));
        Assert.Equal(0, g.Main.ReviewPly);
        g.Harness.Click(new System.Numerics.Vector2(graph.X + graph.Width * 0.5f, graph.Y + graph.Height / 2f));
        Assert.Equal(2, g.Main.ReviewPly);
    }

    [Fact]
    public void Castling_steps_glide_the_king_and_the_rook()
    {
        using var g = FinishedGame("e2e3 b7b6 f1d3 c8b7 g1e2 e7e6 e1g1 d8g5 a2a3 g5g2");
        var m = g.Main;
        g.Harness.PressKey(Key.Home);
        for (int i = 0; i < 6; i++) g.Harness.PressKey(Key.Right);
        Settle(g);
        g.Harness.PressKey(Key.Right);
        Assert.Equal(7, m.ReviewPly);
        Settle(g);
        Assert.NotNull(g.PieceAt("g1"));
        Assert.NotNull(g.PieceAt("f1"));
        g.Harness.PressKey(Key.Left);
        Assert.NotEqual(m.LeloGutiJaga("h1"), g.PieceAt("h1")!.Position);
        Assert.NotEqual(m.LeloGutiJaga("e1"), g.PieceAt("e1")!.Position);
        Settle(g);
        Assert.NotNull(g.PieceAt("e1"));
        Assert.NotNull(g.PieceAt("h1"));
        Assert.Equal(m.LeloGutiJaga("h1"), g.PieceAt("h1")!.Position);
    }
}
