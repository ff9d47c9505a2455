/*
 * Plays games against the computer through the real screens and game loop, and checks when it
 * moves, which move it picks and what cancels it. Most tests seed a save slot with a position
 * where white is to move and player 1 is black, so the computer has the first turn as soon as the
 * game is continued. The expected moves come from asking a separate engine the same question
 * directly. A turn runs from the end of the announcement through the engine's answer and a waiting
 * time to the piece's animation, and the tests stop it at different points along that path.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Screens;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Match;

public sealed class ComputerTests : IDisposable
{
    // White to move, out of the opening book. The four strengths answer it three different ways:
    // depth 1 without the capture search (c3d5), depth 2 (c1d2) and depth 4 (c4c5).
    private const string StrengthFen = "r1bq1rk1/pp1n1ppp/2pbpn2/3p4/2PP4/2N1PN2/PP2BPPP/R1BQ1RK1 w - - 0 8";

    // Positions where depth 1 without the capture search first moves a bishop, a rook or the queen
    // and, given a second look with it, moves something else.
    private const string BishopFen = "r4rk1/ppp2ppp/2n2n2/8/2B5/2N5/PP3PPP/4R1K1 w - - 0 20";
    private const string RookFen = "4r1k1/pp3ppp/2b5/8/8/8/PP3PPP/3R2K1 w - - 0 20";
    private const string QueenFen = "r5k1/pp2qppp/2n5/3p4/3P4/2N5/PP2QPPP/R5K1 w - - 0 20";

    // White to move without a move, and not in check: the engine has nothing to answer.
    private const string StalemateFen = "K7/2q5/1k6/8/8/8/8/8 w - - 0 1";

    /// <summary>
    /// The test runner makes a new instance of the class for each test case, so no game is shared
    /// between cases; Dispose closes it afterwards.
    /// </summary>
    private readonly FrameGame g = new();

    public void Dispose() => g.Dispose();

    private MainScript M => g.Main;

    /// <summary>
    /// The move list is a run of four-character moves without separators, so "e2e4e7e5" gives
    /// "e7e5". A list shorter than one move comes back as it is, which is empty before the first
    /// move.
    /// </summary>
    private static string LastMove(FrameGame g)
    {
        string m = RulesOf(g).curMovesList;
        return m.Length >= 4 ? m[^4..] : m;
    }

    /// <summary>Runs from the end of the announcement until the computer's piece starts to move; seconds of game time.</summary>
    private float SecondsUntilTheComputerMoves()
    {
        Assert.True(g.Harness.RunUntil(() => M.bTossDone, 900));
        int frames = 0;
        Assert.True(g.Harness.RunUntil(() =>
        {
            frames++;
            return M.bCurrentlyAnimMoving;
        }, 600), "the computer did not move");
        // The first check is made before any waiting has been counted, so n checks span n - 1
        // frames: 61 checks at 60 frames a second are one second.
        return (frames - 1) * g.Harness.FrameTime;
    }

    [Theory]
    [InlineData(DMG_MUSKL.EK)]
    [InlineData(DMG_MUSKL.DO)]
    [InlineData(DMG_MUSKL.TEEN)]
    [InlineData(DMG_MUSKL.CHAR)]
    public void A_game_set_up_with_player_1_black_opens_with_the_computer_and_is_saved_after_blacks_answer(DMG_MUSKL strength)
    {
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, SEASONED_STARTS);
        g.SeedProfile(p => p.pN = ["Mira", "Jack"]);
        SetupFlow.ToSetUp(g, vsCpu: true, slot: 2);
        var h = g.Harness;
        h.Get<Slider>(MainScript.DIFFICULTY_SLIDER_PATH).Value = (float)strength;
        // This click gives player 1 the black pieces, which the slot later shows as p1W being
        // false.
        h.ClickButton(MainScript.ENTER_NAME_PATH + "Player0/ColorBtn");
        h.ClickButton(MainScript.SET_UP_START_BTN_PATH);

        float wait = SecondsUntilTheComputerMoves();
        // The upper bound leaves room for the second look that one strength may take; this test
        // does not care whether it happened.
        Assert.InRange(wait, MainScript.ANSWER_WAIT_MIN, MainScript.ANSWER_WAIT_MAX + MainScript.RECONSIDER_DELAY + 0.05f);
        Assert.True(g.IsShown(MainScript.IG_BLINKING_TEXT_PATH));
        Assert.Equal("THINKING...", h.TextAt(MainScript.IG_BLINKING_TEXT_PATH));
        UntilPersonToMove(g);
        Assert.False(g.IsShown(MainScript.IG_BLINKING_TEXT_PATH));

        string opening = LastMove(g);
        // The last move equals the whole list, so the computer has made exactly one move.
        Assert.Equal(opening, RulesOf(g).curMovesList);
        Assert.Equal(PALI.DO, RulesOf(g).curMovingSide);
        Assert.NotNull(M.PieceObjAt(opening[2..4]));
        // The computer's opening alone does not fill the slot; the save comes once black has
        // answered it.
        Assert.False(M.saveData.slts[2].e);

        Play(g, "g7", "g6");
        Assert.True(M.saveData.slts[2].e);
        Assert.Equal(2, M.saveData.cSlt);
        var slot = M.saveData.slts[2];
        Assert.Equal((MainScript.MODE_TYPE.VS_CPU, strength, false), (slot.mdT, slot.dmD, slot.p1W));
        Assert.StartsWith("<color=orange><size=35>SLOT 3</size></color>\nMode: CLASSIC\nPlaying: VS CPU\nDifficulty: " + DMGMuskl.Names[(int)strength] + "\n",
            M.SlotLabel(2));

        UntilPersonToMove(g);
        // Three moves of four characters: the opening, g7g6 and the computer's next move.
        Assert.Equal(12, RulesOf(g).curMovesList.Length);
    }

    [Fact]
    public void The_thinking_line_fades_away_as_the_computers_piece_sets_off_and_returns_whole_on_its_next_turn()
    {
        SeedSlot(g, StrengthFen, MainScript.MODE_TYPE.VS_CPU, p1White: false, DMG_MUSKL.EK);
        Continue(g);
        SecondsUntilTheComputerMoves();
        var h = g.Harness;
        var line = h.Find(MainScript.IG_BLINKING_TEXT_PATH).GetComponent<UIBlinkingText>()!;
        Assert.True(line.Fading);

        // Gone well before the piece lands, so it never stands over the move.
        h.RunFor(MainScript.BLINKING_TEXT_FADE_TIME + 2f * h.FrameTime);
        Assert.False(g.IsShown(MainScript.IG_BLINKING_TEXT_PATH));
        Assert.True(M.bCurrentlyAnimMoving);

        UntilPersonToMove(g);
        // The reply must be legal whatever the computer played, so it falls back to the h-pawn if
        // nothing stands on a7 any more.
        var reply = M.PieceObjAt("a7") is null ? ("h7", "h6") : ("a7", "a6");
        Play(g, reply.Item1, reply.Item2);
        Assert.True(h.RunUntil(() => g.IsShown(MainScript.IG_BLINKING_TEXT_PATH) && !M.bCurrentlyAnimMoving, 600));
        // Waiting a whole fade time again shows that the fade of the turn before is not still
        // running, since it would have hidden the line by now.
        h.RunFor(MainScript.BLINKING_TEXT_FADE_TIME + 2f * h.FrameTime);
        Assert.True(g.IsShown(MainScript.IG_BLINKING_TEXT_PATH));
        Assert.False(line.Fading);
        Assert.InRange(h.Find(MainScript.IG_BLINKING_TEXT_PATH).GetComponent<CanvasGroup>()!.Alpha, 0.5f, 1f);
    }

    [Theory]
    [InlineData(DMG_MUSKL.EK, 1, true)]
    [InlineData(DMG_MUSKL.DO, 1, true)]
    [InlineData(DMG_MUSKL.TEEN, 2, false)]
    [InlineData(DMG_MUSKL.CHAR, 4, false)]
    public void Each_strength_asks_the_engine_for_its_depth_and_capture_search(DMG_MUSKL strength, int depth, bool eM)
    {
        // The position tells the three requests apart, so the move played shows which one was made.
        var answers = new[] { (1, true), (2, false), (4, false) }.Select(r => new SechDMG().EkChalBatao(StrengthFen, null, r.Item1, r.Item2)).ToList();
        // If two requests shared an answer, the move on the board could not tell which of them was
        // made.
        Assert.Equal(3, answers.Distinct().Count());

        SeedSlot(g, StrengthFen, MainScript.MODE_TYPE.VS_CPU, p1White: false, strength);
        Continue(g);
        UntilPersonToMove(g);
        // The expected move for DO is the plain depth 1 answer: c3d5 is a knight move, so it
        // brings no second look.
        Assert.Equal(new SechDMG().EkChalBatao(StrengthFen, null, depth, eM), LastMove(g));
    }

    /// <summary>
    /// At a value of 0 a rook move is looked at again, at -2 it is played as it stands, while a
    /// queen move is still looked at again at -2.
    /// </summary>
    [Theory]
    // position, dynamic difficulty value, whether the first answer is dropped for a second look
    [InlineData(BishopFen, 0, true)]
    [InlineData(RookFen, 0, true)]
    [InlineData(RookFen, -2, false)]
    [InlineData(QueenFen, -2, true)]
    public void Normal_looks_again_at_long_range_moves(string fen, int dynamic, bool reconsidered)
    {
        var engine = new SechDMG();
        string first = engine.EkChalBatao(fen, null, 1, true)!;
        string second = engine.EkChalBatao(fen, null, 1, false)!;
        // The last argument being true leaves the capture search out. The two answers must differ,
        // or the final check would pass with either.
        Assert.NotEqual(first, second);

        g.Prefs.SetInt(MainScript.PREF_DYNAMIC_DIFFICULTY, dynamic);
        SeedSlot(g, fen, MainScript.MODE_TYPE.VS_CPU, p1White: false, DMG_MUSKL.DO);
        Continue(g);
        float wait = SecondsUntilTheComputerMoves();
        float extra = reconsidered ? MainScript.RECONSIDER_DELAY : 0f;
        // A second look adds its delay to the normal wait, so the timing shows it as well as the
        // move does. The 0.05 seconds on both sides absorb the rounding to whole frames.
        Assert.InRange(wait, MainScript.ANSWER_WAIT_MIN + extra - 0.05f, MainScript.ANSWER_WAIT_MAX + extra + 0.05f);
        UntilPersonToMove(g);
        Assert.Equal(reconsidered ? second : first, LastMove(g));
    }

    [Fact]
    public void No_answer_from_the_engine_is_logged_and_leaves_the_turn_open()
    {
        // The capture has to be in place before the game continues, or lines logged during the
        // turn could be missed.
        using var log = new LogCapture();
        SeedSlot(g, StalemateFen, MainScript.MODE_TYPE.VS_CPU, p1White: false, DMG_MUSKL.CHAR);
        Continue(g);
        g.Harness.RunFor(3f);

        Assert.True(log.Has(LogLevel.Information, "TG Debug: " + MainScript.NO_ANSWER_LOG));
        Assert.True(log.Has(LogLevel.Information, "TG Debug: "));
        Assert.True(log.Has(LogLevel.Information, "TG Debug: " + MainScript.NO_ANSWER_FEN_PREFIX));
        Assert.Equal(string.Empty, RulesOf(g).curMovesList);
        // The turn passes to nobody: no move is entered, the person is not asked for one, and no
        // piece is moving.
        Assert.False(M.waitingHumanForMove);
        Assert.False(M.bCurrentlyAnimMoving);
    }

    [Fact]
    public void Leaving_the_game_while_the_computer_waits_drops_its_move()
    {
        SeedSlot(g, StrengthFen, MainScript.MODE_TYPE.VS_CPU, p1White: false, DMG_MUSKL.EK);
        Continue(g);
        // A non-empty dmgJawabClbckPaain means the answer has arrived and is being held for the
        // wait, so the game is left between the answer and the move.
        Assert.True(g.Harness.RunUntil(() => M.dmgJawabClbckPaain.Length > 0, 120));
        M.PauseGameFunction();
        g.Settle();
        M.CallbackQuit();
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.MainMenu, 600));
        g.Harness.RunFor(3f);
        Assert.Equal(string.Empty, RulesOf(g).curMovesList);
        Assert.False(M.bCurrentlyAnimMoving);
    }

    [Fact]
    public void An_answer_that_comes_back_after_the_turn_was_dropped_is_not_played()
    {
        SeedSlot(g, StrengthFen, MainScript.MODE_TYPE.VS_CPU, p1White: false, DMG_MUSKL.EK);
        Continue(g);
        // The request goes out with the end of the announcement; its answer comes back a frame later.
        Assert.True(g.Harness.RunUntil(() => M.bTossDone, 900));
        // This cancels one step earlier than leaving during the wait: the request is out but no
        // answer is held yet. When it comes back it must not even be stored.
        M.CancelComputerTurn();
        g.Harness.RunFor(3f);
        Assert.Equal(string.Empty, M.dmgJawabClbckPaain);
        Assert.Equal(string.Empty, RulesOf(g).curMovesList);
    }
}
