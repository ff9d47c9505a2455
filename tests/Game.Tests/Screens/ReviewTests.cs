/*
 * Plays or loads a game, opens its review and checks the board, move list, panel and graph as the
 * review steps through it. ReviewPly counts the moves already on the board, from 0 at the start,
 * while ReviewVerdict takes a move's index from 0, so the verdict on the move just shown is at
 * ReviewPly - 1. Opening a review also sets the engine to work unless the game's record already
 * holds the verdicts. A step changes the ply at once and the pieces glide after it, so the tests
 * let time run before they check where a piece stands.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Input;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>The review of a finished game: stepping through it on the board, by keys, buttons, the move list and the graph.</summary>
public sealed class ReviewTests
{
    /// <summary>
    /// Four plies that end in mate by black, so a review of this game opens at ply 4.
    /// </summary>
    private const string FoolsMate = "f2f3 e7e5 g2g4 d8h4";

    /// <summary>Long enough a look per position for the engine to see a queen hang or a mate in one.</summary>
    private const int ShortLook = 60;

    /// <summary>
    /// The moves must end the game, since the review is opened from the game over screen. The look
    /// per position is shortened before that, so that the analysis started with the review already
    /// uses it.
    /// </summary>
    private static MatchGame FinishedGame(string moves = FoolsMate)
    {
        var g = new MatchGame();
        g.Main.reviewMsPerPosition = ShortLook;
        g.StartPassAndPlay();
        g.PlayMoves(moves);
        g.WaitForScreen(Parda.GameOver);
        g.Harness.ClickButton(MainScript.GO_REVIEW_PATH);
        g.WaitForScreen(Parda.InGame);
        return g;
    }

    /// <summary>
    /// Gives the gliding pieces time to reach their squares.
    /// </summary>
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
        // The piece is found on d8 though it has not arrived there: the squares change with the
        // step, and only the position lags behind.
        var queen = g.PieceAt("d8")!;
        Assert.NotEqual(m.LeloGutiJaga("d8"), queen.Position);
        Settle(g);
        Assert.Equal(m.LeloGutiJaga("d8"), queen.Position);
        Assert.Null(g.PieceAt("h4"));
        Assert.StartsWith("g4", m.MoveListMarked);
        // The marks show the move that led to this position, here g2 to g4. They are sorted
        // because their order does not matter.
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
        // Already at the start, so a further step back changes nothing.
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

        // The review is left from the start position on purpose: only then do the queen on h4 and
        // the empty d8 show that going back restores the end of the game.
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
        // One unit inside the left edge is the start of the game. Half the width, clicked next, is
        // 0.5 * 4 plies = 2.
        g.Harness.Click(new System.Numerics.Vector2(graph.X + 1f, graph.Y + graph.Height / 2f));
        Assert.Equal(0, g.Main.ReviewPly);
        g.Harness.Click(new System.Numerics.Vector2(graph.X + graph.Width * 0.5f, graph.Y + graph.Height / 2f));
        Assert.Equal(2, g.Main.ReviewPly);
    }

    [Fact]
    public void Castling_steps_glide_the_king_and_the_rook()
    {
        // White castles on the seventh ply, so six steps from the start stop just before it. The
        // last move is mate, with the bishop on b7 guarding the queen on g2, which brings up the
        // game over screen that FinishedGame waits for.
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
        // Stepping back gives both pieces their old squares at once, while both are still on their
        // way there.
        Assert.NotEqual(m.LeloGutiJaga("h1"), g.PieceAt("h1")!.Position);
        Assert.NotEqual(m.LeloGutiJaga("e1"), g.PieceAt("e1")!.Position);
        // The rook hops over the king on its way, as in play; the king slides.
        g.Harness.Step(5);
        Assert.True(g.PieceAt("h1")!.FindChild(MainScript.INNER_MESH_NAME)!.LocalPosition.Y > 0f);
        Assert.Equal(0f, g.PieceAt("e1")!.FindChild(MainScript.INNER_MESH_NAME)!.LocalPosition.Y);
        Settle(g);
        Assert.NotNull(g.PieceAt("e1"));
        Assert.NotNull(g.PieceAt("h1"));
        Assert.Equal(m.LeloGutiJaga("h1"), g.PieceAt("h1")!.Position);
    }

    private static void UntilAnalysed(MatchGame g) =>
        Assert.True(g.Harness.RunUntil(() => !g.Main.ReviewAnalysing, 600), "the analysis did not end");

    [Fact]
    public void A_queen_left_en_prise_is_marked_a_blunder_with_the_better_move_in_the_list_the_panel_the_graph_and_on_the_board()
    {
        using var g = new MatchGame();
        var m = g.Main;
        m.reviewMsPerPosition = ShortLook;
        // 2...Qg5?? puts the queen where the knight takes it.
        g.ContinueFromFen("", "e2e4e7e5g1f3d8g5f3g5");
        // The queen's capture does not end the game, so it is marked as finished by hand before
        // its review is opened.
        m.SetFlowForTest(gameComplete: true);
        m.GoToReviewBoard();
        g.WaitForScreen(Parda.InGame);
        UntilAnalysed(g);

        // Index 3 is the fourth move, d8g5.
        var blunder = m.ReviewVerdict(3)!;
        Assert.Equal((MoveClass.Blunder, "??"), (blunder.Class, blunder.Glyph));
        Assert.NotNull(blunder.BetterSan);
        Assert.NotEqual("d8g5", blunder.BetterMove);
        Assert.Equal("Qg5??", g.Harness.TextAt(MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row1/B/San"));
        // This leans on the order of MoveClass, where the classes up to Inaccuracy are the milder
        // ones. With so short a look the engine may fault a sound move a little, so an exact class
        // is not asked for.
        Assert.True(new[] { 0, 1, 2, 4 }.All(i => m.ReviewVerdict(i)!.Class <= MoveClass.Inaccuracy));

        // The review opened at ply 5, after the capture; one step back is ply 4, where the move
        // just played is the blunder.
        g.Harness.PressKey(Key.Left);
        Assert.StartsWith("BLUNDER ??", g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/Verdict"));
        Assert.Equal("BETTER WAS " + blunder.BetterSan, g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/Better"));
        Assert.True(g.Harness.Find(MainScript.INDICATOR_BETTER_PARENT_PATH).ActiveSelf);
        var line = g.Harness.Get<TarnuChess.Platform.Rendering.LineRenderer>(MainScript.INDICATOR_BETTER_PARENT_PATH + "/IndicatorBetter");
        // The line runs from the better move's first square, its characters 0 and 1, to its
        // second, characters 2 and 3. For a move b8c6 that would be from b8 to c6.
        Assert.Equal(m.LeloGutiJaga(blunder.BetterMove![..2]).X, line.GetPosition(0).X, 3);
        Assert.Equal(m.LeloGutiJaga(blunder.BetterMove[2..4]).Z, line.GetPosition(1).Z, 3);

        // A move that lost nothing shows no better move; the graph has a column per ply, the blunder's in red.
        g.Harness.PressKey(Key.Right);
        Assert.Equal("", g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/Better"));
        Assert.False(g.Harness.Find(MainScript.INDICATOR_BETTER_PARENT_PATH).ActiveSelf);
        // Five moves fill columns C0 to C4, so C5 must be off, and the blunder at index 3 has its
        // own colour at C3.
        var columns = Enumerable.Range(0, 5).Select(i => g.Harness.Find(MainScript.REVIEW_GRAPH_PATH + "/Columns/C" + i)).ToList();
        Assert.All(columns, c => Assert.True(c.ActiveSelf));
        Assert.False(g.Harness.Find(MainScript.REVIEW_GRAPH_PATH + "/Columns/C5").ActiveSelf);
        Assert.Equal(TarnuChess.Game.Content.Ui.Palette.Hex(0xE5484D), columns[3].GetComponent<TarnuChess.Platform.Ui.Image>()!.Color);
        // The blunder is counted for the side that played it: one for black and none for white.
        Assert.Contains("<color=#E5484D>??</color> 1", g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/Black/Counts"));
        Assert.Contains("<color=#E5484D>??</color> 0", g.Harness.TextAt(MainScript.REVIEW_PANEL_PATH + "/White/Counts"));
    }

    [Fact]
    public void The_verdicts_go_into_the_games_record_and_a_second_review_starts_with_what_the_record_says()
    {
        using var g = FinishedGame();
        var m = g.Main;
        UntilAnalysed(g);
        Assert.Equal(1, m.ReviewAnalysesStarted);
        // Index 2 is g2g4, the move that allows the mate.
        Assert.Equal(MoveClass.Blunder, m.ReviewVerdict(2)!.Class);
        // A copy or a saved file of the judged game carries the verdicts too.
        var copied = PgnReader.Read(m.CurrentGamePgnText()!).Single();
        Assert.Equal((MoveNote.BLUNDER, m.ReviewVerdict(2)!.EvalAfter), (copied.NoteAt(2).Nag, copied.NoteAt(2).Eval));

        g.Game.PressBack();
        g.WaitForScreen(Parda.GameOver);
        var path = g.Services.Data.PathOf(GameArchive.ARCHIVE_FILE);
        // Polled, as the verdicts need not be in the file yet when the game over screen is up.
        Assert.True(g.Harness.RunUntil(() => File.ReadAllText(path).Contains("[%eval"), 300), "the verdicts were not kept");
        var record = File.ReadAllText(path);
        var kept = PgnReader.Read(record).Single();
        Assert.Equal(MoveNote.BLUNDER, kept.NoteAt(2).Nag);
        Assert.Equal(m.ReviewVerdict(2)!.BetterMove, kept.NoteAt(2).Better?.ToString());
        // Adding the verdicts has left the game's result in the record as it was.
        Assert.Equal("0-1", kept.Result);

        // What the record says is what the next review shows: here someone has marked g4 a mere mistake.
        Assert.Contains("g4 $4", record);
        // The check above makes sure there is something to replace. In PGN $4 marks a very poor
        // move and $2 a poor one, so the edited record can be told apart from what the engine
        // found.
        File.WriteAllText(path, record.Replace("g4 $4", "g4 $2"));
        g.Harness.ClickButton(MainScript.GO_REVIEW_PATH);
        g.WaitForScreen(Parda.InGame);
        Assert.False(m.ReviewAnalysing);
        // The count is still 1: the verdicts came from the record, and no second analysis was
        // started.
        Assert.Equal(1, m.ReviewAnalysesStarted);
        Assert.Equal(MoveClass.Mistake, m.ReviewVerdict(2)!.Class);
        Assert.Equal("g4?", g.Harness.TextAt(MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row1/W/San"));
    }

    [Fact]
    public void The_review_steps_at_once_while_the_engine_works_on_its_worker_and_its_verdicts_come_in_one_by_one()
    {
        // Here the engine runs on a worker thread, so verdicts arrive while frames go by and the
        // order of events is not fixed.
        using var g = new FrameGame(threadedWork: true);
        MatchFlow.SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true, moves: "e2e4e7e5g1f3b8c6f1c4g8f6");
        MatchFlow.Continue(g);
        var m = g.Main;
        m.reviewMsPerPosition = 150;
        m.SetFlowForTest(gameComplete: true);
        m.GoToReviewBoard();

        // The board answers the keys as soon as the screen has settled, long before the engine is through.
        Assert.True(g.Harness.RunUntil(() => g.IsSettled, 900));
        Assert.True(m.ReviewAnalysing);
        g.Harness.PressKey(Key.Home);
        Assert.Equal(0, m.ReviewPly);
        var seen = new SortedSet<int>();
        Assert.True(g.Harness.RunUntil(() =>
        {
            // Notes at every poll how many of the six moves have a verdict; the set keeps each
            // different count once. Verdicts that came in all together would leave just 0 and 6,
            // so more than two counts means that some arrived earlier than others.
            seen.Add(Enumerable.Range(0, 6).Count(i => m.ReviewVerdict(i) is not null));
            return !m.ReviewAnalysing;
        }, 10_000_000), "the analysis did not end");
        // The limit on the wait is so high because the engine takes real time, while the harness
        // runs through its frames without waiting for it.
        Assert.True(seen.Count > 2, "the verdicts did not come in one by one: " + string.Join(", ", seen));
        Assert.Equal(6, seen.Max);
    }
}
