/*
 * Plays whole games frame by frame and checks what the in-game undo takes back. Each test writes a
 * save slot, continues it from the menu, plays moves once a person is to move and then undoes. The
 * rules' position, the move list, the undo count, the models on the board and the saved slot are
 * then compared with their earlier state. Nearly every step waits for the person's turn first,
 * because moves and undos run over several frames. The game is shared through one field, and xUnit
 * builds a new instance of the class for each test case.
 */
using TarnuChess.Chess.Tests.Rules;
using TarnuChess.Game.Tests.Harness;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Match;

public sealed class UndoTests : IDisposable
{
    /// <summary>
    /// Only the first field of this, the piece placement, is compared; the other fields are cut off
    /// by the split.
    /// </summary>
    private const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    private readonly FrameGame g = new();

    public void Dispose() => g.Dispose();

    private MainScript M => g.Main;

    /// <summary>
    /// Leaves out what follows the placement in the rules' position string, so it can match
    /// although other fields differ.
    /// </summary>
    private string Placement() => RulesOf(g).LeloPHAN().Split(' ')[0];

    [Fact]
    public void Against_the_computer_one_undo_takes_back_its_answer_and_the_persons_move()
    {
        // With an empty position the slot starts from the normal starting position, as the
        // comparison with StartFen below relies on.
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_CPU, p1White: true);
        Continue(g);
        UntilPersonToMove(g);
        Assert.False(UndoShown(g));

        Play(g, "e2", "e4");
        UntilPersonToMove(g);
        Assert.True(UndoShown(g));
        Undo(g);

        Assert.Equal(StartFen.Split(' ')[0], Placement());
        Assert.Equal(PALI.EK, RulesOf(g).curMovingSide);
        Assert.Equal(string.Empty, RulesOf(g).curMovesList);
        // The count is of half-moves, not of presses: e2e4 and the computer's answer make 2 for
        // one undo.
        Assert.Equal(2, M.undoDoneCounter);
        Assert.Equal(string.Empty, M.prevMoveCaptureOrNot);
        Assert.True(M.waitingHumanForMove);
        Assert.False(UndoShown(g));

        // The budget comes back once the person and the computer have both moved again.
        Play(g, "d2", "d4");
        // The person's move alone does not bring the button back; the count reads 0 only after the
        // computer's answer.
        Assert.False(UndoShown(g));
        UntilPersonToMove(g);
        Assert.Equal(0, M.undoDoneCounter);
        Assert.True(UndoShown(g));
    }

    [Fact]
    public void Taking_back_the_computers_opening_leaves_it_to_open_again()
    {
        // The person has black, so the computer's opening is the only half-move there is to take
        // back.
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_CPU, p1White: false);
        Continue(g);
        UntilPersonToMove(g);
        Assert.True(UndoShown(g));

        // Clicks the button itself and stops as soon as the list is empty: the computer is to move
        // next and would fill it again.
        g.Harness.ClickButton(MainScript.IG_UNDO_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => RulesOf(g).curMovesList.Length == 0, 600));
        Assert.Equal(1, M.undoDoneCounter);
        Assert.False(M.waitingHumanForMove);

        UntilPersonToMove(g);
        // A move is stored as two squares, four characters such as e2e4, so a length of 4 means
        // exactly one new opening move.
        Assert.Equal(4, RulesOf(g).curMovesList.Length);
        Assert.Equal(0, M.undoDoneCounter);
    }

    [Fact]
    public void Pass_and_play_allows_two_undos_then_wants_a_move()
    {
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true);
        Continue(g);
        UntilPersonToMove(g);
        Play(g, "e2", "e4");
        UntilPersonToMove(g);
        Play(g, "e7", "e5");
        UntilPersonToMove(g);

        // Between two people an undo takes back one half-move. The first removes e7e5 and hands
        // the turn to PALI.DO, the second removes e2e4 and hands it to PALI.EK.
        Undo(g);
        Assert.Equal(PALI.DO, M.humanPlayerSide);
        Assert.Equal(1, M.undoDoneCounter);
        Assert.True(UndoShown(g));
        Undo(g);
        Assert.Equal(PALI.EK, M.humanPlayerSide);
        Assert.Equal(StartFen.Split(' ')[0], Placement());
        Assert.False(UndoShown(g));

        UntilPersonToMove(g);
        Play(g, "d2", "d4");
        UntilPersonToMove(g);
        // Unlike a game against the computer, where a full exchange brings the count to 0, a
        // single new move here leaves it at 1, which is low enough for the button to show.
        Assert.Equal(1, M.undoDoneCounter);
        Assert.True(UndoShown(g));
    }

    /// <summary>
    /// The cases are, in order, a plain capture, an en passant capture, a promotion, a promotion
    /// with capture, castling on the king's side and castling on the queen's side. The last needs
    /// d1e1 first so that black is to move.
    /// </summary>
    [Theory]
    // position, a move of white's that comes first ("" for none), the move taken back
    [InlineData("4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "", "e4", "d5")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 1", "", "e5", "d6")]
    [InlineData("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "", "b7", "b8")]
    [InlineData("2r1k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "", "b7", "c8")]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1", "", "e1", "g1")]
    [InlineData("r3k3/8/8/8/8/8/8/3K4 w q - 0 1", "d1e1", "e8", "c8")]
    public void Undo_puts_every_piece_back_where_it_stood(string fen, string first, string from, string to)
    {
        SeedSlot(g, fen, MainScript.MODE_TYPE.VS_HUMAN, p1White: true, more: p => p.tPVl = 0);
        Continue(g);
        UntilPersonToMove(g);
        if (first.Length > 0)
        {
            Play(g, first[..2], first[2..]);
            UntilPersonToMove(g);
        }

        // The whole position string is kept, not just the placement, so every field in it has to
        // come back as well.
        string before = RulesOf(g).LeloPHAN();
        // Spread into a new array, since comparing the live array with itself would prove nothing.
        int[] captured = [.. M.capturedCountArray];
        Play(g, from, to);
        UntilPersonToMove(g);
        Undo(g);

        Assert.Equal(before, RulesOf(g).LeloPHAN());
        Assert.Equal(captured, M.capturedCountArray);
        Assert.Empty(M.capturedPiecesWhiteArray.Concat(M.capturedPiecesBlackArray));
        Assert.Equal(0, g.Harness.Find(MainScript.PIECES_OUT_PARENT_PATH).ChildCount);
        // Every piece of the rules stands as a model of its own name, on its own square.
        foreach (string sq in RulesFixture.Squares)
        {
            // Empty squares are checked too, which catches a model left behind, such as the rook
            // on f1 after castling is undone.
            var model = M.PieceObjAt(sq);
            if (RulesOf(g).WhatAt(sq).Length == 0)
            {
                Assert.Null(model);
                continue;
            }

            Assert.NotNull(model);
            var at = M.LeloGutiJaga(sq);
            // Compares the place on the board plane only; the height is left out, and 0.01 allows
            // for rounding in the movement.
            Assert.InRange(System.Numerics.Vector2.Distance(new(model!.Position.X, model.Position.Z), new(at.X, at.Z)), 0f, 0.01f);
        }
    }

    [Fact]
    public void Castling_is_taken_back_rook_first()
    {
        SeedSlot(g, "4k3/8/8/8/8/8/8/4K2R w K - 0 1", MainScript.MODE_TYPE.VS_HUMAN, p1White: true);
        Continue(g);
        UntilPersonToMove(g);
        Play(g, "e1", "g1");
        UntilPersonToMove(g);

        var king = M.PieceObjAt("g1")!;
        // Taken before the click, as the reference for the king standing still while the rook
        // travels.
        var kingAt = king.Position;
        g.Harness.ClickButton(MainScript.IG_UNDO_BTN_PATH);
        Assert.Equal("f1", M.moveFromPlace);
        Assert.Equal("h1", M.moveToPlace);
        // The rook goes from f1 to h1 first, so these frames must not move the king; its own step
        // starts when moveFromPlace turns to g1.
        g.Harness.Step(10);
        Assert.Equal(kingAt, king.Position);
        Assert.True(g.Harness.RunUntil(() => M.moveFromPlace == "g1", 300));
        Assert.True(g.Harness.RunUntil(() => Idle(g), 300));
        // The last two characters of a model's name are its square, so the name has to follow the
        // piece back.
        Assert.Equal("e1", king.Name[^2..]);
        Assert.Equal(string.Empty, M.prevMoveCaptureOrNot);
    }

    [Theory]
    // Against the computer one undo takes back its answer and the person's move: white is to move again.
    [InlineData(MainScript.MODE_TYPE.VS_CPU, "", "", "e2e4", "", "")]
    // Taking back black's recapture leaves black to move; the slot keeps white to move, before white's capture.
    [InlineData(MainScript.MODE_TYPE.VS_HUMAN, "e2e4d7d5", "00", "e4d5 d8d5", "e2e4d7d5", "00")]
    public void Moves_taken_back_stay_taken_back_after_leaving_and_continuing(
        MainScript.MODE_TYPE type, string seeded, string seededRecord, string played, string kept, string keptRecord)
    {
        SeedSlot(g, "", type, p1White: true, moves: seeded, more: p => p.slts[0].pMC = seededRecord);
        Continue(g);
        // Against the computer this plays only the person's moves; between two people it plays
        // both sides. The wait after the loop lets the last move, or the computer's answer,
        // finish.
        foreach (string m in played.Split(' '))
        {
            UntilPersonToMove(g);
            Play(g, m[..2], m[2..]);
        }

        UntilPersonToMove(g);
        Undo(g);
        // The slot in memory must already be cut back here, before leaving the game gives it
        // another chance to be saved.
        Assert.Equal(kept, M.saveData.slts[0].mvL);

        // Back opens the pause panel, its quit button opens a message box, and button 2 there
        // confirms. Each needs the one before it to have settled.
        g.PressBack();
        g.Settle();
        g.Harness.ClickButton(MainScript.PAUSE_BTNS_PATH + "QuitBtn");
        g.Settle();
        g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "2");
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.MainMenu && g.IsSettled, 900), "the main menu did not come back");
        // What the disk holds is what a later run continues.
        var slot = new SaveSystem(g.Services.Data).Load().slts[0];
        Assert.Equal((kept, keptRecord), (slot.mvL, slot.pMC));
        Assert.Equal([0, 0], slot.cC);
        Assert.Empty(slot.cPB);

        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.Loading, 300));
        Assert.True(g.Harness.RunUntil(() => M.bTossDone && M.curScreen == Parda.InGame, 900), "the game did not continue");
        UntilPersonToMove(g);
        Assert.Equal(kept, RulesOf(g).curMovesList);
        Assert.Equal([0, 0], M.capturedCountArray);
        Assert.Equal(0, g.Harness.Find(MainScript.PIECES_OUT_PARENT_PATH).ChildCount);
        // Moves loaded from the slot can be undone: the button shows in the second case, which
        // keeps two moves, and not in the first, which keeps none.
        Assert.Equal(keptRecord.Length > 0, UndoShown(g));
    }
}
