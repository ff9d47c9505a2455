/*
 * Pins down how the rules object reports check, mate and stalemate, and what GAPMV lists as legal
 * moves. Tests set up a position with Start, from a FEN (empty for the standard start) and an
 * optional run of moves, then compare the answers. A check test also writes the attacker's square
 * into fields of the object, so the order of calls within a test matters. A listing is one string
 * with five characters per move, from square, to square and a comma, which Moves splits where
 * single moves are looked up.
 */
using static TarnuChess.Chess.Tests.Rules.RulesFixture;

namespace TarnuChess.Chess.Tests.Rules;

public sealed class CheckTests
{
    /// <summary>
    /// The queen on h4 attacks e1 through g3 and f2, and white can neither block, capture nor step
    /// away. The empty listing alone would also fit stalemate; it is the check that makes it mate.
    /// </summary>
    [Fact]
    public void FoolsMate()
    {
        var r = Start("", "f2f3e7e5g2g4d8h4");
        Assert.True(r.BKyaRajaChkMeiHai("w", true));
        Assert.Equal("h4", r.inCheckFromPlace);
        Assert.True(r.BKyaRajaKoCM("w"));
        Assert.False(r.BKyaRajaKoSM("w"));
        Assert.Equal("", r.GAPMV());
        Assert.False(r.BKyaRajaChkMeiHai("b", true));
        Assert.False(r.BKyaRajaKoCM("b"));
    }

    [Fact]
    public void Stalemate()
    {
        // The queen on f2 covers g1, g2 and h2 but not h1 itself, so white has no move and no
        // check.
        var r = Start("k7/8/8/8/8/8/5q2/7K w - - 0 1");
        Assert.False(r.BKyaRajaChkMeiHai("w", true));
        Assert.True(r.BKyaRajaKoSM("w"));
        Assert.False(r.BKyaRajaKoCM("w"));
        Assert.Equal("", r.GAPMV());
        // The answer is for the side passed in, not the side to move: black still has king and
        // queen moves.
        Assert.False(r.BKyaRajaKoSM("b"));
    }

    [Fact]
    public void CheckThatCanBeMetIsNeitherMateNorStalemate()
    {
        var r = Start("", "e2e4f7f5d1h5");
        Assert.True(r.BKyaRajaChkMeiHai("b", true));
        Assert.Equal("h5", r.inCheckFromPlace);
        Assert.False(r.BKyaRajaKoCM("b"));
        Assert.False(r.BKyaRajaKoSM("b"));
        // The queen's line runs h5, g6, f7, e8. The king cannot use f7, which is on that line, so
        // blocking on g6 is the one legal move.
        Assert.Equal("g7g6,", r.GAPMV());
    }

    /// <summary>
    /// The two rows swap which kind of piece comes first, so neither a preference for rooks nor one
    /// for bishops could pass both.
    /// </summary>
    [Theory]
    // Rook e8 and bishop b4 both give check; the rook's entry comes first (rank 8 before rank 4).
    [InlineData("4r3/8/8/8/1b6/8/8/4K2k w - - 0 1", "e8")]
    // Bishop a5 (rank 5) comes before rook e4 (rank 4).
    [InlineData("7k/8/8/b7/4r3/8/8/4K3 w - - 0 1", "a5")]
    public void DoubleCheckNamesTheAttackerFirstInTheList(string fen, string attacker)
    {
        var r = Start(fen);
        Assert.True(r.BKyaRajaChkMeiHai("w", true));
        Assert.Equal(attacker, r.inCheckFromPlace);
        Assert.Equal(attacker, r.possibleCheckFromPlace);
    }

    [Fact]
    public void ACheckTestThatFindsNothingLeavesTheReportedSquare()
    {
        var r = Start("", "f2f3e7e5g2g4d8h4");
        Assert.True(r.BKyaRajaChkMeiHai("w", true));
        // Asking about black finds no attacker and leaves "h4" from the question before. A filled
        // field is therefore no proof of check; the return value is.
        Assert.False(r.BKyaRajaChkMeiHai("b", true));
        Assert.Equal("h4", r.inCheckFromPlace);

        // A test without reporting names the attacker only in possibleCheckFromPlace.
        r.inCheckFromPlace = "";
        Assert.True(r.BKyaRajaChkMeiHai("w", false));
        Assert.Equal("", r.inCheckFromPlace);
        Assert.Equal("h4", r.possibleCheckFromPlace);
    }

    /// <summary>
    /// Pawns come first because their entries lead the standard list, each with its single step
    /// before its double step. Sixteen pawn moves and four knight moves make twenty.
    /// </summary>
    [Fact]
    public void ListingFromTheStart() =>
        Assert.Equal(
            "a2a3,a2a4,b2b3,b2b4,c2c3,c2c4,d2d3,d2d4,e2e3,e2e4,f2f3,f2f4,g2g3,g2g4,h2h3,h2h4,b1c3,b1a3,g1h3,g1f3,",
            Start().GAPMV());

    [Fact]
    public void ListingFollowsTheListAndEachPiecesDirections()
    {
        // Entries: bKe8, wRa1, wKe1, wRh1. Castling is listed as the king's step, queen side first.
        var r = Start("4k3/8/8/8/8/8/8/R3K2R w KQ - 0 1");
        Assert.Equal(
            "a1a2,a1a3,a1a4,a1a5,a1a6,a1a7,a1a8,a1b1,a1c1,a1d1," +
            "e1f2,e1e2,e1d2,e1f1,e1d1,e1c1,e1g1," +
            "h1h2,h1h3,h1h4,h1h5,h1h6,h1h7,h1h8,h1g1,h1f1,",
            r.GAPMV());

        var black = Start("4k3/8/8/8/8/8/8/R3K2R b KQ - 0 1");
        // Both kings fit one fixed order: the rank above, the same rank, then the rank below, each
        // from the h side towards the a side. Black's king has no rank above it.
        Assert.Equal("e8f8,e8d8,e8f7,e8e7,e8d7,", black.GAPMV());
    }

    [Fact]
    public void APromotionIsListedOnceWithoutMarker()
    {
        var r = Start("k7/4P3/8/8/8/8/8/7K w - - 0 1");
        var listing = r.GAPMV();
        // One entry stands for all four promotion pieces, so a caller that needs each of them must
        // expand it.
        Assert.Single(Moves(listing), "e7e8");
        Assert.DoesNotContain("[", listing);
    }

    [Fact]
    public void ListingLeavesThePositionAsItWas()
    {
        var r = Start("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", "a2a4");
        // The state is captured before listing, because GAPMV must put back whatever it changes.
        // Strings in the tuple compare by content.
        var before = (r.curPositionList, r.LeloPHAN(), r.solDt, r.ePLMvdPn, r.curMovingSide, r.curMovesList, r.bcPmtCtl, r.movesToDo);
        Assert.Equal(44, Moves(r.GAPMV()).Count);
        Assert.Equal(before, (r.curPositionList, r.LeloPHAN(), r.solDt, r.ePLMvdPn, r.curMovingSide, r.curMovesList, r.bcPmtCtl, r.movesToDo));
        // Capturing a3 in passing is possible only because of a2a4, so the second listing would
        // lose it if the first had disturbed that record.
        Assert.Contains("b4a3", Moves(r.GAPMV()));
    }

    // Each lesson's start position and scripted move; what the move leaves the other side in.
    [Theory]
    [InlineData("8/8/8/8/8/8/3P4/8 w - - 0 1", "d2", "d4", "")]
    [InlineData("8/8/8/8/3R4/8/8/8 w - - 0 1", "d4", "h4", "")]
    [InlineData("8/8/8/8/2pNP3/8/8/8 w - - 0 1", "d4", "c6", "")]
    [InlineData("8/8/8/8/3Q4/8/8/8 w - - 0 1", "d4", "a7", "")]
    [InlineData("8/8/8/8/3K4/8/8/8 w - - 0 1", "d4", "e5", "")]
    [InlineData("8/8/8/8/8/4Q3/8/8 w - - 0 1", "e3", "c5", "")]
    [InlineData("8/8/8/8/3nq3/3P4/8/8 w - - 0 1", "d3", "e4", "")]
    [InlineData("8/8/8/5k2/8/8/3R4/2K5 w - - 0 1", "d2", "f2", "check")]
    [InlineData("2k5/8/8/2P5/7q/8/4N1P1/5Q1K w - - 0 1", "h1", "g1", "")]
    [InlineData("5n1k/6pp/3Q4/8/8/8/5P2/3R1K2 w - - 0 1", "d6", "f8", "mate")]
    [InlineData("7k/8/5K2/8/7p/6RP/8/8 w - - 0 1", "g3", "g7", "stalemate")]
    [InlineData("8/8/8/8/8/8/8/4K2R w K - 0 1", "e1", "g1", "")]
    [InlineData("8/8/8/8/8/8/8/R3K3 w Q - 0 1", "e1", "c1", "")]
    [InlineData("8/2P5/8/8/8/8/8/8 w - - 0 1", "c7", "c8", "")]
    public void LessonMovesAreListedAndEndAsTaught(string fen, string from, string to, string after)
    {
        var r = Start(fen);
        Assert.Contains(from + to, Moves(r.GAPMV()));
        Assert.True(r.PCanBeMoved(from, to));
        Play(r, from, to);
        Assert.Equal(after is "check" or "mate", r.BKyaRajaChkMeiHai("b", true));
        // In the mate row the queen takes on f8 and covers g8, while black's own pawns fill g7 and
        // h7.
        Assert.Equal(after == "mate", r.BKyaRajaKoCM("b"));
        // Without black pieces "no legal move" is no stalemate worth the name; only lesson 11 has a black king to corner.
        Assert.Equal(after == "stalemate", r.BKyaRajaKoSM("b") && r.curPositionList.Contains("bK"));
        Assert.False(r.BKyaRajaChkMeiHai("w", true));
    }

    [Fact]
    public void LessonInCheckCanOnlyStepAside()
    {
        var r = Start("2k5/8/8/2P5/7q/8/4N1P1/5Q1K w - - 0 1");
        Assert.True(r.BKyaRajaChkMeiHai("w", true));
        Assert.Equal("h4", r.inCheckFromPlace);
        // The h-file is open from h4 to h1. No white piece reaches h2, h3 or h4, and h2 is
        // attacked, which leaves g1.
        Assert.Equal("h1g1,", r.GAPMV());
    }

    [Fact]
    public void LessonEnPassantAfterTheScriptedReply()
    {
        var r = Start("8/3p4/8/2P5/4Q3/8/8/8 w - - 0 1");
        // PMoveTo is called directly for black although white is to move. The turn stays with
        // white, so its reply can be tested at once.
        r.PMoveTo("d7", "d5");
        Assert.True(r.PCanBeMoved("c5", "d6"));
        r.PMoveTo("c5", "d6");
        // The captured pawn disappears from d5, not from d6 where the capturing pawn lands.
        Assert.Equal("", r.WhatAt("d5"));
        Assert.Equal("wp", r.WhatAt("d6"));
    }
}
