/*
 * Walk plays each listed move on a single rules object, passes the turn, recurses and takes the
 * move back, adding up the leaves. A wrong total can thus come from the listing, from PMoveTo or
 * from a TakeBack that restores too little. Longer walks carry the Slow category so that a test
 * filter can leave them out.
 */
using static TarnuChess.Chess.Tests.Rules.RulesFixture;

namespace TarnuChess.Chess.Tests.Rules;

/// <summary>
/// Counting walks over the listing, played with PMoveTo and undone with TakeBack, against the
/// well-known counts. A promotion counts once per piece it may become, as is usual for these
/// counts, so the walk plays each of the four.
/// </summary>
public sealed class CountingWalkTests
{
    private const string Kiwipete = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1";
    private const string RookEndgame = "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1";
    private const string Promotions = "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1";
    private const string Tricky = "rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8";

    private static readonly string[] PromotionPieces = ["Q", "R", "B", "N"];

    [Theory]
    [InlineData("", 1, 20)]
    [InlineData("", 2, 400)]
    [InlineData("", 3, 8902)]
    [InlineData(Kiwipete, 1, 48)]
    [InlineData(Kiwipete, 2, 2039)]
    [InlineData(RookEndgame, 1, 14)]
    [InlineData(RookEndgame, 2, 191)]
    [InlineData(RookEndgame, 3, 2812)]
    [InlineData(Promotions, 1, 6)]
    [InlineData(Promotions, 2, 264)]
    [InlineData(Promotions, 3, 9467)]
    [InlineData(Tricky, 1, 44)]
    [InlineData(Tricky, 2, 1486)]
    public void CountsMatch(string fen, int depth, long nodes) => Assert.Equal(nodes, Walk(Start(fen), depth));

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("", 4, 197281)]
    [InlineData(Kiwipete, 3, 97862)]
    [InlineData(RookEndgame, 4, 43238)]
    [InlineData(Tricky, 3, 62379)]
    public void DeeperCountsMatch(string fen, int depth, long nodes) => Assert.Equal(nodes, Walk(Start(fen), depth));

    /// <summary>
    /// Depth must be at least 1, since only depth 1 stops the descent. A position without moves
    /// adds 0.
    /// </summary>
    private static long Walk(EnSonchalok r, int depth)
    {
        var listing = r.GAPMV();
        long n = 0;
        for (var i = 0; i < listing.Length; i += 5)
        {
            var from = listing.Substring(i, 2);
            var to = listing.Substring(i + 2, 2);
            // An ordinary move gets one pass with an empty piece.
            var pieces = IsPromotion(r, from + to) ? PromotionPieces : [""];
            foreach (var piece in pieces)
            {
                // Leaves are counted without being played: from the start, depth 2 adds 20 for
                // each of 20 moves, giving 400.
                if (depth == 1)
                {
                    n++;
                    continue;
                }
                r.promoteToWhat = piece;
                r.PMoveTo(from, to);
                // PMoveTo appends to movesToDo, which would otherwise keep growing through the
                // walk.
                r.movesToDo = "";
                // PMoveTo does not pass the turn, so it is done here; TakeBack restores it.
                r.curMovingSide = Other(r.curMovingSide);
                n += Walk(r, depth - 1);
                r.TakeBack();
            }
        }
        return n;
    }
}
