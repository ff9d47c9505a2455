using System.Buffers.Binary;

namespace TarnuChess.Chess.Tests.Engine;

/// <summary>The master engine's evaluation: both colours alike, the pawn table true to the structure, and its terms pointing the right way.</summary>
public sealed class MasterEvalTests
{
    public static TheoryData<string> Positions => new()
    {
        SechDMGTools.START_FEN,
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
        // An attack on a castled king, with checks about.
        "r1b2rk1/pp3ppp/2n5/3qN3/3P4/2PB4/P4PPP/R2QR1K1 w - - 0 16",
        // Knights on outposts, a backward pawn, doubled pawns.
        "r2q1rk1/1p2bppp/p2p1n2/3Np3/4P3/1N6/PPP2PPP/R2QR1K1 b - - 0 14",
        // Passed pawns racing, kings far away, no pieces.
        "8/5k2/8/1P6/8/8/6pK/8 w - - 0 50",
        "8/p7/8/8/6P1/8/k7/7K b - - 0 44",
        // Opposite bishops with pawns; a bare minor against pawns; pawns only on one wing.
        "8/5k2/4b3/p4p2/P4P2/4B3/5K2/8 w - - 0 40",
        "8/8/4k3/8/8/2N5/4K3/8 b - - 0 60",
        "6k1/5p1p/6p1/8/8/6P1/5P1P/3R2K1 w - - 0 32",
        // Threats: a piece attacked by a pawn, a hanging piece, a rook before a bishop.
        "r1bqkb1r/pppp1ppp/2n5/4p3/3nP3/2P2N2/PP1P1PPP/RNBQKB1R w KQkq - 1 5",
        "4r1k1/pp3ppp/8/3b4/8/1B3N2/PPP2PPP/4R1K1 w - - 0 22",
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void AMirroredPositionScoresTheSameForItsSideToMove(string fen)
    {
        var board = new MasterBoard();
        Assert.True(board.SetFen(fen));
        var mirrored = Mirror(board);
        var pawnTable = new MasterPawnTable();
        Assert.Equal(MasterEval.Evaluate(board, pawnTable), MasterEval.Evaluate(mirrored, pawnTable));
    }

    [Fact]
    public void EveryPositionOfRandomGamesScoresAlikeMirroredAndFromAFreshPawnCount()
    {
        var random = new Random(24);
        var table = new MasterPawnTable();
        var pawnTable = new MasterPawnTable();
        var board = new MasterBoard();
        Span<int> moves = stackalloc int[MasterBoard.MAX_MOVES];
        for (var game = 0; game < 40; game++)
        {
            Assert.True(board.SetFen(SechDMGTools.START_FEN));
            for (var ply = 0; ply < 160; ply++)
            {
                Assert.Equal(MasterEval.Evaluate(board, pawnTable), MasterEval.Evaluate(Mirror(board), pawnTable));

                var white = board.Bitboard(MasterBoard.WHITE, MasterBoard.PAWN);
                var black = board.Bitboard(MasterBoard.BLACK, MasterBoard.PAWN);
                var fresh = default(MasterPawnTable.Entry);
                MasterEval.CountPawns(white, black, ref fresh);
                var cached = table.Probe(white, black);
                Assert.Equal((fresh.Mg, fresh.Eg, fresh.PassedWhite, fresh.PassedBlack, fresh.SpanWhite, fresh.SpanBlack),
                    (cached.Mg, cached.Eg, cached.PassedWhite, cached.PassedBlack, cached.SpanWhite, cached.SpanBlack));

                // A random legal move: the first that can be made, from a random place in the list.
                var n = board.Generate(moves, noisyOnly: false);
                var first = random.Next(Math.Max(n, 1));
                var played = false;
                for (var i = 0; i < n && !played; i++) played = board.Make(moves[(first + i) % n]);
                if (!played || board.HalfmoveClock >= 100) break;
                board.Commit();
            }
        }
    }

    [Fact]
    public void APawnTableHitIsOnlyEverTheSameStructure()
    {
        // Structures with no pawns and with a lone pawn are the likeliest to be taken for one another.
        var table = new MasterPawnTable();
        for (var square = 8; square < 56; square++)
        {
            var lone = 1UL << square;
            Assert.Equal(0UL, table.Probe(0, 0).PassedWhite | table.Probe(0, 0).PassedBlack);
            Assert.Equal(lone, table.Probe(lone, 0).PassedWhite);
            Assert.Equal(lone, table.Probe(0, lone).PassedBlack);
            Assert.Equal(0UL, table.Probe(0, lone).PassedWhite);
        }
    }

    // Pairs of positions alike but for one thing, the first better for white.
    public static TheoryData<string, string> BetterForWhite => new()
    {
        // A passed pawn the black king cannot catch, and the same pawn with the king in its square.
        { "8/8/8/1P6/8/8/6k1/K7 w - - 0 1", "8/8/8/1P6/8/2k5/8/K7 w - - 0 1" },
        // A knight on a pawn-defended outpost, and on the rim.
        { "r4rk1/pp3ppp/3p4/2pN4/2P1P3/8/PP3PPP/R4RK1 w - - 0 1", "r4rk1/pp3ppp/3p4/2p5/2P1P3/8/PP3PPP/RN3RK1 w - - 0 1" },
        // A passed pawn with a free way, and blocked by a knight.
        { "6k1/8/8/3P4/8/8/8/3n2K1 w - - 0 1", "6k1/8/3n4/3P4/8/8/8/6K1 w - - 0 1" },
        // White's queen and knight at black's castled king, and the same pieces far from it.
        { "rnb2rk1/pp3ppp/2p5/6NQ/8/8/PPP2PPP/R1B2RK1 b - - 0 1", "rnb2rk1/pp3ppp/2p5/8/8/2N5/PPPQ1PPP/R1B2RK1 b - - 0 1" },
    };

    [Theory]
    [MemberData(nameof(BetterForWhite))]
    public void ATermScoresTheWayAPlayerWould(string better, string worse)
    {
        var board = new MasterBoard();
        Assert.True(board.SetFen(better));
        var first = WhiteScore(board);
        Assert.True(board.SetFen(worse));
        Assert.True(first > WhiteScore(board), $"{better} should score above {worse}");
    }

    [Fact]
    public void OppositeBishopsWithEvenPawnsScoreNearerADraw()
    {
        var board = new MasterBoard();
        // A pawn up with bishops of opposite colours, and with bishops of the same colour.
        Assert.True(board.SetFen("8/5k2/4b3/5p2/P4P2/4B3/5K2/8 w - - 0 1"));
        var opposite = WhiteScore(board);
        Assert.True(board.SetFen("8/5k2/3b4/5p2/P4P2/4B3/5K2/8 w - - 0 1"));
        var same = WhiteScore(board);
        Assert.InRange(opposite, 1, same - 1);
    }

    private static int WhiteScore(MasterBoard board)
    {
        var score = MasterEval.Evaluate(board, new MasterPawnTable());
        return board.SideToMove == MasterBoard.WHITE ? score : -score;
    }

    // The same position with the colours swapped and the board turned over.
    private static MasterBoard Mirror(MasterBoard board)
    {
        Span<ulong> pieces = stackalloc ulong[12];
        for (var type = 0; type < 6; type++)
        {
            pieces[type] = BinaryPrimitives.ReverseEndianness(board.Bitboard(MasterBoard.BLACK, type));
            pieces[6 + type] = BinaryPrimitives.ReverseEndianness(board.Bitboard(MasterBoard.WHITE, type));
        }
        var mirrored = new MasterBoard();
        mirrored.LoadPieces(pieces, board.SideToMove ^ 1);
        return mirrored;
    }
}
