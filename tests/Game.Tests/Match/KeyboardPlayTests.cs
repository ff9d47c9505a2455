/*
 * Drives the game through its test harness with typed text and key presses, then checks the move
 * field, the square cursor, the screens and the rules' move list. Most tests build a game, start
 * it or continue it from a position, send keys through the Enter and Keys helpers, and wait for
 * the move to land before reading the board. The camera tests check that arrows follow the
 * picture, since the same key means different squares from different sides. One test counts
 * allocated bytes, which is why the class sits in the allocation-measuring collection: xUnit does
 * not run tests of one collection in parallel with each other.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Presentation;
using TarnuChess.Game.Tests.Tutorial;
using TarnuChess.Platform.Input;

namespace TarnuChess.Game.Tests.Match;

/// <summary>Moves made from the keyboard: typed into the move field, or with the square cursor.</summary>
[Collection(AllocationMeasuringCollection.Name)]
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Adds to whatever an accepted field already holds, so "e" typed earlier and then "4" here
    /// plays e4. It returns without waiting for the move, so callers expecting one wait for it to
    /// land themselves.
    /// </summary>
    private static void Enter(MatchGame g, string text)
    {
        g.Harness.Type(text);
        g.Harness.PressKey(Key.Enter);
    }

    private static void Keys(MatchGame g, params Key[] keys)
    {
        foreach (var k in keys) g.Harness.PressKey(k);
    }

    [Fact]
    public void Typed_moves_in_either_notation_play_as_taps_do()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        var m = g.Main;

        g.Harness.Type("e");
        Assert.True(m.MoveEntryOpen);
        Assert.Equal("e", m.MoveEntryText);
        Enter(g, "4");
        Assert.False(m.MoveEntryOpen);
        Assert.True(m.bCurrentlyAnimMoving);
        g.WaitForMoveToLand();
        Assert.NotNull(g.PieceAt("e4"));
        // The last move's marks cover both the square left and the square reached.
        Assert.Equal(["e2", "e4"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)));

        // Mixes plain squares, a lower-case knight letter, captures and castling, with the sides
        // taking turns. Each move must land before the next is typed, because the next belongs to
        // the other side.
        foreach (var typed in new[] { "e7e5", "nf3", "Nc6", "Bb5", "a6", "Bxc6", "dxc6", "O-O" })
        {
            Enter(g, typed);
            g.WaitForMoveToLand();
        }
        // The rules' list joins moves without separators, and castling is the king's own two
        // squares followed by [0].
        Assert.Equal("e2e4e7e5g1f3b8c6f1b5a7a6b5c6d7c6e1g1[0]", g.Rules.curMovesList);
        // The bishop left f1 two moves earlier, so a piece here is the castled rook.
        Assert.NotNull(g.PieceAt("f1"));
        Assert.Equal("Castling by Ann", g.BottomNotification);
    }

    /// <summary>
    /// Each row fails for its own reason: the queen's path is blocked by the e2 pawn; bishop and
    /// knight stand between king and rook; there is no rank 9; knights on b1 and f1 both reach d2;
    /// and the d7 knight shields the king on e8 from the bishop on b5. In the last row a2a3 only
    /// hands the turn to black.
    /// </summary>
    [Theory]
    [InlineData("", "", "Qh5", "Qh5 IS NOT A LEGAL MOVE HERE")]
    [InlineData("", "", "O-O", "CASTLING IS NOT POSSIBLE NOW")]
    [InlineData("", "", "e9", "TYPE A MOVE LIKE e4, Nf3, O-O OR e2e4")]
    [InlineData("4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1", "", "Nd2", "Nd2 COULD BE Nbd2 OR Nfd2")]
    [InlineData("", "e2e4 d7d6 f1b5 b8d7 a2a3", "Ne5", "Ne5 WOULD LEAVE YOUR KING IN CHECK")]
    public void A_typed_move_that_cannot_be_played_says_why_and_plays_nothing(string fen, string moves, string typed, string why)
    {
        using var g = new MatchGame();
        if (fen.Length > 0) g.ContinueFromFen(fen);
        else g.StartPassAndPlay();
        g.PlayMoves(moves);
        string before = g.Rules.curMovesList;

        Enter(g, typed);
        // No landing can be waited for, as no move should start, so a couple of frames are run
        // instead.
        g.Harness.Step(2);

        Assert.True(g.Main.MoveEntryOpen);
        Assert.Equal(why, g.Main.MoveEntryMessage);
        Assert.Equal(before, g.Rules.curMovesList);
        Assert.False(g.Main.bCurrentlyAnimMoving);
    }

    [Fact]
    public void A_pinned_piece_named_by_a_typed_move_is_selected_and_the_rules_say_what_pins_it()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 d7d6 f1b5 b8d7 a2a3");

        Enter(g, "Ne5");
        // The refused text still picks out the knight, as a tap on it would, so the ordinary pin
        // message appears beside the field's own.
        Assert.Equal("d7", g.Main.selectedPieceAt);
        Assert.Equal("This piece can not be moved because it will put your King in check by opponent's Bishop on b5", g.TopNotification);

        // After a refusal the next text replaces the old one.
        Enter(g, "c6");
        g.WaitForMoveToLand();
        // Only the end is compared, as the list already holds the five set-up moves.
        Assert.EndsWith("c7c6", g.Rules.curMovesList);
    }

    [Fact]
    public void An_ambiguous_text_is_mended_by_typing_the_move_again()
    {
        using var g = new MatchGame();
        g.ContinueFromFen("4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1");
        Enter(g, "Nd2");
        Enter(g, "Nfd2");
        g.WaitForMoveToLand();
        Assert.Equal("f1d2", g.Rules.curMovesList);
    }

    [Fact]
    public void A_typed_promotion_names_its_piece_and_one_without_asks_as_a_tap_does()
    {
        using var g = new MatchGame();
        g.ContinueFromFen("k7/4P1P1/8/8/8/8/8/4K3 w - - 0 1");
        // The second half depends on this setting: g8 typed without a piece must bring up the
        // chooser.
        Assert.Equal(MainScript.PROMOTE_ASK, g.Main.saveData.tPVl);

        Enter(g, "e8=N");
        g.WaitForMoveToLand();
        Assert.Equal("wN", g.Rules.WhatAt("e8"));
        // Black has to move before white can promote the second pawn.
        Enter(g, "Kb7");
        g.WaitForMoveToLand();

        Enter(g, "g8");
        g.WaitForScreen(Parda.PromoteAsk);
        Assert.False(g.Main.MoveEntryOpen);
        g.Harness.ClickButton(MainScript.PROMOTE_ASK_PATH + "Rook");
        g.WaitForMoveToLand();
        Assert.Equal("wR", g.Rules.WhatAt("g8"));
    }

    [Fact]
    public void Escape_closes_the_field_and_only_then_pauses_the_game()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.Harness.Type("Nf");
        g.Harness.PressKey(Key.Escape);
        // A full second gives a wrongly started pause time to show, so the checks below cannot
        // pass merely by being early.
        g.Harness.RunFor(1f);
        Assert.False(g.Main.MoveEntryOpen);
        Assert.Equal(Parda.InGame, g.Main.curScreen);
        Assert.False(g.Main.bGamePaused);

        g.Harness.PressKey(Key.Escape);
        g.WaitForScreen(Parda.Pause);
    }

    [Fact]
    public void The_cursor_walks_from_the_side_to_move_and_space_and_return_tap_its_square()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        var m = g.Main;

        // The first arrow only calls the cursor, in front of the mover's king.
        Keys(g, Key.Up);
        Assert.Equal("e2", m.KeyboardCursorSquare);
        Keys(g, Key.Space);
        Assert.Equal("e2", m.selectedPieceAt);
        Assert.Equal(["e3", "e4"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));
        // Two steps from e2 reach e4, and Return taps it as the destination.
        Keys(g, Key.Up, Key.Up, Key.Enter);
        g.WaitForMoveToLand();
        Assert.Equal("e2e4", g.Rules.curMovesList);

        // For black, up runs towards rank 1 and left towards the h-file.
        Keys(g, Key.Down, Key.Down, Key.Down, Key.Left);
        Assert.Equal("f7", m.KeyboardCursorSquare);
        Keys(g, Key.Space, Key.Up, Key.Up, Key.Space);
        g.WaitForMoveToLand();
        Assert.Equal("e2e4f7f5", g.Rules.curMovesList);

        // A press of the pointer on the board sends the cursor away until a key calls it back.
        g.Tap("d2");
        Assert.Equal("", m.KeyboardCursorSquare);
        Keys(g, Key.Right);
        // The key brings the cursor back on the tapped square without moving it, rather than in
        // front of the king.
        Assert.Equal("d2", m.KeyboardCursorSquare);
    }

    [Theory]
    // The turn setting, the lock, the top view; where Up and then Right take black's cursor from e7.
    [InlineData(false, false, false, "e6", "d6")]
    [InlineData(false, false, true, "e6", "d6")]
    // The picture turned for black, a locked camera that stays on white's side, and a top view that keeps white
    // at the bottom: the cursor still goes the way the arrow points on screen.
    [InlineData(true, false, false, "e8", "f8")]
    [InlineData(false, true, false, "e8", "f8")]
    [InlineData(true, false, true, "e8", "f8")]
    public void Blacks_cursor_moves_the_way_the_arrow_points_on_screen(bool turnPicture, bool locked, bool topView, string afterUp, string afterRight)
    {
        using var g = new CameraGame();
        g.Main.saveData.tnOr = turnPicture;
        g.StartGame();
        if (locked) g.ToggleLock();
        if (topView) g.ToggleView();
        g.Harness.RunFor(1f);
        g.Play("e2", "e4");
        Assert.True(g.Harness.RunUntil(() => !g.Harness.Find(MainScript.IG_TURN_SWITCH_FADE_PATH).ActiveSelf && g.Main.TurnSwitchFadeAlpha <= 0f, 600), "the turn did not pass");
        // The picture is flipped only outside the top view, so in the last row the e8 and f8
        // squares come from white staying at the bottom, not from a flip.
        Assert.Equal(turnPicture && !topView, g.Harness.Loop.Screen.IsFlipped);

        g.Harness.PressKey(Key.Up);
        // The first arrow lands on e7 in every row; the view matters only from the second.
        Assert.Equal("e7", g.Main.KeyboardCursorSquare);
        g.Harness.PressKey(Key.Up);
        Assert.Equal(afterUp, g.Main.KeyboardCursorSquare);
        g.Harness.PressKey(Key.Right);
        Assert.Equal(afterRight, g.Main.KeyboardCursorSquare);
    }

    [Fact]
    public void A_view_turned_round_by_hand_turns_the_arrows_with_it()
    {
        using var g = new CameraGame();
        g.StartGame();
        // Sixteen frames of the largest drag, 11 degrees each, held still before the finger lifts so it does not flick:
        // the camera now looks from black's side at white to move.
        var at = new System.Numerics.Vector2(400f, 360f);
        g.Harness.Touch(0, TouchPhase.Began, at, System.Numerics.Vector2.Zero);
        g.Harness.Step();
        for (int i = 0; i < 16; i++)
        {
            g.Harness.Touch(0, TouchPhase.Moved, at, new System.Numerics.Vector2(400f, 0f));
            g.Harness.Step();
        }
        g.Harness.Touch(0, TouchPhase.Stationary, at, System.Numerics.Vector2.Zero);
        g.Harness.Step();
        g.Harness.Touch(0, TouchPhase.Ended, at, System.Numerics.Vector2.Zero);
        g.Harness.RunFor(1f);
        // The drag is purely sideways, so the pitch must not change. Sixteen times 11 is 176
        // degrees, inside the 170 to 190 allowed beyond 180.
        Assert.Equal(MainScript.CAM_Y_DEFAULT, g.Main.CamPitchTarget);
        Assert.InRange(g.Main.CamYawTarget, 180f + 170f, 180f + 190f);

        // The first Up shows the cursor on e2, the second goes away from the viewer to e1, and
        // Right, seen from black's side, goes to d1.
        foreach (var k in new[] { Key.Up, Key.Up, Key.Right }) g.Harness.PressKey(k);
        Assert.Equal("d1", g.Main.KeyboardCursorSquare);
    }

    [Theory]
    [InlineData("q", "wQ")]
    [InlineData("R", "wR")]
    [InlineData("b", "wB")]
    [InlineData("N", "wN")]
    public void The_promotion_chooser_takes_a_pieces_letter(string letter, string promoted)
    {
        using var g = new MatchGame();
        g.ContinueFromFen("k7/6P1/8/8/8/8/8/4K3 w - - 0 1");
        Enter(g, "g8");
        g.WaitForScreen(Parda.PromoteAsk);

        // A letter that names no piece chooses nothing.
        g.Harness.Type("x");
        g.Harness.RunFor(0.5f);
        Assert.Equal(Parda.PromoteAsk, g.Main.curScreen);

        // One letter in either case is enough, with no Return.
        g.Harness.Type(letter);
        g.WaitForMoveToLand();
        Assert.Equal(promoted, g.Rules.WhatAt("g8"));
        Assert.Equal(Parda.InGame, g.Main.curScreen);
    }

    [Fact]
    public void An_open_field_and_a_shown_cursor_allocate_nothing_per_frame()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        // Counts only what the calling thread allocates. The warm-up calls drop their result, so
        // one-time costs stay out of the measured run.
        long AllocatedOver(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Harness.Step(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The caret blinks about twice a second; the first blinks warm every path up.
        g.Harness.Type("Nf");
        AllocatedOver(90);
        Assert.Equal(0, AllocatedOver(120));

        // The field must close first so that the arrows reach the cursor: one Up shows it on e2,
        // the next moves it to e3.
        g.Harness.PressKey(Key.Escape);
        Keys(g, Key.Up, Key.Up);
        Assert.Equal("e3", g.Main.KeyboardCursorSquare);
        AllocatedOver(30);
        Assert.Equal(0, AllocatedOver(120));
    }

    [Fact]
    public void A_held_arrow_repeats()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.Harness.PressKey(Key.Up);
        // Press and release are queued apart so the key stays down between them. From e2 the edge
        // is four steps away, and further repeats must leave the cursor on a2.
        g.Harness.Queue(i => i.PressKey(Key.Left));
        g.Harness.RunFor(0.8f);
        g.Harness.Queue(i => i.ReleaseKey(Key.Left));
        g.Harness.Step();
        // One step at once, then after the pause a step every few frames: e2 runs to the a-file's edge.
        Assert.Equal("a2", g.Main.KeyboardCursorSquare);
    }

    [Fact]
    public void Keys_play_nothing_on_the_computers_turn_or_off_the_game_screen()
    {
        using var g = new MatchGame();
        // This is the ordinary starting position, given as text so that the game can be set
        // against the computer.
        g.ContinueFromFen("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", against: MainScript.MODE_TYPE.VS_CPU);
        Enter(g, "e4");
        Assert.True(g.Harness.RunUntil(() => !g.Main.waitingHumanForMove && !g.Main.bCurrentlyAnimMoving, 600));

        // The computer is thinking: neither the field nor the cursor come up.
        g.Harness.Type("d");
        Keys(g, Key.Up);
        Assert.False(g.Main.MoveEntryOpen);
        Assert.Equal("", g.Main.KeyboardCursorSquare);

        Assert.True(g.Harness.RunUntil(() => g.Main.waitingHumanForMove && !g.Main.bCurrentlyAnimMoving, 900), "the computer did not answer");
        g.Harness.PressKey(Key.Escape);
        g.WaitForScreen(Parda.Pause);
        string before = g.Rules.curMovesList;
        Enter(g, "d4");
        Keys(g, Key.Up, Key.Space, Key.M);
        // Leaves time for any late reaction to the keys before checking that the field, the move
        // list and the game are untouched.
        g.Harness.RunFor(1f);
        Assert.False(g.Main.MoveEntryOpen);
        Assert.False(g.Main.MoveListShown);
        Assert.Equal(before, g.Rules.curMovesList);
        Assert.Equal(Parda.Pause, g.Main.curScreen);
    }

    [Fact]
    public void A_lesson_takes_a_keyed_move_only_once_open_and_only_on_its_expected_squares()
    {
        using var l = new LessonGame();
        var g = l.Game;
        // The notation lesson asks for the queen's move from e3 to c5.
        l.Start(6);
        g.Harness.Type("Q");
        Assert.False(g.Main.MoveEntryOpen);

        l.ReadToInstruction();
        // The queen passes d4 on her way from e3 to c5, so the square is within her reach and is
        // refused only because the lesson expects another.
        Enter(g, "Qd4");
        Assert.Equal(MainScript.MOVE_LESSON_OTHER, g.Main.MoveEntryMessage);
        Assert.Equal("", g.Rules.curMovesList);
        Assert.True(g.Harness.Find(MainScript.TUT_HINT_PATH).ActiveSelf, "the lesson's hint should show the square it expects");

        Enter(g, "Qc5");
        g.WaitForMoveToLand();
        Assert.Equal("e3c5", g.Rules.curMovesList);
        Assert.True(g.Main.bThisTutDone);
    }
}
