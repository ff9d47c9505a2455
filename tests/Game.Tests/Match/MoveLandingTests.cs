using System.Numerics;

namespace TarnuChess.Game.Tests.Match;

/// <summary>Where the models stand once a move, and then its undo, have run in the game: on their squares, a captured one beside the board.</summary>
public sealed class MoveLandingTests
{
    private const float Near = 1e-4f;

    /// <summary>
    /// A move after <paramref name="before"/> in pass and play; <paramref name="rook"/> is the castling rook's part, <paramref name="taken"/> the square of
    /// the piece the move takes and <paramref name="takenName"/> its name beside the board.
    /// </summary>
    [Theory]
    [InlineData("", "e2e4", "", "", "")]
    [InlineData("g2g3 a7a6", "g1f3", "", "", "")]
    [InlineData("e2e4 d7d5", "e4d5", "", "d5", "b0")]
    [InlineData("e2e4 a7a6 e4e5 d7d5", "e5d6", "", "d5", "b0")]
    [InlineData("e2e4 e7e5 g1f3 b8c6 f1c4 g8f6", "e1g1", "h1f1", "", "")]
    [InlineData("d2d4 d7d5 b1c3 b8c6 c1f4 c8f5 d1d2 e7e6", "e1c1", "a1d1", "", "")]
    [InlineData("h2h4 g7g5 h4g5 h7h6 g5h6 f8g7 h6g7 g8f6", "g7h8", "", "h8", "b3")]
    public void A_move_and_its_undo_leave_every_model_on_its_square(string before, string move, string rook, string taken, string takenName)
    {
        // Promotions take the queen without asking; the undo stays offered.
        using var g = new MatchGame(p =>
        {
            p.tPVl = 0;
            p.udOn = true;
        });
        g.StartPassAndPlay();
        g.PlayMoves(before);
        string from = move[..2], to = move[2..];
        var mover = g.PieceAt(from)!;
        var takenModel = taken.Length > 0 ? g.PieceAt(taken)! : null;
        var rookModel = rook.Length > 0 ? g.PieceAt(rook[..2])! : null;
        var outPlaces = g.Scene.Find("PiecesOutParent")!;
        int outBefore = outPlaces.ChildCount;

        g.Play(from, to);
        AssertStandsOn(g, to);
        Assert.Null(g.PieceAt(from));
        if (move != "g7h8") Assert.Same(mover, g.PieceAt(to));
        if (rookModel is not null)
        {
            Assert.Same(rookModel, g.PieceAt(rook[2..]));
            AssertStandsOn(g, rook[2..]);
        }

        if (takenModel is not null)
        {
            Assert.Same(takenModel, outPlaces.FindChild(takenName));
            Assert.InRange(Vector3.Distance(g.Main.OutBoardPlace(takenName[..1], int.Parse(takenName[1..], System.Globalization.CultureInfo.InvariantCulture)), takenModel.Position), 0f, Near);
            if (taken != to) Assert.Null(g.PieceAt(taken));
        }

        g.Harness.ClickButton(MainScript.IG_UNDO_BTN_PATH);
        Assert.True(g.Main.bCurrentlyAnimMoving, "the undo did not start");
        Assert.True(g.Harness.RunUntil(() => !g.Main.bCurrentlyAnimMoving && g.Main.movesUndoToDo.Length == 0, 900), "the undo did not finish");
        // A promoted piece taken back is a new pawn; every other model comes back itself.
        g.Harness.RunFor(3f);
        AssertStandsOn(g, from);
        if (move != "g7h8") Assert.Same(mover, g.PieceAt(from));
        if (rookModel is not null)
        {
            Assert.Same(rookModel, g.PieceAt(rook[..2]));
            AssertStandsOn(g, rook[..2]);
            Assert.Null(g.PieceAt(rook[2..]));
        }

        if (takenModel is not null)
        {
            Assert.Same(takenModel, g.PieceAt(taken));
            AssertStandsOn(g, taken);
        }

        if (taken != to) Assert.Null(g.PieceAt(to));

        Assert.Equal(outBefore, outPlaces.ChildCount);
    }

    private static void AssertStandsOn(MatchGame g, string square)
    {
        var piece = g.PieceAt(square);
        Assert.NotNull(piece);
        Assert.InRange(Vector3.Distance(g.Main.LeloGutiJaga(square), piece.Position), 0f, Near);
        Assert.Equal(0f, piece.FindChild(MainScript.INNER_MESH_NAME)!.LocalPosition.Y, 3);
    }
}
