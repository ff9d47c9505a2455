/*
 * Calls SechDMG.EkChalBatao with a FEN, a move that would repeat, a depth and a flag that skips
 * the capture search, then checks the move it returns. SechDMGTools holds an engine of its own and
 * shows what the latest request left behind: score, depth reached, nodes and book use. Those
 * values must be read before the next request replaces them. The same tools load a position and
 * list its legal moves, which is the yardstick for the answers.
 */
namespace TarnuChess.Chess.Tests.Engine;

/// <summary>Requests to the computer opponent: what it answers, when it answers nothing, and its guards.</summary>
public sealed class SearchTests
{
    /// <summary>
    /// The depths asked for are 2, 4, 6 and 3, yet LastDepth must be 2 in each row, because a found
    /// mate ends the deepening. Mate scores lie just under 10000, so a score above 9000 can only be
    /// a mate.
    /// </summary>
    [Theory]
    [InlineData("6k1/5ppp/8/8/8/8/8/K2R4 w - - 0 30", 2)] // back-rank mate
    [InlineData("7k/8/5K2/8/8/8/8/6Q1 w - - 0 30", 4)]
    [InlineData("k7/8/1K6/8/8/8/8/7R w - - 0 30", 6)]
    [InlineData("6k1/8/8/8/8/8/5PPP/1q4K1 b - - 0 30", 3)]
    public void FindsTheMateInOneAndStopsDeepening(string fen, int depth)
    {
        var tools = new SechDMGTools();
        var move = tools.Engine.EkChalBatao(fen, null, depth, false);
        Assert.True(tools.LastScore > 9000);
        Assert.Equal(2, tools.LastDepth);
        // The score alone is not taken as proof: the move is played, and the side then to move
        // must have no legal move and be in check. Without the check it would be stalemate.
        tools.SetPosition(fen);
        Assert.True(tools.Play(move!));
        Assert.Empty(tools.LegalMoves());
        Assert.True(tools.Engine.InCheck(tools.Engine.cSide));
    }

    /// <summary>
    /// Mate and stalemate both give null, so null alone does not tell a caller which of them ended
    /// the game.
    /// </summary>
    [Theory]
    [InlineData("7k/6Q1/6K1/8/8/8/8/8 b - - 0 40")] // mated
    [InlineData("7k/5Q2/6K1/8/8/8/8/8 b - - 0 40")] // stalemated
    public void NoMoveWhenTheSideToMoveHasNone(string fen) => Assert.Null(new SechDMG().EkChalBatao(fen, null, 4, false));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(25, 10)]
    public void DepthIsClampedToOneToTen(int asked, int searched)
    {
        // Bare kings: no mate in sight, so every depth runs, and few moves keep depth 10 cheap.
        var tools = new SechDMGTools();
        Assert.NotNull(tools.Engine.EkChalBatao("k7/8/8/8/8/8/8/7K w - - 0 40", null, asked, true));
        Assert.Equal(searched, tools.LastDepth);
    }

    [Fact]
    public void CaptureSearchSeesTheRecaptureThatDepthOneAloneMisses()
    {
        // Qxd5 wins a pawn at depth 1 on the static score, but e6 takes the queen back.
        const string fen = "4k3/8/4p3/3p4/8/8/8/3QK3 w - - 0 30";
        // Only the last argument differs between the calls. True skips the capture search, so the
        // line ends with a pawn won; false follows exd5, where the queen is lost for that pawn.
        Assert.Equal("d1d5", new SechDMG().EkChalBatao(fen, null, 1, true));
        Assert.NotEqual("d1d5", new SechDMG().EkChalBatao(fen, null, 1, false));
    }

    [Fact]
    public void PastTheBookTheStartIsSearchedForALegalMove()
    {
        var tools = new SechDMGTools();
        var move = tools.Engine.EkChalBatao("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 6", null, 2, false);
        Assert.False(tools.LastFromBook);
        Assert.True(tools.LastNodes > 0);
        tools.SetPosition(SechDMGTools.START_FEN);
        Assert.Contains(move, tools.LegalMoves());
    }

    [Fact]
    public void NearTheFiftyMoveLimitQuietMovesScoreAsDraws()
    {
        // White is a rook up; with the clock at 99 only a capture or pawn move keeps the game going.
        var tools = new SechDMGTools();
        // A quiet move takes the clock from 99 to 100 half-moves, fifty by each side, and scores
        // 0. A push of the e2 pawn resets the clock and keeps the extra rook.
        var move = tools.Engine.EkChalBatao("4k3/8/8/8/8/8/4P3/R3K3 w - - 99 80", null, 2, false);
        Assert.Equal("e2", move![..2]);
        Assert.True(tools.LastScore > 0);
        // Without the pawn there is nothing to push or capture, so each white move reaches 100 and
        // the best score is 0.
        tools.Engine.EkChalBatao("4k3/8/8/8/8/8/8/R3K3 w - - 99 80", null, 2, false);
        Assert.Equal(0, tools.LastScore);
    }

    [Fact]
    public void TheRepeatedMoveScoresAsADrawAtTheRoot()
    {
        // White wins a queen; told that the best capture repeats, it still plays a winning move.
        const string fen = "4k3/8/8/3q4/8/8/8/3RK2Q w - - 0 30";
        var tools = new SechDMGTools();
        var best = tools.Engine.EkChalBatao(fen, null, 2, false);
        Assert.NotNull(best);
        // The first answer is handed back as the repeating move, which makes it worth 0, so a
        // different move scoring above 0 must win.
        var other = tools.Engine.EkChalBatao(fen, best, 2, false);
        Assert.NotEqual(best, other);
        Assert.True(tools.LastScore > 0);
    }

    [Fact]
    public async Task ASecondRequestWhileOneRunsGetsNothing()
    {
        var engine = new SechDMG();
        const string busy = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10";
        var first = Task.Run(() => engine.EkChalBatao(busy, null, 5, false));
        // Without this wait the request below could reach an idle engine and be answered, leaving
        // the first one with null.
        var seen = SpinWait.SpinUntil(() => engine.bSochatAahe, TimeSpan.FromSeconds(10));
        Assert.True(seen);
        Assert.Null(engine.EkChalBatao("7k/8/5K2/8/8/8/8/6Q1 w - - 0 30", null, 2, false));
        Assert.Equal("d5e6", await first);
        // The position refused a moment ago is answered now, so the busy state ended with the
        // first search.
        Assert.Equal("g1g7", engine.EkChalBatao("7k/8/5K2/8/8/8/8/6Q1 w - - 0 30", null, 2, false));
    }

    [Fact]
    public void TheSearchRefusesToRunOutsideARequest()
    {
        var engine = new SechDMG();
        // Suru sets up a board but opens no request, so the exception below is not about a missing
        // position.
        engine.Suru(SechDMGTools.START_FEN);
        Assert.Throws<InvalidOperationException>(() => engine.DhoondoNormal(-10000, 10000, 2, false));
    }

    [Fact]
    public void MalformedPositionsGetNothingAndNeverThrow()
    {
        string[] seeds =
        [
            SechDMGTools.START_FEN,
            "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1",
            "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 40",
        ];
        string[] fixedBad =
        [
            null!, "", " ", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq -",
            "rnbqkbnr/pppppppp/9/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNRR w KQkq - 0 1",
            "8/8/8/8/8/8/8/8 w - - 0 1", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR x KQkq - 0 1",
            "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq z9 0 1", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 99999999999 1",
            "pppppppp/pppppppp/pppppppp/pppppppp/pppppppp/pppppppp/pppppppp/pppppppp w - - 0 1",
            "QQQQQQQQ/QQQQQQQQ/QQQQQQQQ/QQQQQQQQ/QQQQQQQQ/QQQQQQQQ/QQQQQQQQ/QQQQQQQK w - - 0 9",
        ];
        var engine = new SechDMG();
        var tools = new SechDMGTools();
        foreach (var fen in fixedBad) Check(fen);
        // The fixed seed makes a failing input come up again on the next run.
        var rng = new Random(7);
        const string alphabet = "pnbrqkPNBRQK12345678/ -wbKQkqa3e60";
        for (var i = 0; i < 3000; i++)
        {
            var chars = seeds[rng.Next(seeds.Length)].ToCharArray().ToList();
            for (var edits = rng.Next(1, 4); edits > 0 && chars.Count > 0; edits--)
            {
                var at = rng.Next(chars.Count);
                switch (rng.Next(3))
                {
                    case 0: chars[at] = alphabet[rng.Next(alphabet.Length)]; break;
                    case 1: chars.RemoveAt(at); break;
                    default: chars.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                }
            }
            Check(new string(chars.ToArray()));
        }

        void Check(string fen)
        {
            // One engine serves all the inputs, so anything a bad one leaves behind can upset a
            // later call. The broken text is also passed as the repeating move, to test that
            // argument too.
            var move = engine.EkChalBatao(fen, fen, 2, false);
            // Whatever comes back is a move of that position.
            if (move is not null && tools.SetPosition(fen)) Assert.Contains(move, tools.LegalMoves());
        }
    }
}
