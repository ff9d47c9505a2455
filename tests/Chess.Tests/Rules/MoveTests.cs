using static TarnuChess.Chess.Tests.Rules.RulesFixture;

namespace TarnuChess.Chess.Tests.Rules;

public sealed class MoveTests
{
    [Theory]
    [InlineData("e2", "e4", true)]
    [InlineData("e2", "e3", true)]
    [InlineData("g1", "f3", true)]
    [InlineData("b1", "a3", true)]
    [InlineData("e2", "e5", false)]
    [InlineData("e2", "d3", false)]
    [InlineData("f1", "c4", false)]
    [InlineData("e1", "g1", false)]
    [InlineData("a1", "a3", false)]
    [InlineData("e2", "e2", false)]
    [InlineData("e3", "e4", false)]
    [InlineData("g1", "e2", false)]
    [InlineData("e7", "e5", true)]
    [InlineData("e2", "i4", false)]
    public void MovesFromTheStart(string from, string to, bool allowed) =>
        Assert.Equal(allowed, Start().PCanBeMoved(from, to));

    [Fact]
    public void EnPassantIsOfferedOnceAndTakesThePawnBeside()
    {
        var r = Start("", "e2e4d7d5e4e5f7f5");
        Assert.True(r.PCanBeMoved("e5", "f6"));
        Assert.False(r.PCanBeMoved("e5", "d6"));
        r.movesToDo = "";
        Play(r, "e5", "f6");
        Assert.Equal("wp", r.WhatAt("f6"));
        Assert.Equal("", r.WhatAt("f5"));
        Assert.Equal("", r.WhatAt("e5"));
        Assert.Equal(31, r.curPositionList.Length / 5);
        Assert.EndsWith("e5f6", r.curMovesList);
        Assert.Equal("e5f6", r.movesToDo);

        var later = Start("", "e2e4d7d5e4e5f7f5a2a3a7a6");
        Assert.False(later.PCanBeMoved("e5", "f6"));
    }

    [Fact]
    public void EnPassantFromAFenSquare()
    {
        var r = Start("rnbqkbnr/ppp1pppp/8/2Pp4/8/8/PP1PPPPP/RNBQKBNR w KQkq d6 0 1");
        Assert.True(r.PCanBeMoved("c5", "d6"));
        Play(r, "c5", "d6");
        Assert.Equal("", r.WhatAt("d5"));
    }

    [Theory]
    [InlineData("N", "wN", "[N]")]
    [InlineData("R", "wR", "[R]")]
    [InlineData("", "wQ", "[Q]")]
    public void PromotionTakesThePieceAskedFor(string promote, string piece, string marker)
    {
        // Capture-promotion onto d8, so the captured rook's entry is cut out as well.
        var r = Start("k2r4/4P3/8/8/8/8/8/7K w - - 0 1");
        Assert.True(r.PCanBeMoved("e7", "d8"));
        Play(r, "e7", "d8", promote);
        Assert.Equal(piece, r.WhatAt("d8"));
        Assert.Equal("e7d8" + marker, r.curMovesList);
        Assert.Equal("e7d8" + marker, r.movesToDo);
        Assert.Equal(marker[1..2], r.bcPmtCtl);
        // The promoted pawn keeps its place in the list.
        Assert.Equal("bKa8;" + piece + "d8;wKh1;", r.curPositionList);
    }

    [Theory]
    // Both castlings open.
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", true, true)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", true, true)]
    // King in check.
    [InlineData("4k3/8/8/8/8/8/4r3/R3K2R w KQ - 0 1", false, false)]
    // d1, then c1, attacked: queen side only is refused.
    [InlineData("3rk3/8/8/8/8/8/8/R3K2R w KQ - 0 1", false, true)]
    [InlineData("2r1k3/8/8/8/8/8/8/R3K2R w KQ - 0 1", false, true)]
    // f1, then g1, attacked: king side only is refused.
    [InlineData("4kr2/8/8/8/8/8/8/R3K2R w KQ - 0 1", true, false)]
    [InlineData("4k1r1/8/8/8/8/8/8/R3K2R w KQ - 0 1", true, false)]
    // b1 attacked does not matter, b1 occupied does.
    [InlineData("1r2k3/8/8/8/8/8/8/R3K2R w KQ - 0 1", true, true)]
    [InlineData("4k3/8/8/8/8/8/8/RN2K2R w KQ - 0 1", false, true)]
    // Rights taken away by the FEN.
    [InlineData("4k3/8/8/8/8/8/8/R3K2R w K - 0 1", false, true)]
    [InlineData("4k3/8/8/8/8/8/8/R3K2R w Q - 0 1", true, false)]
    public void CastlingRules(string fen, bool queenSide, bool kingSide)
    {
        var r = Start(fen);
        var rank = r.curMovingSide == PALI.EK ? "1" : "8";
        Assert.Equal(queenSide, r.PCanBeMoved("e" + rank, "c" + rank));
        Assert.Equal(kingSide, r.PCanBeMoved("e" + rank, "g" + rank));
    }

    [Fact]
    public void CastlingIsLostForGoodByARookTripOrACaptureOnTheCorner()
    {
        var trip = Start("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "a1a2a8a7a2a1a7a8");
        Assert.False(trip.PCanBeMoved("e1", "c1"));
        Assert.True(trip.PCanBeMoved("e1", "g1"));

        // The knight takes the rook on a1 and stays there, attacking none of b1, c1, d1, e1.
        var captured = Start("r3k2r/8/8/8/8/1n6/8/R3K2R b KQkq - 0 1", "b3a1");
        Assert.False(captured.PCanBeMoved("e1", "c1"));
        Assert.True(captured.PCanBeMoved("e1", "g1"));
    }

    [Fact]
    public void AKingWhoseFirstMoveCapturesLosesBothRights()
    {
        var r = Start("r3k2r/7p/8/8/8/8/3p4/R3K2R w KQkq - 0 1");
        Play(r, "e1", "d2");
        Assert.Equal("r3k2r/7p/8/8/8/8/3K4/R6R b kq - 0 1", r.LeloPHAN());
        PlayAll(r, "h7h6d2e1h6h5");
        Assert.Contains(" w kq - ", r.LeloPHAN());
        Assert.False(r.PCanBeMoved("e1", "g1"));
    }

    [Fact]
    public void CastlingIsRecordedAsTheKingsMoveAndAnimatedAsTwoParts()
    {
        var r = Start("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1");
        Play(r, "e1", "g1");
        Assert.Equal("e1g1[0]", r.curMovesList);
        Assert.Equal("e1g1h1f1[0]", r.movesToDo);
        Assert.Equal("0", r.bcPmtCtl);
        Assert.True(r.chalatAahe);
        Assert.Equal("wK", r.WhatAt("g1"));
        Assert.Equal("wR", r.WhatAt("f1"));
        Assert.Equal("e1g1[0]", r.GetLastMove());

        Play(r, "e8", "c8");
        Assert.Equal("e1g1[0]e8c8[0]", r.curMovesList);
        Assert.Equal("e1g1h1f1[0]e8c8a8d8[0]", r.movesToDo);
        Assert.Equal("2kr3r/8/8/8/8/8/8/R4RK1 w - - 0 2", r.LeloPHAN());
    }

    [Fact]
    public void TakeBackAfterCastlingRestoresKingRookAndFlags()
    {
        var r = Start("", "e2e4e7e5g1f3b8c6f1c4f8c5");
        var before = (r.curPositionList, r.solDt, r.LeloPHAN());
        Play(r, "e1", "g1");
        r.TakeBack();
        Assert.Equal(before, (r.curPositionList, r.solDt, r.LeloPHAN()));
        Assert.Equal(PALI.EK, r.curMovingSide);
        Assert.Equal("wK", r.WhatAt("e1"));
        Assert.Equal("wR", r.WhatAt("h1"));
        Assert.True(r.solDt is { bWKM: false, bWRRM: false, bWC: false });
    }

    [Theory]
    // Take-back of an en passant capture, a promotion and a move of a game set up from a FEN.
    [InlineData("", "e2e4d7d5e4e5f7f5e5f6")]
    [InlineData("k7/4P3/8/8/8/8/8/7K w - - 0 1", "e7e8[R]")]
    [InlineData("8/8/8/8/3B4/8/8/8 w - - 0 1", "d4a7")]
    public void TakeBackReplaysAllButTheLastMove(string fen, string moves)
    {
        var last = moves[^1] == ']' ? 7 : 4;
        var expected = Start(fen, moves[..^last]);
        var r = Start(fen, moves);
        r.TakeBack();
        Assert.Equal(expected.curPositionList, r.curPositionList);
        Assert.Equal(expected.curMovesList, r.curMovesList);
        Assert.Equal(expected.LeloPHAN(), r.LeloPHAN());
        Assert.Equal(expected.curMovingSide, r.curMovingSide);
    }

    [Fact]
    public void TakeBackOfNothingGivesTheStart()
    {
        var r = Start("8/8/8/8/3B4/8/8/8 w - - 0 1");
        r.TakeBack();
        Assert.Equal("wBd4;", r.curPositionList);
        Assert.Equal("", r.GetLastMove());
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("e2e4", "e2e4")]
    [InlineData("e2e4e7e5", "e7e5")]
    [InlineData("e2e4e7e5g1f3b8c6f1c4f8c5e1g1[0]", "e1g1[0]")]
    public void LastMoveCarriesItsMarker(string moves, string last) =>
        Assert.Equal(last, Start("", moves).GetLastMove());

    [Fact]
    public void APinnedPieceStaysOnItsLineAndTheRefusalNamesThePinner()
    {
        // The bishop on b5 pins the knight on d3 against the king on f1.
        var map = new IllegalMoveMap();
        var r = new EnSonchalok(map) { suruPHAN = "4k3/8/8/1b6/8/3N4/8/5K2 w - - 0 1" };
        r.SetStartPosition("");
        Assert.Same(map, r.inChkKahaKahaSe);

        Assert.DoesNotContain(Squares, to => r.PCanBeMoved("d3", to));
        Assert.Equal([new KeyValuePair<string, string>("b5", "d3")], map);

        // A pinned bishop may still slide along the pin, up to taking the pinner.
        var bishop = Start("4k3/8/8/1b6/8/3B4/8/5K2 w - - 0 1");
        Assert.Equal(["d3c4", "d3b5", "d3e2"], Moves(bishop.GAPMV()).Where(m => m.StartsWith("d3")));
    }

    [Fact]
    public void OneEntryPerAttackerInTheOrderTheyWereFound()
    {
        // In check from the bishop on b4: neither the pawn nor the knight can help.
        var map = new IllegalMoveMap();
        var r = new EnSonchalok(map) { suruPHAN = "k7/8/8/8/1b6/8/7P/4K1N1 w - - 0 1" };
        r.SetStartPosition("");
        Assert.All(Squares, to => Assert.False(r.PCanBeMoved("h2", to)));
        Assert.All(Squares, to => Assert.False(r.PCanBeMoved("g1", to)));
        Assert.Equal([new KeyValuePair<string, string>("b4", "h2")], map);

        // The king's squares d1 and e2 are covered by the rook on d8 and the bishop on h5, found
        // in the order the squares are tried (rank 1 before rank 2).
        map.Clear();
        var king = new EnSonchalok(map) { suruPHAN = "k2r4/8/8/7b/8/8/8/4K3 w - - 0 1" };
        king.SetStartPosition("");
        var targets = Squares.Where(to => king.PCanBeMoved("e1", to)).ToArray();
        Assert.Equal(["f1", "f2"], targets);
        Assert.Equal([new("d8", "e1"), new KeyValuePair<string, string>("h5", "e1")], map);
    }

    [Theory]
    [InlineData("a1", "h8", false)]
    [InlineData("a1", "a8", false)]
    [InlineData("e1", "e8", false)]
    [InlineData("d1", "h5", false)]
    [InlineData("c1", "h6", true)]
    [InlineData("d1", "d7", true)]
    [InlineData("e2", "e8", true)]
    [InlineData("e2", "e3", true)]
    public void EmptyLineLooksStrictlyBetween(string from, string to, bool empty)
    {
        // Pawns on both second ranks with gaps on d2, f2 and e7; the end squares are never examined.
        var r = Start("4k3/pppp1ppp/8/8/8/8/PPP1P1PP/4K3 w - - 0 1");
        Assert.Equal(empty, r.pIsEmptyLine(from, to));
    }
}
