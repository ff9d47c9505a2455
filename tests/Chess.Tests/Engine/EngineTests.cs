/*
 * Checks the engine through SechDMGTools, which sets a position from FEN, plays and lists moves as
 * text, and gives the key and the score; its Engine property opens the state beneath, which
 * follows each Play. Squares count row by row from 0 at a8 to 63 at h1, so a square is row * 8 +
 * file with row 0 the eighth rank: e2 is 6 * 8 + 4 = 52. At builds a new board on each call, so no
 * position carries over from one test to another.
 */
namespace TarnuChess.Chess.Tests.Engine;

/// <summary>The engine's board: reading FEN, move text, generation details, make refusals and the key.</summary>
public sealed class EngineTests
{
    private static SechDMGTools At(string fen)
    {
        var tools = new SechDMGTools();
        Assert.True(tools.SetPosition(fen), fen);
        return tools;
    }

    [Theory]
    [InlineData("e2e4", 52, 36)]
    [InlineData("a8h1", 0, 63)]
    [InlineData("e7e8q", 12, 4)]
    public void MoveTextIsReadSquareBySquare(string text, int from, int to)
    {
        // The promotion letter is not read into promote, which stays 0 even for e7e8q.
        var m = SechChal.ParseRegularCAN(text);
        Assert.Equal((from, to, 0), (m.moveFrom, m.moveTo, m.promote));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("e2")]
    [InlineData("e2e")]
    public void ShortOrAbsentMoveTextIsTheEmptyMove(string? text)
    {
        Assert.True(SechChal.ParseRegularCAN(text).IsEmpty);
        Assert.Null(SechChal.ParseRegularCAN(text).ToString());
    }

    [Fact]
    public void MovesCompareWithoutTheirFlags()
    {
        // The fourth number is left out of equality, so 24 and 0 match, while the third, the
        // promotion piece, counts: 4 and 1 make different moves.
        Assert.Equal(new SechChal(52, 36, 0, 24), new SechChal(52, 36, 0, 0));
        Assert.NotEqual(new SechChal(12, 4, 4, 48), new SechChal(12, 4, 1, 48));
    }

    [Fact]
    public void APawnOnTheSeventhPromotesToFourPiecesKnightFirst()
    {
        var tools = At("8/4P3/8/8/8/8/k7/7K w - - 0 1");
        var pawn = tools.LegalMoves().Where(m => m.StartsWith("e7", StringComparison.Ordinal));
        Assert.Equal(["e7e8n", "e7e8b", "e7e8r", "e7e8q"], pawn);
    }

    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", true)]
    [InlineData("4k3/8/8/8/8/8/5r2/4K2R w K - 0 1", "e1g1", false)] // f1 is attacked
    [InlineData("4k3/8/8/8/8/8/6r1/4K2R w K - 0 1", "e1g1", false)] // g1 is attacked
    [InlineData("4k3/8/8/8/8/8/4r3/4K2R w K - 0 1", "e1g1", false)] // out of check
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w Q - 0 1", "e1c1", true)]
    [InlineData("4k3/8/8/8/8/8/1r6/R3K3 w Q - 0 1", "e1c1", true)] // only b1 is attacked
    [InlineData("4k3/8/8/8/8/8/8/RN2K3 w Q - 0 1", "e1c1", false)] // b1 is taken
    [InlineData("r3k3/8/8/8/8/8/3R4/4K3 b q - 0 1", "e8c8", false)] // d8 is attacked
    public void CastlingIsOfferedOnTheRightsAndTestedWhenMade(string fen, string move, bool legal)
    {
        var tools = At(fen);
        Assert.Equal(legal, tools.LegalMoves().Contains(move));
        Assert.Equal(legal, tools.Play(move));
        // The FEN holds pieces, rights and counters, so neither listing the moves nor the refused
        // castling may leave a trace in them.
        if (!legal) Assert.Equal(fen, tools.Fen());
    }

    [Fact]
    public void ARookTakingOnA8EndsBlacksQueenSideRight()
    {
        var tools = At("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1");
        Assert.True(tools.Play("a1a8"));
        // One capture ends two rights: the rook has left a1, which costs White Q, and Black's rook
        // is gone from a8, which costs q.
        Assert.StartsWith("R3k2r/8/8/8/8/8/8/4K2R b Kk -", tools.Fen());
    }

    [Fact]
    public void ATwoSquareStepLeavesAnEnPassantSquareThatTheNextMoveClears()
    {
        var tools = At(SechDMGTools.START_FEN);
        tools.Play("e2e4");
        Assert.Equal(44, tools.Engine.yonP);
        var withSquare = tools.Key();
        var without = At("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1").Key();
        // The positions differ only in the en passant square e3, whose file is number 4 in the
        // entries from 781 on. Folding is itself an XOR of two halves, so the folded keys differ
        // by exactly that folded entry.
        Assert.Equal(withSquare, without ^ Fold(SechDMG.zChabis[781 + 4]));
        tools.Play("g8f6");
        Assert.Equal(-1, tools.Engine.yonP);
    }

    // The key of a single table entry folded the way the position key folds its 64 bits.
    private static int Fold(long k) => (int)(k >> 32) ^ (int)k;

    [Fact]
    public void EnPassantTakesThePawnAndTakingBackRestoresIt()
    {
        var fen = "4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 1";
        var tools = At(fen);
        Assert.Contains("e5d6", tools.LegalMoves());
        var e = tools.Engine;
        e.GeneratePlyMoves();
        // The first ply's moves end in moveList at moveIndexList[1]. The move is taken from there
        // so that it carries the bits the generator gave it.
        var ep = Enumerable.Range(0, e.moveIndexList[1]).Select(i => e.moveList[i].move).Single(m => m.ToString() == "e5d6");
        Assert.Equal(21, ep.bits);
        Assert.True(e.Make(ep));
        // Square 27 is d5 (3 * 8 + 3): the captured pawn does not stand on the target d6, so Make
        // has to empty a third square.
        Assert.Equal(SechDMG.SUNYA, e.piece[27]);
        e.PichheLe();
        Assert.Equal(fen, tools.Fen());
    }

    [Fact]
    public void TranspositionsShareTheKey()
    {
        var a = At(SechDMGTools.START_FEN);
        foreach (var m in new[] { "g1f3", "g8f6", "b1c3", "b8c6" }) a.Play(m);
        var b = At(SechDMGTools.START_FEN);
        foreach (var m in new[] { "b1c3", "b8c6", "g1f3", "g8f6" }) b.Play(m);
        Assert.Equal(a.Key(), b.Key());
        Assert.NotEqual(a.Key(), At(SechDMGTools.START_FEN).Key());
    }

    [Fact]
    public void KeyTableIsFixedSignExtended32BitNumbers()
    {
        Assert.Equal(789, SechDMG.zChabis.Length);
        // The cast there and back keeps an entry only if its upper 32 bits repeat the sign bit of
        // the lower half.
        Assert.All(SechDMG.zChabis, k => Assert.Equal(k, (long)(int)k));
        Assert.Equal(789, SechDMG.zChabis.Distinct().Count());
    }

    [Fact]
    public void ASideWithoutAKingCountsAsInCheck()
    {
        // SetPosition accepts a board without a black king, so InCheck has to cope with the
        // missing one.
        var e = At("8/8/8/8/8/8/8/4K3 w - - 0 1").Engine;
        Assert.False(e.InCheck(SechDMG.DHOLA));
        Assert.True(e.InCheck(SechDMG.KOLA));
    }

    [Theory]
    [InlineData(SechDMGTools.START_FEN, 0)]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", -48)]
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", 60)]
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 b - - 0 1", -60)]
    public void EvaluationScoresForTheSideToMove(string fen, int score) => Assert.Equal(score, At(fen).Evaluate());

    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 0 1", "4k3/8/8/8/8/8/P7/R3K3 w - - 0 1", 15)] // open file
    [InlineData("4k3/p7/8/8/8/8/8/R3K3 w - - 0 1", "4k3/p7/8/8/8/8/P7/R3K3 w - - 0 1", 10)] // only black pawns
    public void RooksScoreTheirFile(string open, string ownPawn, int bonus)
    {
        // Take the pawn's own worth out of the second position to compare the rook alone.
        var pawnOnly = At(ownPawn.Replace("R3K3", "4K3", StringComparison.Ordinal)).Evaluate()
            - At(open.Replace("R3K3", "4K3", StringComparison.Ordinal)).Evaluate();
        // With the pawn's worth taken out, what remains is how much more the rook scores without a
        // white pawn on its file: 15 when the file is empty, 10 when a black pawn stands on it.
        Assert.Equal(bonus, At(open).Evaluate() - (At(ownPawn).Evaluate() - pawnOnly));
    }

    [Theory]
    [InlineData("nbbnk3", -20)]  // 1200 in pieces: the king walks to the centre (endgame table g1 10, e1 30)
    [InlineData("nbbnk2r", -16)] // 1700: it hides, scaled by 1700/3100 (g1 -60 -> -32, e1 -30 -> -16)
    public void KingSafetyGivesWayToTheEndgameTableAt1200(string blackRank, int g1MinusE1)
    {
        // Only the white king's square differs between the two boards, so the other terms cancel.
        // The scaled values are cut towards zero: -60 * 1700 / 3100 is -32.9 and counts as -32.
        var onG1 = At(blackRank + "/8/8/8/8/8/8/6K1 w - - 0 30").Evaluate();
        var onE1 = At(blackRank + "/8/8/8/8/8/8/4K3 w - - 0 30").Evaluate();
        Assert.Equal(g1MinusE1, onG1 - onE1);
    }

    [Fact]
    public void OnlyTheFrontPawnOfADoubledPairPays()
    {
        var e = At("4k3/8/8/8/8/3P4/3P4/4K3 w - - 0 1").Engine;
        // EvalWhitePawn is given only a square, so the whole board is evaluated first and that
        // score dropped.
        e.EvaluateBoard();
        // d3 (row 5) pays 10 for the pawn behind it; d2 (row 6) does not.
        Assert.Equal(SechDMG.pawnPcSq[43] - 10 - 20 + 2 * 20, e.EvalWhitePawn(43));
        // Both pawns lose 20 for having no white pawn on the files beside them and gain 20 * (7 -
        // row) with no black pawn ahead. So d3 ends 10 above its square's value and d2 level with
        // it.
        Assert.Equal(SechDMG.pawnPcSq[51] - 20 + 1 * 20, e.EvalWhitePawn(51));
    }
}
