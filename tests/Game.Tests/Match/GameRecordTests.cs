/*
 * Follows a game's record from play to the archive file, the clipboard, a saved file and the move
 * list on screen. The tests play through the real screens, then read the archive back from disk
 * with the PGN reader, so they see what a later start of the game would find. A game enters the
 * archive when it ends, is left or is restarted. Continuing it later rewrites its own record,
 * found by the id tag, instead of adding another. The last tests cover the move list panel: its
 * rows, its scrolling and its place beside the board.
 */
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Match;

/// <summary>The game as PGN: kept in the archive, copied and saved on request, and shown as a move list.</summary>
public sealed class GameRecordTests
{
    private const string FoolsMate = "f2f3 e7e5 g2g4 d8h4";

    /// <summary>
    /// The file is read anew on every call, so a result shows the archive at that moment. No file
    /// yet counts as an empty archive.
    /// </summary>
    private static List<PgnGame> Archived(MatchGame g)
    {
        var path = g.Services.Data.PathOf(GameArchive.ARCHIVE_FILE);
        return File.Exists(path) ? PgnReader.Read(File.ReadAllText(path)) : [];
    }

    /// <summary>
    /// Control goes down before the letter within one frame, and both come up in the next. The step
    /// after the release leaves no key held for the next chord.
    /// </summary>
    private static void Chord(MatchGame g, Key letter)
    {
        g.Harness.Queue(i =>
        {
            i.PressKey(Key.LeftControl);
            i.PressKey(letter);
        });
        g.Harness.Step();
        g.Harness.Queue(i =>
        {
            i.ReleaseKey(letter);
            i.ReleaseKey(Key.LeftControl);
        });
        g.Harness.Step();
    }

    /// <summary>
    /// Waits for each screen in turn, since a click on a button whose screen is not up yet would
    /// miss. Button 2 of the message box confirms the quit.
    /// </summary>
    private static void QuitFromPause(MatchGame g)
    {
        g.Harness.PressKey(Key.Escape);
        g.WaitForScreen(Parda.Pause);
        g.Harness.ClickButton(MainScript.PAUSE_BTNS_PATH + "QuitBtn");
        g.WaitForScreen(Parda.MessageBox);
        g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "2");
        g.WaitForScreen(Parda.MainMenu);
    }

    [Fact]
    public void Finished_and_left_games_are_added_to_the_archive_after_the_earlier_ones()
    {
        using var g = new MatchGame();
        var earlier = "[Event \"Earlier\"]\n\n1. d4 *\n";
        // The file exists before the first game ends, so the test shows that new games are added
        // behind its contents and do not replace them.
        g.Services.Data.WriteAllText(GameArchive.ARCHIVE_FILE, earlier);

        g.StartPassAndPlay();
        g.PlayMoves(FoolsMate);
        var games = Archived(g);
        Assert.Equal(2, games.Count);
        Assert.Equal("Earlier", games[0]["Event"]);
        var mate = games[1];
        Assert.Equal(("Veldra", "-", "Ann", "Ben", "0-1"), (mate["Event"], mate["Round"], mate["White"], mate["Black"], mate.Result));
        Assert.Equal(FoolsMate, string.Join(' ', mate.Moves));

        // Leaving the game-over screen keeps nothing more; a game left half-way is kept unfinished.
        g.WaitForScreen(Parda.GameOver);
        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        g.WaitForScreen(Parda.MainMenu);
        // The mate was stored when it happened, so leaving the result must not store it a second
        // time.
        Assert.Equal(2, Archived(g).Count);
        g.StartPassAndPlay();
        g.PlayMoves("e2e4");
        QuitFromPause(g);
        Assert.Equal(3, Archived(g).Count);
        Assert.Equal(("e2e4", "*"), (string.Join(' ', Archived(g)[2].Moves), Archived(g)[2].Result));

        // A game left before anything was played in it is not kept.
        g.StartPassAndPlay();
        // No move was made after the set-up, which is the case where leaving keeps nothing.
        QuitFromPause(g);
        Assert.Equal(3, Archived(g).Count);
    }

    [Fact]
    public void A_game_left_and_continued_keeps_one_record_that_ends_with_its_result()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves("f2f3 e7e5");
        QuitFromPause(g);

        // Each time the game is continued and left, its one record grows; a white move not yet answered is in it too.
        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 900);
        g.PlayMoves("g2g4");
        QuitFromPause(g);
        // Single fails on two records, so this also checks that the earlier version of the game
        // was replaced.
        Assert.Equal(("f2f3 e7e5 g2g4", "*"), (string.Join(' ', Archived(g).Single().Moves), Archived(g).Single().Result));

        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 900);
        // The slot was last saved after black's answer, so the continued game has lost g2g4
        // although the record had it. The move is played again and must not appear twice.
        Assert.Equal("f2f3e7e5", g.Rules.curMovesList);
        g.PlayMoves("g2g4 d8h4");
        g.WaitForScreen(Parda.GameOver);
        var game = Archived(g).Single();
        Assert.Equal(("f2f3 e7e5 g2g4 d8h4", "0-1"), (string.Join(' ', game.Moves), game.Result));

        // The next game has a record of its own.
        g.Harness.ClickButton("Canvas/A/GameOver/B/PlayAgainBtn");
        g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 900);
        g.PlayMoves("e2e4");
        QuitFromPause(g);
        // Two different ids: one shared by all the stages of the first game, one for the game
        // after it.
        Assert.Equal(2, Archived(g).Select(a => a[GameArchive.ID_TAG]).Distinct().Count());
    }

    [Fact]
    public void An_archive_that_is_a_folder_is_told_to_the_player_once_and_the_game_goes_on()
    {
        using var g = new MatchGame();
        // A folder with the archive's name makes it impossible to write the file.
        Directory.CreateDirectory(g.Services.Data.PathOf(GameArchive.ARCHIVE_FILE));
        for (int game = 0; game < 2; game++)
        {
            g.StartPassAndPlay();
            g.PlayMoves("f2f3 e7e5 g2g4 d8h4");
            // The first game runs into the message before its result; the second goes straight to
            // the result, because the player is told once only.
            g.WaitForScreen(game == 0 ? Parda.MessageBox : Parda.GameOver);
            if (game == 0)
            {
                Assert.Equal(string.Format(MainScript.ARCHIVE_IS_FOLDER_MESSAGE, g.Services.Data.PathOf(GameArchive.ARCHIVE_FILE)), g.Harness.TextAt(MainScript.MSG_BOX_TEXT_PATH));
                g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "1");
            }
            g.WaitForScreen(Parda.GameOver);
            g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
            g.WaitForScreen(Parda.MainMenu);
        }
        // The folder is reported by its own message and not as a general write error.
        Assert.Null(g.Services.Data.WriteError);
    }

    [Fact]
    public void The_computer_signs_with_its_strength_and_a_restart_keeps_the_game_it_leaves()
    {
        using var g = new MatchGame();
        // The usual starting position is given as an explicit position, so the record has to carry
        // it as its start.
        g.ContinueFromFen("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", against: MainScript.MODE_TYPE.VS_CPU);
        g.Main.saveData.dmD = DMG_MUSKL.CHAR;
        g.Play("e2", "e4");
        g.Main.CallbackRestart();
        var kept = Archived(g).Single();
        Assert.Equal(("Ann", "Veldra (Hard)"), (kept["White"], kept["Black"]));
        // Only the first move is compared, as the point is that the game being left was stored
        // with what had been played.
        Assert.Equal("e2e4", kept.Moves[0].ToString());
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", kept.StartFen);
    }

    [Fact]
    public void Control_C_copies_and_control_S_saves_the_game_in_play_and_on_the_result_screen()
    {
        using var g = new MatchGame();
        var clipboard = (MemoryClipboard)g.Services.Clipboard;
        g.StartPassAndPlay();
        g.PlayMoves("f2f3 e7e5");

        Chord(g, Key.C);
        // Only the end is compared, because the tags above it include the date and id. The star
        // marks a game still in play.
        Assert.EndsWith("\n1. f3 e5 *\n", clipboard.Text);
        Assert.Equal(MainScript.GAME_COPIED, g.Main.GameNoticeText);

        Chord(g, Key.S);
        var saved = Directory.GetFiles(g.Services.Data.PathOf(GameArchive.SAVED_GAMES_FOLDER)).Single();
        // The saved file must match the copied text exactly, so both keys produce the same record.
        Assert.Equal(clipboard.Text, File.ReadAllText(saved));
        Assert.Equal("GAME SAVED TO\n" + saved, g.Main.GameNoticeText);

        g.PlayMoves("g2g4 d8h4");
        g.WaitForScreen(Parda.GameOver);
        Chord(g, Key.C);
        // On the result screen the same key gives the finished game, with the mate sign and the
        // result in place of the star.
        Assert.EndsWith("\n1. f3 e5 2. g4 Qh4# 0-1\n", clipboard.Text);
        g.Harness.RunFor(MainScript.GAME_NOTICE_TIME + 0.1f);
        Assert.Equal("", g.Main.GameNoticeText);

        // Away from the game the keys do nothing.
        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        g.WaitForScreen(Parda.MainMenu);
        var before = clipboard.Text;
        Chord(g, Key.C);
        // Same compares the objects and not their contents, so writing an equal text to the
        // clipboard again would fail too.
        Assert.Same(before, clipboard.Text);
        Assert.Equal("", g.Main.GameNoticeText);
    }

    [Fact]
    public void The_move_list_numbers_the_pairs_marks_the_newest_move_and_follows_undo()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        var m = g.Main;
        g.Harness.PressKey(Key.M);
        Assert.True(m.MoveListShown);
        Assert.True(g.Harness.Find(MainScript.MOVE_LIST_PATH).ActiveInHierarchy);
        // Before the first move the list shows a placeholder instead of rows.
        Assert.True(g.Harness.Find(MainScript.MOVE_LIST_PATH + "/ScrollArea/Empty").ActiveSelf);

        g.PlayMoves("e2e4 e7e5 g1f3");
        Assert.Equal(["e4", "e5", "Nf3"], m.MoveListSans);
        Assert.Equal("Nf3", m.MoveListMarked);
        Assert.Equal(("1.", "e4", "e5"), Row(g, 0));
        Assert.Equal(("2.", "Nf3", ""), Row(g, 1));

        g.Harness.ClickButton(MainScript.IG_UNDO_BTN_PATH);
        g.WaitForMoveToLand();
        // Undo works through a queue of moves with an animation for each, so it is over only when
        // nothing moves and the queue is empty.
        Assert.True(g.Harness.RunUntil(() => !m.bCurrentlyAnimMoving && m.movesUndoToDo.Length == 0, 600));
        // One more frame lets the list catch up with the shortened game.
        g.Harness.Step();
        Assert.Equal(["e4", "e5"], m.MoveListSans);
        Assert.Equal("e5", m.MoveListMarked);
        // The second row held only Nf3, so it is switched off with that move while the first row
        // stays.
        Assert.False(g.Harness.Find(MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row1").ActiveSelf);

        g.Harness.ClickButton(MainScript.MOVE_LIST_BTN_PATH);
        Assert.False(m.MoveListShown);
        Assert.False(g.Harness.Find(MainScript.MOVE_LIST_PATH).ActiveSelf);
    }

    /// <summary>
    /// Rows count from 0 but show numbers from 1: Row0 reads "1." with white's move and then
    /// black's. A missing black move reads as an empty text.
    /// </summary>
    private static (string, string, string) Row(MatchGame g, int i)
    {
        string row = MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row" + i;
        return (g.Harness.TextAt(row + "/No"), g.Harness.TextAt(row + "/W/San"), g.Harness.TextAt(row + "/B/San"));
    }

    [Fact]
    public void A_long_game_keeps_its_newest_move_in_view()
    {
        // Sixty plies of a random game that neither side has finished, continued from its slot.
        var rng = new Random(5);
        var board = new SanBoard();
        // Promotions are filtered out below, so each move takes exactly four characters and 60
        // moves make a list of 240.
        while (board.RulesMoves.Length < 60 * 4)
        {
            var moves = board.LegalMoves().Where(mv => !mv.IsPromotion).ToList();
            var pick = moves[rng.Next(moves.Count)];
            // The move is tried on a copy first. If it ends the game or leaves the other side
            // without a move, it is dropped and another is picked, so the finished list can always
            // be continued.
            var next = new SanBoard("", board.RulesMoves);
            next.Play(pick);
            if (next.Outcome() != GameOutcome.Undecided || next.LegalMoves().Count == 0) continue;
            board.Play(pick);
        }
        using var g = new MatchGame();
        g.ContinueFromFen("", board.RulesMoves);
        g.Harness.PressKey(Key.M);
        g.Harness.Step(2);
        Assert.Equal(60, g.Main.MoveListSans.Count);
        // Sixty moves fill 30 rows, and counting from 0 the newest is row 29.
        AssertRowInView(g, 29);

        var reply = new SanBoard("", g.Rules.curMovesList).LegalMoves()[0];
        g.Play(reply.From, reply.To);
        g.Harness.Step(2);
        Assert.Equal(61, g.Main.MoveListSans.Count);
        // Move 61 is white's and opens a new row, so the list has to scroll on by itself.
        AssertRowInView(g, 30);
    }

    private static void AssertRowInView(MatchGame g, int row)
    {
        var view = g.Harness.Get<RectTransform>(MainScript.MOVE_LIST_PATH + "/ScrollArea").ScreenRect;
        var newest = g.Harness.Get<RectTransform>(MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row" + row).ScreenRect;
        Assert.True(view.Contains(newest.Center), $"row {row} at {newest} lies outside the list {view}");
        // An odd number of moves means white moved last, so the mark must be in the W half of the
        // row; with an even number it is in the B half.
        Assert.True(g.Harness.Find(MainScript.MOVE_LIST_PATH + "/ScrollArea/Contents/Row" + row + "/" + (g.Main.MoveListSans.Count % 2 == 1 ? "W" : "B") + "/Mark").ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, false)]
    [InlineData(800, 600, true)]
    [InlineData(1920, 1080, false)]
    public void The_move_list_stays_clear_of_the_board(int w, int h, bool topView)
    {
        using var g = new MatchGame(width: w, height: h);
        g.StartPassAndPlay();
        // The first click opens the camera controls, and after a short wait the second switches to
        // the view from above.
        if (topView)
        {
            g.Harness.ClickButton(MainScript.IG_CAMERA_BTN_PATH);
            g.Harness.RunFor(0.5f);
            g.Harness.ClickButton(MainScript.IG_CAM_2D3D_BTN_PATH);
        }
        g.Harness.PressKey(Key.M);
        g.Harness.RunFor(1.5f);

        var panel = g.Harness.Get<RectTransform>(MainScript.MOVE_LIST_PATH).ScreenRect;
        float boardRight = 0f;
        // The middle between a1 and h8 is the centre of the board, from which the reach is
        // measured to all four corners.
        var centre = (g.Main.LeloGutiJaga("a1") + g.Main.LeloGutiJaga("h8")) / 2f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var corner = centre + new Vector3(x, 0f, z) * MainScript.TOP_VIEW_BOARD_REACH;
            // Which corner lies furthest right on screen depends on the view, so all four are
            // projected and the largest x is kept.
            boardRight = MathF.Max(boardRight, g.Harness.WorldToScreen(corner).X);
        }
        Assert.True(panel.X > boardRight, $"the list starts at {panel.X}, the board ends at {boardRight} ({w}×{h})");
        // Being clear of the board is not enough: a panel pushed past the right, top or bottom
        // edge of the window would fail here.
        Assert.True(panel.X + panel.Width <= w && panel.Y >= 0f && panel.Y + panel.Height <= h);
    }
}
