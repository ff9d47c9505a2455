namespace TarnuChess.Chess.Tests.Engine;

/// <summary>The master engine: its own move generator against the published counts, and what its search finds.</summary>
public sealed class MasterEngineTests
{
    private const string Kiwipete = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1";

    public static TheoryData<string, int, long> Counts => new()
    {
        { SechDMGTools.START_FEN, 4, 197281 },
        { Kiwipete, 3, 97862 },
        { "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1", 5, 674624 },
        { "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1", 4, 422333 },
        { "rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8", 3, 62379 },
        { "r4rk1/1pp1qppp/p1np1n2/2b1p1B1/2B1P1b1/P1NP1N2/1PP1QPPP/R4RK1 w - - 0 10", 3, 89890 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void MoveCountsMatchThePublishedFigures(string fen, int depth, long nodes)
    {
        var board = new MasterBoard();
        Assert.True(board.SetFen(fen));
        var key = board.Key;
        Assert.Equal(nodes, board.Perft(depth));
        // Playing and taking back leaves the key as it was, and the incremental key is the computed one.
        Assert.Equal(key, board.Key);
        Assert.Equal(board.ComputeKey(), board.Key);
    }

    private static SearchLimits Depth(int depth) => new() { Depth = depth, UseBook = false };

    public static TheoryData<string, string> Tactics => new()
    {
        // Mate in one on the back rank.
        { "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1", "d1d8" },
        // A knight fork of king and queen.
        { "4k3/8/8/3q4/8/8/8/3NK3 w - - 0 1", "d1e3" },
        // The only move that keeps the queen: take the hanging rook.
        { "4k3/8/8/8/3r4/8/3Q4/4K3 w - - 0 1", "d2d4" },
    };

    [Theory]
    [MemberData(nameof(Tactics))]
    public void FindsTheTacticalMove(string fen, string expected)
    {
        var result = new MasterEngine().Think(fen, [], Depth(6));
        Assert.Equal(expected, result.Move);
        Assert.Equal(expected, result.Line[0]);
    }

    [Fact]
    public void ScoresAMateByItsDistance()
    {
        var result = new MasterEngine().Think("6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1", [], Depth(4));
        Assert.Equal(MasterEngine.MATE - 1, result.Score);
    }
}
