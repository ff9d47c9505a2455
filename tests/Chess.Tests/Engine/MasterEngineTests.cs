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

    // The counted positions, and lines a moving piece uncovers onto the king.
    public static TheoryData<string, int> Walks => new()
    {
        { SechDMGTools.START_FEN, 2 },
        { Kiwipete, 2 },
        { "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1", 2 },
        { "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1", 2 },
        { "rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8", 2 },
        { "6k1/8/8/3N4/8/8/B7/4K3 w - - 0 1", 0 },
        { "4k3/8/8/8/4N3/8/8/4RK2 w - - 0 1", 0 },
        { "4k3/8/8/8/4P3/8/8/4QK2 w - - 0 1", 0 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TableMovesAndChecksAreJudgedAsPlayingThemWould(string fen, int plies)
    {
        // Every encodable move is asked about, in the position and in those two plies on, so that
        // en passant, double pushes, promotions and castling each meet both answers.
        var board = new MasterBoard();
        Assert.True(board.SetFen(fen));
        var mismatches = new List<string>();
        Walk(board, plies, mismatches);
        Assert.Empty(mismatches);
    }

    private static void Walk(MasterBoard board, int plies, List<string> mismatches)
    {
        var list = new int[MasterBoard.MAX_MOVES];
        var n = board.Generate(list, noisyOnly: false);
        var listed = new HashSet<int>(list.Take(n));
        for (var move = 1; move < 1 << 16; move++)
        {
            if (board.IsPseudoLegal(move) != listed.Contains(move) && mismatches.Count < 10)
                mismatches.Add($"move {move:x4} in {board.ComputeKey():x}: listed {listed.Contains(move)}");
        }
        // The check test before a move is played is never wrong about one that checks, nor about a plain move that does not.
        foreach (var move in list.Take(n))
        {
            var foreseen = board.MayGiveCheck(move);
            if (!board.Make(move)) continue;
            var checks = board.InCheck;
            board.Unmake();
            var plain = MasterMove.Flag(move) is MasterMove.QUIET or MasterMove.DOUBLE_PUSH;
            if (((checks && !foreseen) || (plain && foreseen != checks)) && mismatches.Count < 10)
                mismatches.Add($"{MasterMove.Text(move)} in {board.ComputeKey():x}: checks {checks}, foreseen {foreseen}");
        }
        if (plies == 0) return;
        foreach (var move in list.Take(n))
        {
            if (!board.Make(move)) continue;
            // Every few replies are enough to reach the special moves without a long run.
            if (move % 3 == 0 || MasterMove.Flag(move) != MasterMove.QUIET) Walk(board, plies - 1, mismatches);
            board.Unmake();
        }
    }

    private static SearchLimits Depth(int depth) => new() { Depth = depth, UseBook = false };

    public static TheoryData<string, string> Tactics => new()
    {
        // Mate in one on the back rank.
        { "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1", "d1d8" },
        // A knight fork of king and queen.
        { "q3k3/8/8/3N4/8/8/8/4K3 w - - 0 1", "d5c7" },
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

    // White has a king and a knight against black's whole army: lost, unless a repetition saves it.
    private const string Lost = "rnbqkbnr/pppppppp/8/8/8/8/8/4K1N1 w kq - 0 1";

    [Fact]
    public void ARepetitionOfThePlayedGameIsADraw()
    {
        var engine = new MasterEngine();
        var fresh = engine.Think(Lost, [], Depth(5));
        Assert.True(fresh.Score < -2000, $"score {fresh.Score}");
        // Both knights out and back: the knight's move out now repeats a position of the game.
        var repeated = engine.Think(Lost, ["g1f3", "g8f6", "f3g1", "f6g8"], Depth(5));
        Assert.Equal("g1f3", repeated.Move);
        Assert.Equal(0, repeated.Score);
    }

    [Theory]
    // King and queen against king with no mate in one: won, unless the next move is the hundredth
    // half-move without a capture or a pawn move.
    [InlineData("8/7k/8/8/8/8/1Q6/K7 w - - 0 80", new string[0], false)]
    [InlineData("8/7k/8/8/8/8/1Q6/K7 w - - 99 80", new string[0], true)]
    [InlineData("8/7k/8/8/8/8/1Q6/1K6 b - - 97 79", new[] { "h7h6", "b1a1" }, true)]
    public void TheFiftyMoveRuleCountsTheRealHalfmoveClock(string fen, string[] moves, bool drawn)
    {
        var result = new MasterEngine().Think(fen, moves, Depth(4));
        Assert.NotNull(result.Move);
        if (drawn) Assert.Equal(0, result.Score);
        else Assert.True(result.Score > 800, $"score {result.Score}");
    }

    public static TheoryData<string?, string[]> NoMoveToGive => new()
    {
        { "8/8/8/8/8/8/8/8 w - - 0 1", [] },                      // no kings
        { "4k3/8/8/8/8/8/8/K3K3 w - - 0 1", [] },                 // two white kings
        { "4k3/8/8/8/8/8/8/4R1K1 w - - 0 1", [] },                // black in check with white to move
        { "7k/6Q1/6K1/8/8/8/8/8 b - - 0 40", [] },                // checkmated
        { "7k/5Q2/6K1/8/8/8/8/8 b - - 0 40", [] },                // stalemated
        { null, ["e2e4", "e7e5", "e1e3"] },                       // an illegal move in the history
        { "not a position", [] },
    };

    [Theory]
    [MemberData(nameof(NoMoveToGive))]
    public void GivesNoMoveWhereThereIsNoneToGive(string? fen, string[] moves)
    {
        var result = new MasterEngine().Think(fen, moves, Depth(3));
        Assert.Null(result.Move);
        Assert.Empty(result.Line);
    }

    private const string Middlegame = "r1bq1rk1/pp1n1ppp/2pbpn2/3p4/2PP4/2N1PN2/PP2BPPP/R1BQ1RK1 w - - 0 8";

    [Theory]
    [InlineData(3000)]
    [InlineData(20_000)]
    [InlineData(90_000)]
    [InlineData(400_000)]
    public void TheAnswerIsTheFirstMoveOfTheLastReportedLine(long budget)
    {
        var listener = new Lines();
        var result = new MasterEngine().Think(Middlegame, [], new SearchLimits { Depth = MasterEngine.MAX_DEPTH, UseBook = false, Nodes = budget }, listener);
        Assert.InRange(result.Nodes, 1, budget);
        Assert.Equal(result.Move, listener.Best[^1].Line[0]);
        Assert.Equal(result.Line, listener.Best[^1].Line);
    }

    [Fact]
    public void AStopEndsTheSearchAfterTheIterationUnderWay()
    {
        var limits = new SearchLimits { Depth = MasterEngine.MAX_DEPTH, UseBook = false };
        var listener = new Lines(onDepth: d => { if (d == 4) limits.Stop(); });
        var result = new MasterEngine().Think(Middlegame, [], limits, listener);
        Assert.Equal(4, result.Depth);
        Assert.Equal(listener.Best[^1].Line, result.Line);
    }

    [Fact]
    public void SeveralLinesAreReportedBestFirstWithDifferentFirstMoves()
    {
        var listener = new Lines();
        var result = new MasterEngine().Think(Middlegame, [], new SearchLimits { Depth = 6, UseBook = false, MultiPv = 3 }, listener);
        var last = listener.All.Where(l => l.Depth == 6).ToList();
        Assert.Equal([1, 2, 3], last.Select(l => l.Rank));
        Assert.Equal(3, last.Select(l => l.Line[0]).Distinct().Count());
        Assert.True(last[0].Score >= last[1].Score && last[1].Score >= last[2].Score);
        Assert.Equal(result.Move, last[0].Line[0]);
    }

    [Fact]
    public void OnlyTheNamedRootMovesAreChosen()
    {
        var result = new MasterEngine().Think(Middlegame, [], new SearchLimits { Depth = 5, UseBook = false, RootMoves = ["a2a3", "h2h3"] });
        Assert.Contains(result.Move, new[] { "a2a3", "h2h3" });
    }

    [Fact]
    public void TheBookAnswersTheOpeningOnlyWhenAsked()
    {
        var engine = new MasterEngine();
        var book = engine.Think(null, ["e2e4"], new SearchLimits { Depth = 4, UseBook = true });
        Assert.True(book.FromBook);
        var searched = engine.Think(null, ["e2e4"], new SearchLimits { Depth = 4, UseBook = false });
        Assert.False(searched.FromBook);
        Assert.Equal(4, searched.Depth);
    }

    private sealed class Lines(Action<int>? onDepth = null) : ISearchListener
    {
        public List<(int Rank, int Depth, int Score, string[] Line)> All { get; } = [];

        public List<(int Rank, int Depth, int Score, string[] Line)> Best => [.. All.Where(l => l.Rank == 1)];

        public void IterationDone(int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line) =>
            LineDone(1, depth, selDepth, score, nodes, line);

        public void LineDone(int rank, int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line)
        {
            var text = new string[line.Length];
            for (var i = 0; i < line.Length; i++) text[i] = line[i].ToString()!;
            All.Add((rank, depth, score, text));
            if (rank == 1) onDepth?.Invoke(depth);
        }
    }

    [Theory]
    [InlineData(Kiwipete)]
    [InlineData("r1bq1rk1/pp1n1ppp/2pbpn2/3p4/2PP4/2N1PN2/PP2BPPP/R1BQ1RK1 w - - 0 8")]
    [InlineData("2rq1rk1/pp1bppbp/3p1np1/4n3/3NP3/1BN1BP2/PPPQ2PP/2KR3R w - - 0 12")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 40")]
    [InlineData("6k1/1p3ppp/8/P7/8/8/5PPP/6K1 b - - 0 30")]
    public void TheEvaluationSeesBothColoursAlike(string fen)
    {
        var board = new MasterBoard();
        Assert.True(board.SetFen(fen));
        var pawnTable = new MasterPawnTable();
        var score = MasterEval.Evaluate(board, pawnTable);
        Assert.True(board.SetFen(Mirrored(fen)));
        Assert.Equal(score, MasterEval.Evaluate(board, pawnTable));
    }

    // The same position with the colours swapped and the board turned over.
    private static string Mirrored(string fen)
    {
        var f = fen.Split(' ');
        static string Swap(string s) => new([.. s.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c))]);
        var ranks = string.Join('/', f[0].Split('/').Reverse().Select(Swap));
        var castling = f[2] == "-" ? "-" : new string([.. Swap(f[2]).OrderBy(c => "KQkq".IndexOf(c))]);
        var ep = f[3] == "-" ? "-" : $"{f[3][0]}{(char)('9' - f[3][1] + '0')}";
        return string.Join(' ', ranks, f[1] == "w" ? "b" : "w", castling, ep, f[4], f[5]);
    }
}
