/*
 * Plays en passant, castling and promotion by tapping squares, and checks both what the models do
 * on the way and what the game records afterwards. The rules' move list adds a bracketed suffix to
 * these moves, such as [0] for castling or [B] for a bishop. The capture record has one character
 * for each whole move, so a castling counts once although two pieces move. Models are fetched
 * before the move, because their names change with their squares.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Tests.Match;

public sealed class SpecialMovesTests
{
    [Fact]
    public void En_passant_sends_the_passed_pawn_from_its_own_square_to_the_first_out_place()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 a7a6 e4e5 d7d5");
        var passed = g.PieceAt("d5")!;
        var start = passed.Position;

        g.Tap("e5");
        g.Tap("d6");
        Assert.Equal("EN PASSANT", g.BottomNotification);
        // The captured pawn is renamed as soon as the move starts: its colour letter and its place
        // among the pieces out, counted from 0.
        Assert.Equal("b0", passed.Name);
        g.Harness.Step(10);
        // It sets off from d5, not from the target square d6, and keeps its height at first.
        var d6 = g.Main.LeloGutiJaga("d6");
        Assert.True(System.Numerics.Vector3.Distance(passed.Position, start) < System.Numerics.Vector3.Distance(passed.Position, d6));
        Assert.Equal(start.Y, passed.Position.Y, 3);
        // The lift is on the inner mesh, while the piece itself stays at its starting height.
        Assert.True(passed.FindChild(MainScript.INNER_MESH_NAME)!.LocalPosition.Y > 0f);
        g.WaitForMoveToLand();

        Assert.Null(g.PieceAt("d5"));
        Assert.NotNull(g.PieceAt("d6"));
        Assert.InRange(System.Numerics.Vector3.Distance(g.Main.OutBoardPlace("b", 0), passed.Position), 0f, 1e-4f);
        Assert.Same(g.Scene.Find("PiecesOutParent/b0"), passed);
        Assert.Equal(["p"], g.Main.capturedPiecesBlackArray);
        Assert.Equal([0, 1], g.Main.capturedCountArray);
        // Four moves without a capture give "0000", and en passant adds its own digit, 2.
        Assert.Equal("00002", g.Main.prevMoveCaptureOrNot);
        Assert.Equal(1, g.Main.saveData.tEnP);
    }

    [Fact]
    public void Both_castlings_move_the_king_and_then_hop_the_rook_and_name_the_castler()
    {
        using var g = new MatchGame();
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 d7d6 g1f3 b8c6 f1c4 c8e6");

        var rook = g.PieceAt("h1")!;
        g.Tap("e1");
        g.Tap("g1");
        // The rook sets off only after the king's part, so the wait ends when h1 becomes the
        // moving square; by then the king already stands on g1.
        Assert.True(g.Harness.RunUntil(() => g.Main.moveFromPlace == "h1", 600), "the rook's part did not start");
        Assert.Equal("rook", g.Main.curMovingPieceType);
        Assert.Equal("0", g.Main.cpVal);
        Assert.NotNull(g.PieceAt("g1"));
        var rookModel = rook.FindChild(MainScript.INNER_MESH_NAME)!;
        float highest = 0f;
        // Stepping one frame at a time catches the top of the hop, which waiting for the landing
        // would miss.
        while (g.Main.bCurrentlyAnimMoving)
        {
            highest = MathF.Max(highest, rookModel.LocalPosition.Y);
            g.Harness.Step();
        }

        Assert.InRange(highest, 0.9f, 1f);
        Assert.Same(rook, g.PieceAt("f1"));
        Assert.Equal("Castling by Ann", g.BottomNotification);

        // The queen leaves d8, the last piece between black's king and the rook on a8, and a2a3
        // gives the turn back to black.
        g.PlayMoves("d8d7 a2a3");
        g.Play("e8", "c8");
        Assert.NotNull(g.PieceAt("c8"));
        Assert.NotNull(g.PieceAt("d8"));
        Assert.Null(g.PieceAt("a8"));
        Assert.Equal("Castling by Ben", g.BottomNotification);
        // Six opening moves, two castlings and the two moves between them make ten, none of them a
        // capture.
        Assert.Equal(new string('0', 10), g.Main.prevMoveCaptureOrNot);
        Assert.EndsWith("e1g1[0]d8d7a2a3e8c8[0]", g.Rules.curMovesList);
    }

    [Fact]
    public void The_castling_hint_is_a_message_box_once_per_machine_and_a_banner_after_that()
    {
        using var g = new MatchGame(castlingHintSeen: false);
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 e7e5 g1f3 b8c6 f1c4");
        // White's king side is already clear, but it is black's turn. The hint comes only after
        // f8c5, when white is to move and can castle.
        Assert.False(g.Main.bShnCPMITM);

        g.Play("f8", "c5");
        Assert.True(g.Main.bShnCPMITM);
        Assert.Equal(1, g.Services.Prefs.GetInt(MainScript.PREF_CASTLING_HINT_SHOWN, 0));
        g.WaitForScreen(Parda.MessageBox);
    }

    /// <summary>
    /// With tPVl at 4 the game asks and the test clicks a button; with 1 it takes a rook without
    /// asking, so there is no button to click.
    /// </summary>
    [Theory]
    [InlineData(4, "Bishop", "B")]
    [InlineData(1, null, "R")]
    public void A_pawn_on_its_last_rank_asks_for_its_piece_or_takes_the_preset_one(int tPVl, string? button, string piece)
    {
        using var g = new MatchGame(p => p.tPVl = tPVl);
        g.ContinueFromFen("7k/4P3/8/8/8/8/8/K7 w - - 0 1");
        var pawn = g.PieceAt("e7")!;

        g.Tap("e7");
        g.Tap("e8");
        if (button is not null)
        {
            g.WaitForScreen(Parda.PromoteAsk);
            // The move is not entered in the list while the question is open, since its suffix
            // depends on the answer.
            Assert.Equal("", g.Rules.curMovesList);
            g.Harness.ClickButton("Canvas/A/PromoteAsk/A/" + button);
            g.WaitForScreen(Parda.InGame);
        }

        // The wait ends as soon as the move is over, which catches the exchange of models at its
        // very start.
        Assert.True(g.Harness.RunUntil(() => !g.Main.bCurrentlyAnimMoving, 600));
        Assert.Equal("e7e8[" + piece + "]", g.Rules.curMovesList);
        var promoted = g.PieceAt("e8")!;
        // The new piece grows from nothing while the pawn holds its size before it shrinks away.
        Assert.InRange(promoted.FindChild(MainScript.INNER_MESH_NAME)!.LocalScale.X, 0f, 0.1f);
        Assert.Equal(1f, pawn.FindChild(MainScript.INNER_MESH_NAME)!.LocalScale.X, 3);
        Assert.NotSame(pawn, promoted);
        // The old pawn gives up its square name, so looking up e8 finds the new piece although
        // both still exist.
        Assert.Equal(MainScript.PIECE_OLD_NAME, pawn.Name);
        int model = MainScript.PieceTypeForArray(piece, "w");
        Assert.Same(ModelMesh(g.Main.PieceTemplate(0, model)!), ModelMesh(promoted));
        Assert.Equal(1, g.Main.saveData.tPr);

        // After 2.1 seconds the exchange is over: the pawn is removed and the new piece is at full
        // size.
        g.Harness.RunFor(2.1f);
        Assert.True(pawn.IsRemoved);
        Assert.Null(g.Scene.Find("PiecesParent/" + MainScript.PIECE_OLD_NAME));
        Assert.Equal(1f, promoted.FindChild(MainScript.INNER_MESH_NAME)!.LocalScale.X, 2);
    }

    /// <summary>
    /// Pieces are separate objects even when of one type, so the type is told by whether their
    /// inner models share the same mesh.
    /// </summary>
    private static object? ModelMesh(TarnuChess.Platform.Scenes.SceneObject piece) =>
        piece.FindChild(MainScript.INNER_MESH_NAME)!.GetComponent<MeshRenderer>()!.Mesh;
}
