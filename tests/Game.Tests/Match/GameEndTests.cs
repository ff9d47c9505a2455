/*
 * Plays games to mate, stalemate and threefold repetition and checks everything that follows:
 * flags, notification, statistics, the emptied save slot, the game-over screen and the ways out of
 * it. The deciding move sets the result at once, while the game-over screen is a scheduled call
 * that comes some seconds later. Several tests therefore look at the state right after the move,
 * then wait for the screen, then leave by a button or a direct call. What belongs to the finished
 * game, such as the flags, board markers and pending calls, must be gone once the next screen or
 * game is there.
 */
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Match;

public sealed class GameEndTests
{
    // Black mates at once in "fool's mate"; player 1 (Ann) plays white, so player 2 wins.
    private const string FoolsMate = "f2f3 e7e5 g2g4 d8h4";

    [Fact]
    public void Fools_mate_ends_the_game_and_the_game_over_screen_names_the_winner()
    {
        using var g = new MatchGame();
        // The slot starts out filled, so finding it empty after the mate shows that the end of the
        // game cleared it.
        g.Main.saveData.slts[0] = new MoneSlt { e = true, mvL = "e2e4e7e5" };
        g.StartPassAndPlay();
        var s = g.Main.saveData;
        g.PlayMoves(FoolsMate);

        Assert.True(g.Main.bGameComplete);
        Assert.False(g.Main.bGameWasDraw);
        Assert.Equal(PALI.DO, g.Main.gameWinner);
        Assert.Equal("CHECKMATE!", g.TopNotification);
        Assert.True(g.Scene.Find(MainScript.INDICATOR_CHECK_PARENT_PATH)!.ActiveSelf);
        // Player 1 was checked once, by the mating move, and gave no check: tCBO counts the first
        // kind and tCTO the second. The game counts as played but not as won, because wins are
        // booked for player 1 only.
        Assert.Equal(1, s.tCBO);
        Assert.Equal(0, s.tCTO);
        Assert.Equal(1, s.gPVH);
        Assert.Equal(0, s.gWVH);
        Assert.False(s.slts[0].e);

        // A finished game takes no taps.
        g.Tap("a2");
        Assert.Equal("", g.Main.selectedPieceAt);

        // The result stays on the board for a while: after 3.4 seconds not even the loading screen
        // on the way to the result may have come up.
        g.Harness.RunFor(3.4f);
        Assert.NotEqual(Parda.Loading, g.Main.curScreen);
        g.WaitForScreen(Parda.GameOver);
        Assert.Equal("GAME COMPLETE", g.Harness.TextAt(MainScript.GO_TITLE_PATH));
        Assert.Equal("Ann", g.Harness.TextAt("Canvas/A/GameOver/BG/G/0/Text"));
        Assert.Equal("Ben", g.Harness.TextAt("Canvas/A/GameOver/BG/G/1/Text"));
        // The winner's mark sits in row 1, which is player 2's row because rows count from 0.
        Assert.NotNull(g.Scene.Find("Canvas/A/GameOver/BG/G/1/WinG"));
        // The flag outlives the change to the game-over screen, where the result is still needed,
        // and is cleared on reaching the main menu.
        Assert.True(g.Main.bGameComplete);

        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        g.WaitForScreen(Parda.MainMenu);
        Assert.False(g.Main.bGameComplete);
        // The finished game emptied its slot, so there is nothing left to continue.
        Assert.False(g.Scene.Find(MainScript.CONTINUE_BTN_PATH)!.ActiveSelf);
    }

    [Fact]
    public void Review_shows_the_board_and_back_returns_to_the_same_result_and_play_again_starts_afresh()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves(FoolsMate);
        g.WaitForScreen(Parda.GameOver);

        g.Harness.ClickButton("Canvas/A/GameOver/B/ReviewBtn");
        g.WaitForScreen(Parda.InGame);
        Assert.True(g.Main.bReviewBoard);
        // It is white's king that was mated, but the board under review takes no taps for either
        // colour.
        g.Tap("a7");
        Assert.Equal("", g.Main.selectedPieceAt);
        Assert.NotNull(g.PieceAt("h4"));

        // While a board is under review, this button leads back to the result instead of pausing.
        g.Harness.ClickButton("Canvas/A/InGame/LSB/PauseBtn/Back");
        g.WaitForScreen(Parda.GameOver);
        Assert.False(g.Main.bReviewBoard);
        Assert.Equal("GAME COMPLETE", g.Harness.TextAt(MainScript.GO_TITLE_PATH));

        g.Harness.ClickButton("Canvas/A/GameOver/B/PlayAgainBtn");
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone, 600));
        Assert.False(g.Main.bGameComplete);
        Assert.Equal("", g.Rules.curMovesList);
        // The queen is back on d8 and gone from h4, so the pieces were set up again and not merely
        // the move list emptied.
        Assert.NotNull(g.PieceAt("d8"));
        Assert.Null(g.PieceAt("h4"));
        // Placements left over from the last game would count towards a repetition in the new one.
        Assert.Empty(g.Main.tFldRepLst);
        Assert.Equal("Ann will move first.", g.TopNotification);
        g.Play("e2", "e4");
        Assert.NotNull(g.PieceAt("e4"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stalemate_is_a_draw_even_when_the_placement_also_comes_a_third_time(bool thirdTime)
    {
        using var g = new MatchGame();
        // White's queen steps to b6 and black's king on a8 has no move.
        g.ContinueFromFen("k7/8/8/1Q6/8/8/8/7K w - - 0 1");
        // Two earlier visits are entered for the placement that b5b6 produces, so the move makes
        // it the third. The stalemate must still be the reason given.
        if (thirdTime) g.Main.SeenPlacementsForTest("k7/8/1Q6/8/8/8/8/7K", "k7/8/1Q6/8/8/8/8/7K");
        g.Play("b5", "b6");

        Assert.True(g.Main.bGameComplete);
        Assert.True(g.Main.bGameWasDraw);
        Assert.Equal("STALEMATE, DRAW", g.TopNotification);
        Assert.Equal(1, g.Main.saveData.tDr);
        Assert.Equal(1, g.Main.saveData.gPVH);
        g.WaitForScreen(Parda.GameOver);
        Assert.Equal("THE KING IS NOT IN CHECK BUT HAS NO LEGAL MOVE, SO IT'S A STALEMATE", g.Harness.TextAt(MainScript.GO_TITLE_PATH));
    }

    [Fact]
    public void The_third_occurrence_of_a_placement_draws_counting_placement_only()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        // The eight moves are two rounds of both knights going out and home. The starting
        // placement is reached after moves 4 and 8, which makes the count 2.
        g.PlayMoves("g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8");
        // The start's placement was never entered, so it has come twice only.
        Assert.False(g.Main.bGameComplete);
        Assert.Equal(2, g.Main.tFldRepCountr);

        // The placement with the white knight on f3 and black's on g8 came after moves 1 and 5,
        // and this ninth move brings it a third time.
        g.Play("g1", "f3");
        Assert.True(g.Main.bGameComplete);
        Assert.True(g.Main.bGameWasDraw);
        Assert.Equal(3, g.Main.tFldRepCountr);
        Assert.Equal("DRAW BY THREEFOLD REPETITION", g.TopNotification);
        Assert.Equal(1, g.Main.saveData.tDr);
        g.WaitForScreen(Parda.GameOver);
        Assert.Equal("DRAW BY THREEFOLD REPETITION", g.Harness.TextAt(MainScript.GO_TITLE_PATH));
    }

    [Theory]
    // Player 1 mates the computer: a run of losses starts again from nothing; a run of wins grows.
    [InlineData("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "a1", "a8", -2, 1, 1)]
    [InlineData("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "a1", "a8", 2, 3, 1)]
    // A stalemate against the computer counts the game and the draw but moves the run neither way.
    [InlineData("k7/8/8/1Q6/8/8/8/7K w - - 0 1", "b5", "b6", -2, -2, 0)]
    public void A_game_against_the_computer_books_the_result_and_the_run_of_wins(string fen, string from, string to, int runBefore, int runAfter, int won)
    {
        // The run is written to the preferences before the game starts, since that is where its
        // starting value comes from.
        using var g = new MatchGame(prefs: p => p.SetInt(MainScript.PREF_DYNAMIC_DIFFICULTY, runBefore));
        g.ContinueFromFen(fen, against: MainScript.MODE_TYPE.VS_CPU);
        g.Play(from, to);

        var s = g.Main.saveData;
        Assert.True(g.Main.bGameComplete);
        Assert.Equal(1, s.gPVC);
        Assert.Equal(won, s.gWVC);
        // In these cases a game that is not won is a draw, so 1 - won gives 0 draws for the mate
        // and 1 for the stalemate.
        Assert.Equal(1 - won, s.tDr);
        Assert.Equal(0, s.gPVH);
        Assert.Equal(runAfter, g.Main.dynDmgKinnaHaarJit);
        // The fallback of 99 matches no expected value, so a run that was never written would fail
        // here.
        Assert.Equal(runAfter, g.Services.Prefs.GetInt(MainScript.PREF_DYNAMIC_DIFFICULTY, 99));
    }

    [Fact]
    public void With_player_1_on_black_the_names_checks_and_the_win_follow_the_colours()
    {
        using var g = new MatchGame();
        // Called before the game starts, this moves player 1 to black.
        g.Main.OnPlayerColorSelected();
        g.StartPassAndPlay();
        // These values name players and not colours: EK is player 1, here with black, and DO is
        // player 2, who moves first with white.
        Assert.Equal(PALI.EK, g.Main.humanPlayerSide);
        Assert.Equal(PALI.DO, MainScript.currentTurn);
        Assert.Equal("Ben will move first.", g.TopNotification);

        g.PlayMoves(FoolsMate);
        var s = g.Main.saveData;
        // The same moves gave DO as the winner when player 1 had white. Now EK wins, and the check
        // is booked as given by player 1, not received.
        Assert.Equal(PALI.EK, g.Main.gameWinner);
        Assert.Equal(1, s.tCTO);
        Assert.Equal(0, s.tCBO);
        Assert.Equal(1, s.gPVH);
        Assert.Equal(1, s.gWVH);
    }

    /// <summary>
    /// Each value is a separate way for a game to end, and the undo button has to go in all of
    /// them.
    /// </summary>
    public enum Ending
    {
        Mate,
        Stalemate,
        Repetition,
    }

    // In pass-and-play the undo button is up whenever someone is to move, so the deciding move lands with it
    // showing; a finished game takes nothing back, and the next game brings the button back with its first move.
    [Theory]
    [InlineData(Ending.Mate)]
    [InlineData(Ending.Stalemate)]
    [InlineData(Ending.Repetition)]
    public void The_undo_button_goes_when_the_game_ends_and_comes_back_in_the_next_game(Ending ending)
    {
        using var g = new MatchGame();
        switch (ending)
        {
            case Ending.Mate:
                g.StartPassAndPlay();
                g.PlayMoves(FoolsMate);
                break;
            case Ending.Stalemate:
                g.ContinueFromFen("k7/8/8/1Q6/8/8/8/7K w - - 0 1");
                g.Play("b5", "b6");
                break;
            case Ending.Repetition:
                g.StartPassAndPlay();
                g.PlayMoves("g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3");
                break;
        }

        Assert.True(g.Main.bGameComplete);
        Assert.False(MatchFlow.UndoShown(g.Game));
        // A second later the button is looked at again, in case something that runs after the end
        // brings it back.
        g.Harness.RunFor(1f);
        Assert.False(MatchFlow.UndoShown(g.Game));

        g.WaitForScreen(Parda.GameOver);
        g.Harness.ClickButton("Canvas/A/GameOver/B/PlayAgainBtn");
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 600));
        // At the start of the new game there is nothing to take back, so the button stays hidden
        // until a move is made.
        Assert.False(MatchFlow.UndoShown(g.Game));
        g.Play("e2", "e4");
        Assert.True(MatchFlow.UndoShown(g.Game));
    }

    [Fact]
    public void A_game_continued_after_a_finished_one_shows_the_undo_button_again()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves(FoolsMate);
        Assert.False(MatchFlow.UndoShown(g.Game));

        g.WaitForScreen(Parda.GameOver);
        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        g.WaitForScreen(Parda.MainMenu);
        // A game kept in another slot, two plain moves in.
        g.Main.saveData.slts[1] = new MoneSlt { e = true, mvL = "e2e4e7e5", pMC = "00", gM = MainScript.GAME_MODE.CLASSIC, mdT = MainScript.MODE_TYPE.VS_HUMAN };
        // The second argument asks for the kept game in the slot, and its two moves are enough for
        // undo to be offered without a new one.
        g.Main.StartNewGame(1, true, true);
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 600));
        Assert.True(MatchFlow.UndoShown(g.Game));
    }

    public enum LeaveFrom
    {
        FinishedGame,
        GameInCheck,
    }

    // The board stays on the table behind the main menu; nothing drawn on it for the game left may stay with it.
    [Theory]
    [InlineData(LeaveFrom.FinishedGame)]
    [InlineData(LeaveFrom.GameInCheck)]
    public void Leaving_for_the_main_menu_takes_the_check_line_and_the_move_markers_off_the_board(LeaveFrom from)
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        // The object is looked up once and kept, so the checks before and after leaving look at
        // the same one.
        var checkLine = g.Scene.Find(MainScript.INDICATOR_CHECK_PARENT_PATH)!;
        if (from == LeaveFrom.FinishedGame)
        {
            g.PlayMoves(FoolsMate);
            Assert.True(checkLine.ActiveSelf);
            Assert.NotEmpty(MarkedSquares(g));
            g.WaitForScreen(Parda.GameOver);
            g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        }
        else
        {
            // 1. e4 f6 2. Qh5+, then white's queen stays in hand while the game is left from the pause screen.
            g.PlayMoves("e2e4 f7f6 d1h5");
            Assert.True(checkLine.ActiveSelf);
            // Black is in check, but the g-pawn can still be picked up. That adds selection
            // markers to those of the last move, so both kinds must be cleared on leaving.
            g.Tap("g7");
            Assert.Equal("g7", g.Main.selectedPieceAt);
            Assert.NotEmpty(MarkedSquares(g));
            // Back opens the pause screen, QuitBtn asks for confirmation and button 2 of the
            // message box confirms. Each screen has to settle before the next one is used.
            g.Game.PressBack();
            g.Game.Settle();
            g.Harness.ClickButton(MainScript.PAUSE_BTNS_PATH + "QuitBtn");
            g.Game.Settle();
            g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "2");
        }

        g.WaitForScreen(Parda.MainMenu);
        Assert.False(checkLine.ActiveSelf);
        Assert.Empty(MarkedSquares(g));
    }

    /// <summary>Every square under a move marker of any colour: the last move, a selection and its targets.</summary>
    private static List<string> MarkedSquares(MatchGame g) =>
        [.. Enum.GetValues<ROTACIDNI>().SelectMany(c => g.MarkedSquares(g.Main.IndicatorsOf(c)))];

    /// <summary>
    /// Two of these lead straight into another game and one to the menu; each must cancel what the
    /// finished game had scheduled.
    /// </summary>
    public enum LeaveBy
    {
        MainMenu,
        PlayAgain,
        ContinueSlot,
    }

    // The way to the game-over screen is scheduled at the end; a player gone from that game before it
    // falls due must not be pulled onto a result that is no longer theirs.
    [Theory]
    [InlineData(LeaveBy.MainMenu, Parda.MainMenu)]
    [InlineData(LeaveBy.PlayAgain, Parda.InGame)]
    [InlineData(LeaveBy.ContinueSlot, Parda.InGame)]
    public void Leaving_a_finished_game_before_its_result_shows_drops_the_way_to_the_game_over_screen(LeaveBy leave, Parda lands)
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves(FoolsMate);
        Assert.True(g.Main.bGameComplete);
        // The call must really be waiting at this point, or its absence later would prove nothing.
        Assert.True(g.Main.Match.IsPending(MainScript.GOVER_WITH_LOADING_CALL));

        // One second is well inside the delay before the result, so the game is left while the
        // call is still pending.
        g.Harness.RunFor(1f);
        switch (leave)
        {
            case LeaveBy.MainMenu:
                g.Main.QuitToMMWithLoading();
                break;
            case LeaveBy.PlayAgain:
                // With the second argument false the current slot starts a fresh game instead of
                // continuing a kept one.
                g.Main.StartNewGame(g.Main.saveData.cSlt, false, true);
                break;
            case LeaveBy.ContinueSlot:
                g.Main.saveData.slts[1] = new MoneSlt { e = true, mvL = "e2e4e7e5", gM = MainScript.GAME_MODE.CLASSIC, mdT = MainScript.MODE_TYPE.VS_HUMAN };
                g.Main.StartNewGame(1, true, true);
                break;
        }

        // Waiting here lets the loading screen of the chosen way out pass, so any loading seen
        // below would belong to the old result.
        g.WaitForScreen(lands);
        Assert.False(g.Main.Match.IsPending(MainScript.GOVER_WITH_LOADING_CALL));
        // The win sound is scheduled at the end of the game too, and must not sound in the menu or
        // the next game.
        Assert.False(g.Main.Match.IsPending(MainScript.GAME_WIN_SOUND_CALL));

        // Runs for the full delay and loading time plus one second, turned into frames at 60 a
        // second. RunUntil is expected to give up, because reaching either screen means the old
        // call still fired.
        bool resultShown = g.Harness.RunUntil(() => g.Main.curScreen is Parda.GameOver or Parda.Loading, (int)((MainScript.GOVER_DELAY + MainScript.LOADING_TIME + 1f) * 60));
        Assert.False(resultShown);
        Assert.Equal(lands, g.Main.curScreen);
        Assert.False(g.Main.bGameComplete);
    }
}
