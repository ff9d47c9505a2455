/*
 * Checks move generation by counting the positions reached at a fixed depth from four starting
 * positions. Quick and Deep feed the same Count helper, which loads a FEN into new tools and runs
 * Perft; two further tests check that counting restores the position and that Divide's shares add
 * up to the full count.
 */
namespace TarnuChess.Chess.Tests.Engine;

/// <summary>Move counts of the engine's generator, make and take-back against the published figures.</summary>
public sealed class PerftTests
{
    private const string Start = SechDMGTools.START_FEN;
    private const string Kiwipete = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1";
    /// <summary>
    /// En passant can be illegal here: after c7c5, b5c6 would clear both pawns off the fifth rank
    /// and open the h5 rook's line to the a5 king.
    /// </summary>
    private const string RookEnding = "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1";
    /// <summary>
    /// White starts in check from the b6 bishop, hence only 6 moves at depth 1.
    /// </summary>
    private const string Promotions = "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1";

    public static TheoryData<string, int, long> Quick => new()
    {
        { Start, 1, 20 }, { Start, 2, 400 }, { Start, 3, 8902 }, { Start, 4, 197281 },
        { Kiwipete, 1, 48 }, { Kiwipete, 2, 2039 }, { Kiwipete, 3, 97862 },
        { RookEnding, 1, 14 }, { RookEnding, 2, 191 }, { RookEnding, 3, 2812 }, { RookEnding, 4, 43238 },
        { Promotions, 1, 6 }, { Promotions, 2, 264 }, { Promotions, 3, 9467 },
    };

    /// <summary>
    /// Each position goes one ply deeper than its last row in Quick.
    /// </summary>
    public static TheoryData<string, int, long> Deep => new()
    {
        { Start, 5, 4865609 },
        { Kiwipete, 4, 4085603 },
        { RookEnding, 5, 674624 },
        { Promotions, 4, 422333 },
    };

    [Theory]
    [MemberData(nameof(Quick))]
    public void CountsMatchThePublishedFigures(string fen, int depth, long nodes) => Assert.Equal(nodes, Count(fen, depth));

    [Theory]
    [MemberData(nameof(Deep))]
    [Trait("Category", "Slow")]
    public void DeepCountsMatchThePublishedFigures(string fen, int depth, long nodes) => Assert.Equal(nodes, Count(fen, depth));

    [Fact]
    public void CountingLeavesThePositionAsItWas()
    {
        var tools = new SechDMGTools();
        Assert.True(tools.SetPosition(Kiwipete));
        var key = tools.Key();
        tools.Perft(3);
        Assert.Equal(Kiwipete, tools.Fen());
        Assert.Equal(key, tools.Key());
    }

    [Fact]
    public void DivideSplitsTheCountByFirstMove()
    {
        var tools = new SechDMGTools();
        tools.SetPosition(Kiwipete);
        // Two plies give one entry per first move, holding its number of replies, so the sum must
        // equal Kiwipete's depth 2 count in Quick.
        var divide = tools.Divide(2);
        Assert.Equal(48, divide.Count);
        Assert.Equal(2039, divide.Sum(d => d.Nodes));
        Assert.Contains(("e1g1", 43L), divide);
        Assert.Contains(("e1c1", 43L), divide);
    }

    private static long Count(string fen, int depth)
    {
        var tools = new SechDMGTools();
        Assert.True(tools.SetPosition(fen));
        return tools.Perft(depth);
    }
}
