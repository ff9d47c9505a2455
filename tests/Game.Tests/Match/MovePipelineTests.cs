/*
 * Follows a tap on the board through selection, markers and hints to the landed move, in a game
 * that runs in the harness. A test first brings the position about by played moves or a FEN, then
 * taps and reads the selection, the marked squares or the notification. Markers are fetched by
 * kind: NILA is blue, HARA green and LAL red. Tapping alone does not finish a move, so a test must
 * wait for it to land before it checks the pieces' final squares.
 */
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Match;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, which keeps the
/// allocation count below apart from other tests that join it.
/// </summary>
[Collection(AllocationMeasuringCollection.Name)]
public sealed class MovePipelineTests
{
    [Fact]
    public void Tapping_a_piece_marks_it_blue_and_its_targets_green_and_a_move_marks_the_two_squares_red()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        var m = g.Main;

        g.Tap("g1");
        Assert.Equal("g1", m.selectedPieceAt);
        Assert.Equal(["g1"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.NILA)));
        Assert.Equal(["f3", "h3"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));
        // The list holds 40 markers even though only two squares are marked. MarkedSquares passes
        // over markers higher than 50, so unused ones do not count as standing on a square.
        Assert.Equal(40, m.IndicatorsOf(ROTACIDNI.HARA).Count);
        Assert.All(m.IndicatorsOf(ROTACIDNI.HARA), Assert.NotNull);

        // Another own piece moves the selection; an empty square that is no target changes nothing.
        g.Tap("e2");
        Assert.Equal(["e3", "e4"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));
        g.Tap("e5");
        Assert.Equal("e2", m.selectedPieceAt);
        Assert.Null(g.PieceAt("e5"));

        g.Tap("e4");
        g.WaitForMoveToLand();
        Assert.NotNull(g.PieceAt("e4"));
        Assert.Null(g.PieceAt("e2"));
        Assert.Empty(g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));
        Assert.Empty(g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.NILA)));
        Assert.Equal(["e2", "e4"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)));
        // White has moved, so in pass-and-play both the human side (black) and the turn (player 2)
        // become DO.
        Assert.Equal(PALI.DO, m.humanPlayerSide);
        Assert.Equal(PALI.DO, MainScript.currentTurn);
        Assert.Equal("0", m.prevMoveCaptureOrNot);

        // White's pieces are no longer the mover's: tapping one selects nothing.
        g.Tap("d2");
        Assert.Equal("", m.selectedPieceAt);
    }

    [Fact]
    public void Without_the_legal_move_setting_a_tapped_piece_gets_only_the_blue_mark_and_no_hint()
    {
        using var g = new MatchGame(p => p.sLegM = false);
        g.StartPassAndPlay();
        // These moves pin the knight on d7 between the bishop on b5 and the king on e8, and a2a3
        // hands the turn to black. With the setting on, tapping d7 would bring up the pin hint, so
        // its absence here is due to the setting.
        g.PlayMoves("e2e4 d7d6 f1b5 b8d7 a2a3");

        g.Tap("d7");
        Assert.Equal(["d7"], g.MarkedSquares(g.Main.IndicatorsOf(ROTACIDNI.NILA)));
        Assert.Empty(g.MarkedSquares(g.Main.IndicatorsOf(ROTACIDNI.HARA)));
        Assert.False(g.TopNotificationShown);
    }

    [Fact]
    public void A_pinned_piece_says_which_piece_pins_it()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 d7d6 f1b5 b8d7 a2a3");

        g.Tap("d7");
        Assert.Empty(g.MarkedSquares(g.Main.IndicatorsOf(ROTACIDNI.HARA)));
        Assert.Equal("This piece can not be moved because it will put your King in check by opponent's Bishop on b5", g.TopNotification);
    }

    /// <summary>
    /// Both tapped pieces are without a legal move, but the king has a text of its own: the pawn on
    /// c7 gets the general one, the king on e8 the one about having no safe square.
    /// </summary>
    [Theory]
    [InlineData("c7", "Your King is in check, this piece has no move that will save the King, so find a way to save the King")]
    [InlineData("e8", "Your King has no safe place to move, use another piece to save the King")]
    public void In_check_a_piece_that_cannot_help_says_so(string tapped, string expected)
    {
        using var g = new MatchGame();
        // The rook's check from e1 leaves black's king no square; only the knight can block, on e7.
        g.ContinueFromFen("3rkrn1/2pp1p2/8/8/8/8/8/R4K2 w - - 0 1");
        g.Play("a1", "e1");
        Assert.Equal("e1", g.Rules.inCheckFromPlace);

        g.Tap(tapped);
        Assert.Equal(expected, g.TopNotification);
    }

    [Fact]
    public void A_press_on_a_button_over_the_board_does_not_also_tap_the_square_behind_it()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        var h = g.Harness;
        const string pause = "Canvas/A/InGame/LSB/PauseBtn/Pause";
        // Layout has to run before the button's screen rectangle is read on the next line.
        h.Loop.Pointer.LayoutAll(h.Scene, h.Loop.Screen);
        var at = h.Get<RectTransform>(pause).ScreenRect.Center;

        // Hang the camera free of its rigs and aim it so that e2 lies right behind the pause button.
        var cam = h.Scene.MainCamera!;
        cam.Owner.SetParent(null);
        cam.Owner.Rotation = TarnuChess.Platform.Math.MathUtil.FromEuler(60f, 180f, 0f);
        // The ray's direction depends on the rotation and the screen point, not on the camera's
        // position, so it can be taken first. Stepping back 12 units from e2 along it then puts
        // the square on that ray.
        var dir = cam.ScreenPointToRay(at).Direction;
        cam.Owner.Position = g.Main.LeloGutiJaga("e2") - dir * 12f;
        // Proves the aim before the click; if e2 were not behind the button, an empty selection
        // would show nothing.
        Assert.True(h.RaycastFromScreen(at, WorldBuilder.placesLayerMask, out var hit));
        Assert.Equal("Place_e2", hit.Object.Name);

        h.ClickButton(pause);
        Assert.Equal("", g.Main.selectedPieceAt);
        g.WaitForScreen(Parda.Pause);
        Assert.True(g.Main.bGamePaused);

        // The same press with the button out of the way selects the pawn.
        g.Main.BackButtonFunctions();
        g.WaitForScreen(Parda.InGame);
        h.Find(pause).SetActive(false);
        h.Click(at);
        Assert.Equal("e2", g.Main.selectedPieceAt);
    }

    [Fact]
    public void A_capture_in_flight_allocates_nothing_from_frame_to_frame()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 d7d5");
        g.Tap("e4");
        g.Tap("d5");
        // Five frames let the flight get under way, so what is allocated to start it falls outside
        // the measurement.
        g.Harness.Step(5);
        Assert.NotNull(g.Main.pieceToGoOutObj);

        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Harness.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The move must still be running after the 30 measured frames, otherwise part of the count
        // would come from an idle board.
        Assert.True(g.Main.bCurrentlyAnimMoving);
        Assert.Equal(0, allocated);
    }
}
