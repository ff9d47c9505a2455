/*
 * Pins down how a position is stored, read from a FEN, rebuilt from a move list and written back
 * by LeloPHAN. The position is a string, curPositionList, with five characters per piece: colour,
 * kind, square and a semicolon. Start reads the FEN and replays the moves given with it, while
 * PlayAll plays on from there. The order of the entries matters beyond these tests, because the
 * move listing and the choice of reported attacker follow it.
 */
using static TarnuChess.Chess.Tests.Rules.RulesFixture;

namespace TarnuChess.Chess.Tests.Rules;

public sealed class PositionTests
{
    /// <summary>
    /// White comes first here, pawns before pieces, whereas a FEN is listed from rank 8 down. The
    /// king is entry 12 and the h1 rook entry 15, counted from 0.
    /// </summary>
    private const string StartList =
        "wpa2;wpb2;wpc2;wpd2;wpe2;wpf2;wpg2;wph2;wRa1;wNb1;wBc1;wQd1;wKe1;wBf1;wNg1;wRh1;" +
        "bpa7;bpb7;bpc7;bpd7;bpe7;bpf7;bpg7;bph7;bRa8;bNb8;bBc8;bQd8;bKe8;bBf8;bNg8;bRh8;";

    private const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    [Fact]
    public void StandardStartIsTheLiteralListWithWhiteToMove()
    {
        var r = Start();
        Assert.Equal(StartList, r.curPositionList);
        Assert.Equal(PALI.EK, r.curMovingSide);
        // In a default solDt no king or rook counts as moved, which is why the written FEN shows
        // KQkq.
        Assert.Equal(default, r.solDt);
        Assert.Equal(0, r.ePLMvdPn);
        Assert.Equal("", r.curMovesList);
        Assert.Equal(StartFen, r.LeloPHAN());
        Assert.Equal("wK", r.WhatAt("e1"));
        Assert.Equal("bp", r.WhatAt("h7"));
        Assert.Equal("", r.WhatAt("e4"));
        Assert.Equal("", r.WhatAt("i9"));
    }

    [Fact]
    public void SetStartPositionDiscardsTheGameBefore()
    {
        var r = Start();
        PlayAll(r, "e2e4e7e5");
        // Set after the moves, so that only SetStartPosition can clear it. A leftover "N" would
        // turn the next promotion into a knight.
        r.promoteToWhat = "N";
        r.SetStartPosition("");
        Assert.Equal(StartList, r.curPositionList);
        Assert.Equal("", r.curMovesList);
        Assert.Equal("", r.promoteToWhat);
        Assert.False(r.chalatAahe);
    }

    /// <summary>
    /// Rows must end in "0 1", because the clock and move number are not read and would not survive
    /// the round trip.
    /// </summary>
    [Theory]
    [InlineData(StartFen)]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1")]
    [InlineData("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K2R b K - 0 1")]
    [InlineData("r3k3/8/8/8/8/8/8/4K3 w q - 0 1")]
    [InlineData("8/8/8/8/3B4/8/8/8 w - - 0 1")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1")]
    // En passant square at the start, with no move to show the step: kept through read and write.
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1")]
    [InlineData("rnbqkbnr/ppp1pppp/8/2Pp4/8/8/PP1PPPPP/RNBQKBNR w KQkq d6 0 1")]
    public void FenSurvivesReadAndWrite(string fen) => Assert.Equal(fen, Start(fen).LeloPHAN());

    /// <summary>
    /// In "09K5" the "0" and the "9" take one square each, so the king lands on c1 and is written
    /// back as "2K5".
    /// </summary>
    [Theory]
    // The half-move clock and move number are not read: written back as 0 and 1.
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 7 40", "4k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    // Missing fields read as white to move, no castling, no en passant.
    [InlineData("4k3/8/8/8/8/8/8/4K3", "4k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 b", "4k3/8/8/8/8/8/8/4K3 b - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 x KQkq", "4k3/8/8/8/8/8/8/4K3 w KQkq - 0 1")]
    // Characters that are no piece letters take a square and leave it empty ("0" and "9" too).
    [InlineData("4k3/8/8/8/8/8/8/xx?*K3 w - - 0 1", "4k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/09K5 w - - 0 1", "4k3/8/8/8/8/8/8/2K5 w - - 0 1")]
    // A short rank is closed by "/"; one right after a full rank changes nothing.
    [InlineData("4k/8/8/8/8/8/8/4K w - - 0 1", "4k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3//8/8/8/8/8/8/4K3 w - - 0 1", "4k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    // An en passant file without the pawn that would have made the step is not written.
    [InlineData("4k3/8/8/8/8/8/8/4K3 b - e3 0 1", "4k3/8/8/8/8/8/8/4K3 b - - 0 1")]
    public void LenientReaderEdgeCases(string fen, string written) => Assert.Equal(written, Start(fen).LeloPHAN());

    [Fact]
    public void FenCastlingFieldSetsTheMovedFlags()
    {
        var none = Start("r3k2r/8/8/8/8/8/8/R3K2R w - - 0 1").solDt;
        // With no rights at all, both kings and all four rooks are marked as moved.
        Assert.True(none is { bWKM: true, bBKM: true, bWLRM: true, bWRRM: true, bBLRM: true, bBRRM: true });
        // Lacking the right to castle is kept apart from having castled.
        Assert.False(none.bWC || none.bBC);

        var kingSide = Start("r3k2r/8/8/8/8/8/8/R3K2R w K - 0 1").solDt;
        // One right is enough to leave both king flags false; the missing rights are then carried
        // by the rook flags alone.
        Assert.True(kingSide is { bWKM: false, bBKM: false, bWRRM: false, bWLRM: true, bBLRM: true, bBRRM: true });
    }

    [Fact]
    public void FenListsPiecesFromRankEightDown()
    {
        var r = Start("4k3/8/8/8/8/8/3P4/R3K3 w Q - 0 1");
        Assert.Equal("bKe8;wpd2;wRa1;wKe1;", r.curPositionList);
    }

    /// <summary>
    /// The numbers fit half-moves / 2 + 1 in whole division: three half-moves give 3 / 2 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("e2e4", 1)]
    [InlineData("e2e4e7e5", 2)]
    [InlineData("e2e4e7e5g1f3", 2)]
    public void FullMoveNumberCountsMovePairs(string moves, int number)
    {
        var fen = Start("", moves).LeloPHAN();
        Assert.EndsWith(" 0 " + number, fen);
    }

    [Fact]
    public void FullMoveNumberCountsAMarkedMoveOnce()
    {
        // Kingless: a white pawn and a black pawn, both one step from promotion.
        var r = Start("8/4P3/8/8/8/8/p7/8 w - - 0 1");
        Play(r, "e7", "e8");
        Play(r, "a2", "a1");
        Play(r, "e8", "e7");
        Assert.Equal("e7e8[Q]a2a1[Q]e8e7", r.curMovesList);
        // The list is 18 characters long. Dividing that by four would count four half-moves and
        // give move 3, so the markers must be left out: three half-moves give 2.
        Assert.EndsWith(" 0 2", r.LeloPHAN());
    }

    /// <summary>
    /// The en passant square is written after any double step, even if no enemy pawn could take.
    /// The last row brings the knights home again: castling rights stay, and four half-moves give
    /// move 3.
    /// </summary>
    [Theory]
    [InlineData("e2e4", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1")]
    [InlineData("e2e4e7e5", "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2")]
    [InlineData("e2e4e7e6", "rnbqkbnr/pppp1ppp/4p3/8/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2")]
    [InlineData("g1f3g8f6f3g1f6g8", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 3")]
    public void FenWrittenAfterMoves(string moves, string fen)
    {
        var r = Start();
        PlayAll(r, moves);
        Assert.Equal(fen, r.LeloPHAN());
    }

    [Fact]
    public void ReplayKeepsPiecesInTheirPlacesAndTheListAsGiven()
    {
        const string moves = "e2e4e7e5g1f3b8c6f1c4f8c5e1g1[0]";
        var r = Start("", moves);
        Assert.Equal(moves, r.curMovesList);
        Assert.Equal(PALI.DO, r.curMovingSide);
        Assert.Equal("wK", r.WhatAt("g1"));
        Assert.Equal("wR", r.WhatAt("f1"));
        Assert.Equal("", r.WhatAt("h1"));
        Assert.True(r.solDt is { bWKM: true, bWC: true, bBKM: false, bBC: false });
        // Moving pieces keep their entry's place: the h1 rook is still the 16th entry, now on f1.
        Assert.Equal("wRf1;", r.curPositionList.Substring(15 * 5, 5));
        Assert.Equal("wKg1;", r.curPositionList.Substring(12 * 5, 5));
        // Castling costs white both rights, while black keeps its own. Seven half-moves give 7 / 2
        // + 1 = 4.
        Assert.Equal("r1bqk1nr/pppp1ppp/2n5/2b1p3/2B1P3/5N2/PPPP1PPP/RNBQ1RK1 b kq - 0 4", r.LeloPHAN());
    }

    /// <summary>
    /// A promotion rewrites an entry where it stands, but a capture cuts one out and moves those
    /// behind it forward. An entry's index therefore holds only until the next capture.
    /// </summary>
    [Fact]
    public void ReplayCutsCapturedEntriesAndRewritesPromotedOnes()
    {
        var r = Start("4k3/1P6/2p5/8/8/8/8/4K3 w - - 0 1", "b7b8[N]e8e7b8c6");
        // Entries were bKe8, wpb7, bpc6, wKe1: the pawn became a knight in its place and took on c6.
        Assert.Equal("bKe7;wNc6;wKe1;", r.curPositionList);
        Assert.Equal(PALI.DO, r.curMovingSide);
        Assert.Equal("b7b8[N]e8e7b8c6", r.curMovesList);
    }

    [Fact]
    public void ReplayOfADamagedListSkipsWhatCannotBePlayed()
    {
        // A move from an empty square and a stray tail, as a damaged save could hold.
        var r = Start("", "e3e4e7e5g1");
        Assert.Equal("bp", r.WhatAt("e5"));
        Assert.Equal("wp", r.WhatAt("e2"));
        Assert.Equal(32, r.curPositionList.Length / 5);
        // The unplayable e3e4 still counts as a turn, so after it and e7e5 white is to move. The
        // two-character tail counts for nothing.
        Assert.Equal(PALI.EK, r.curMovingSide);
        Assert.Equal("e3e4e7e5g1", r.curMovesList);
    }

    [Fact]
    public void KinglessLessonPositionIsAccepted()
    {
        var r = Start("8/8/8/8/3B4/8/8/8 w - - 0 1");
        Assert.Equal("wBd4;", r.curPositionList);
        // Without a king the lookup returns something that is no board square, so callers must not
        // use it as one.
        Assert.DoesNotContain(r.RajaKidharHai("w"), Squares);
        Assert.DoesNotContain(r.RajaKidharHai("b"), Squares);
        Assert.False(r.BKyaRajaChkMeiHai("w", true));
        Assert.False(r.BKyaRajaChkMeiHai("b", true));
        Assert.Equal("", r.inCheckFromPlace);
        // The bishop on d4 has 4 squares towards h8 and 3 on each of the other three diagonals.
        Assert.Equal(13, Moves(r.GAPMV()).Count);
    }

    /// <summary>
    /// Both objects must answer alike except in the FEN: the one never set up has no moved flags,
    /// so it writes KQkq.
    /// </summary>
    [Fact]
    public void EmptyPositionIsHandledQuietly()
    {
        // A rules object that was never set up, and a board set up empty.
        foreach (var (r, fen) in new[]
                 {
                     (new EnSonchalok(), "8/8/8/8/8/8/8/8 w KQkq - 0 1"),
                     (Start("8/8/8/8/8/8/8/8 w - - 0 1"), "8/8/8/8/8/8/8/8 w - - 0 1"),
                 })
        {
            Assert.Equal("", r.curPositionList);
            Assert.Equal(fen, r.LeloPHAN());
            Assert.Equal("", r.GAPMV());
            Assert.Equal("", r.RajaKidharHai("w"));
            Assert.Equal("", r.WhatAt("e1"));
            Assert.True(r.BKyaIdarKhaliAahe("e1"));
            Assert.False(r.pIsEnemy("e1", "w"));
            Assert.False(r.PCanBeMoved("e1", "e2"));
            Assert.False(r.BKyaRajaChkMeiHai("w", true));
            Assert.False(r.BKyaRajaKoCM("w"));
            // No check and no moves count as stalemate even without a king, so a caller must look
            // for the king itself.
            Assert.True(r.BKyaRajaKoSM("w"));
            Assert.Equal("", r.GetLastMove());
        }
    }

    [Fact]
    public void SquareQueriesAnswerNoForSquaresOffTheBoard()
    {
        var r = Start();
        Assert.True(r.BKyaIdarKhaliAahe("e4"));
        Assert.False(r.BKyaIdarKhaliAahe("e2"));
        Assert.True(r.pIsEnemy("e7", "w"));
        Assert.False(r.pIsEnemy("e2", "w"));
        Assert.False(r.pIsEnemy("e4", "w"));
        // A square off the board is neither empty nor an enemy's, so "not empty" does not mean
        // that a piece stands there.
        foreach (var off in new[] { "i1", "a9", "a0", "", "e" })
        {
            Assert.False(r.BKyaIdarKhaliAahe(off));
            Assert.False(r.pIsEnemy(off, "w"));
            Assert.Equal("", r.WhatAt(off));
        }
    }
}
