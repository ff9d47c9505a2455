namespace TarnuChess.Chess.Tests.Pgn;

/// <summary>Moves written in SAN from a position, and written moves found again in one.</summary>
public sealed class SanTests
{
    private const string Start = "";

    [Theory]
    // Plain moves, captures and the pawn's file on a capture.
    [InlineData(Start, "g1f3", "Nf3")]
    [InlineData(Start, "e2e4", "e4")]
    [InlineData("4k3/8/8/3p4/2P1P3/8/8/4K3 w - - 0 1", "e4d5", "exd5")]
    [InlineData("4k3/8/8/3p4/2P1P3/8/8/4K3 w - - 0 1", "c4d5", "cxd5")]
    [InlineData("4k3/8/8/4p3/8/5N2/8/4K3 w - - 0 1", "f3e5", "Nxe5")]
    // Disambiguation by file, by rank, by both, and none where the other piece is pinned.
    [InlineData("4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1", "b1d2", "Nbd2")]
    [InlineData("4k3/8/8/R7/8/8/8/R3K3 w - - 0 1", "a1a3", "R1a3")]
    [InlineData("4k3/8/8/R7/8/8/8/R3K3 w - - 0 1", "a5a3", "R5a3")]
    [InlineData("4k3/8/8/8/8/Q7/8/Q1Q1K3 w - - 0 1", "a1b2", "Qa1b2")]
    [InlineData("4k3/8/8/b7/8/2N5/8/4K1N1 w - - 0 1", "g1e2", "Ne2")]
    [InlineData("4k3/8/8/8/8/8/4K3/R6R w - - 0 1", "h1d1", "Rhd1")]
    [InlineData("4k3/8/8/4n3/8/4n3/8/4K3 b - - 0 1", "e5c4", "N5c4")]
    // Check and mate.
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 0 1", "a1a8", "Ra8+")]
    [InlineData("6k1/5ppp/8/8/8/8/8/R3K3 w - - 0 1", "a1a8", "Ra8#")]
    [InlineData(Start + "", "f2f3 e7e5 g2g4 d8h4", "Qh4#")]
    // Castling on both sides, for both colours, and a castling that checks.
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", "O-O")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1c1", "O-O-O")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8g8", "O-O")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8c8", "O-O-O")]
    [InlineData("5k2/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", "O-O+")]
    // Every promotion piece, a capture that promotes, and a promotion that mates.
    [InlineData("8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8q", "e8=Q")]
    [InlineData("8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8r", "e8=R")]
    [InlineData("8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8b", "e8=B")]
    [InlineData("8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8n", "e8=N")]
    [InlineData("5n2/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7f8q", "exf8=Q")]
    [InlineData("k7/2P5/1K6/8/8/8/8/8 w - - 0 1", "c7c8q", "c8=Q#")]
    [InlineData("4k3/8/8/8/8/8/p7/4K3 b - - 0 1", "a2a1n", "a1=N")]
    // En passant is written as the pawn's plain capture.
    [InlineData(Start, "e2e4 a7a6 e4e5 d7d5 e5d6", "exd6")]
    [InlineData("4k3/8/8/8/3pP3/8/8/4K3 b - e3 0 1", "d4e3", "dxe3")]
    public void MovesAreWrittenInSan(string fen, string moves, string san)
    {
        var board = new SanBoard(fen);
        var all = moves.Split(' ');
        string written = "";
        foreach (var m in all)
        {
            Assert.True(ChessMove.TryParse(m, out var move), m);
            Assert.True(board.IsLegal(move), $"{m} in {board.Fen}");
            written = board.Play(move);
        }
        Assert.Equal(san, written);
    }

    [Theory]
    [InlineData(Start, "Nf3", "g1f3")]
    [InlineData(Start, "nf3", "g1f3")]
    [InlineData(Start, "g1f3", "g1f3")]
    [InlineData(Start, "Ng1-f3", "g1f3")]
    [InlineData(Start, "e2-e4", "e2e4")]
    [InlineData(Start, "e4!?", "e2e4")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "0-0-0", "e1c1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "oo", "e1g1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "O-O", "e8g8")]
    [InlineData("8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e8=N", "e7e8n")]
    [InlineData("8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8r", "e7e8r")]
    [InlineData("5n2/4P3/8/8/8/8/k7/4K3 w - - 0 1", "exf8Q+", "e7f8q")]
    [InlineData("4k3/8/8/8/8/1P6/8/2B1K3 w - - 0 1", "bd2", "c1d2")]
    [InlineData("4k3/8/2p5/1P6/8/8/8/4K3 w - - 0 1", "bxc6", "b5c6")]
    [InlineData(Start, "e2e4 a7a6 e4e5 d7d5 exd6 e.p.", "e5d6")]
    public void WrittenMovesAreFound(string fen, string text, string expected)
    {
        var board = new SanBoard(fen);
        var parts = text.Split(' ', 2);
        // A leading run of engine moves sets the position up.
        while (parts.Length == 2 && ChessMove.TryParse(parts[0], out var setup) && board.IsLegal(setup))
        {
            board.Play(setup);
            parts = parts[1].Split(' ', 2);
        }
        var match = board.Resolve(string.Join(' ', parts));
        Assert.Equal(SanProblem.None, match.Problem);
        Assert.Equal(expected, match.Move.ToString());
    }

    [Fact]
    public void A_promotion_written_without_its_piece_is_found_with_the_piece_left_open()
    {
        var match = new SanBoard("8/4P3/8/8/8/8/k7/4K3 w - - 0 1").Resolve("e8");
        Assert.True(match.Found);
        Assert.Equal(new ChessMove("e7", "e8"), match.Move);
    }

    [Theory]
    [InlineData(Start, "hello", SanProblem.Unreadable, "")]
    [InlineData(Start, "Nf6", SanProblem.NoSuchMove, "")]
    [InlineData(Start, "e5", SanProblem.NoSuchMove, "")]
    [InlineData(Start, "O-O", SanProblem.NoSuchMove, "e1g1")]
    [InlineData("4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1", "Nd2", SanProblem.Ambiguous, "b1d2 f1d2")]
    // The knight on d2 is pinned by the bishop on b4: it could reach e4, but may not go.
    [InlineData("4k3/8/8/8/1b6/8/3N4/4K3 w - - 0 1", "Ne4", SanProblem.LeavesKingInCheck, "d2e4")]
    [InlineData("4k3/4r3/8/8/8/8/8/4K3 w - - 0 1", "Ke2", SanProblem.LeavesKingInCheck, "e1e2")]
    [InlineData("4k3/8/8/8/8/8/4r3/R3K2R w KQ - 0 1", "O-O", SanProblem.NoSuchMove, "e1g1")]
    [InlineData("4k3/8/8/8/8/8/5r2/R3K2R w KQ - 0 1", "O-O", SanProblem.LeavesKingInCheck, "e1g1")]
    public void Texts_that_fit_no_single_legal_move_say_why(string fen, string text, SanProblem problem, string candidates)
    {
        var match = new SanBoard(fen).Resolve(text);
        Assert.Equal(problem, match.Problem);
        Assert.Equal(candidates, string.Join(' ', match.Candidates));
    }

    [Theory]
    // The clock counts plies since the last capture or pawn move, the number goes up after black's move.
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w Q - 7 33", "a1a2 e8d8 e1e2", "3k4/8/8/8/8/8/R3K3/8 b - - 10 34")]
    [InlineData("4k3/3p4/8/8/8/8/8/R3K3 b Q - 7 33", "d7d5 a1a2", "4k3/8/8/3p4/8/8/R7/4K3 b - - 1 34")]
    [InlineData("4k3/8/8/3p4/8/8/8/R3K3 w Q - 7 33", "a1a5 e8e7 a5d5", "8/4k3/8/3R4/8/8/8/4K3 b - - 0 34")]
    [InlineData(Start, "g1f3 g8f6 f3g1", "rnbqkb1r/pppppppp/5n2/8/8/8/PPPPPPPP/RNBQKBNR b KQkq - 3 2")]
    public void The_fen_carries_the_true_half_move_clock_and_move_number(string start, string moves, string fen)
    {
        var played = new SanBoard(start);
        foreach (var m in moves.Split(' ')) played.Play(Move(m));
        Assert.Equal(fen, played.Fen);
        // A board set up from the rules' own list of the same moves counts the same.
        Assert.Equal(fen, new SanBoard(start, played.RulesMoves).Fen);
    }

    [Theory]
    [InlineData("8/8/8/4k3/8/8/8/4K3 w - - 0 1", true)]
    [InlineData("8/8/8/4k3/8/8/8/4KN2 w - - 0 1", true)]
    [InlineData("8/8/8/4k3/8/8/8/4KB2 b - - 0 1", true)]
    [InlineData("8/8/2b5/4k3/8/8/8/4KB2 w - - 0 1", true)]     // bishops on light squares only
    [InlineData("8/8/3b4/4k3/8/8/8/4KB2 w - - 0 1", false)]    // one light, one dark: a mate can be built
    [InlineData("8/8/8/4k3/8/8/8/3NKN2 w - - 0 1", false)]     // two knights can mate with help
    [InlineData("8/8/8/4k3/8/8/8/4KN1n w - - 0 1", false)]
    [InlineData("8/8/8/4k3/8/8/P7/4K3 w - - 0 1", false)]
    [InlineData("8/8/8/4k3/8/8/8/4K2R w - - 0 1", false)]
    public void A_position_where_neither_side_can_mate_is_a_draw(string fen, bool dead)
    {
        var board = new SanBoard(fen);
        Assert.Equal(dead, board.IsDeadDrawn);
        Assert.Equal(dead ? GameOutcome.Draw : GameOutcome.Undecided, board.Outcome());
    }

    private static ChessMove Move(string text) => ChessMove.TryParse(text, out var m) ? m : throw new ArgumentException(text);
}
