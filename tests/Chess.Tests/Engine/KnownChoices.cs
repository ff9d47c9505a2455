/*
 * Keeps a table of positions with the move expected from each of four strengths, and turns it into
 * theory data for parameterised tests. Rows is the one source; All copies its entries in order
 * into a new collection, so a row added to the table becomes another test case with no further
 * wiring. Nothing is searched here: the moves are fixed expectations to compare a search's answer
 * with.
 */
namespace TarnuChess.Chess.Tests.Engine;

/// <summary>
/// The move each strength of the game chose in these positions (all past the opening book) when
/// the search could only run to its depth. A search that nobody stops or times must keep
/// choosing exactly these, whether the game or a chess program asks.
/// </summary>
public static class KnownChoices
{
    /// <summary>
    /// The five columns are all strings, so two swapped moves still compile and only make a test
    /// expect the wrong strength's choice. A move is its from-square and to-square, plus a letter
    /// for a promotion: d7c8q is the d7 pawn taking on c8 and becoming a queen, and e5f6 in the row
    /// whose FEN names f6 captures en passant. Strengths may differ: the first row expects f3f6
    /// from Easy, e2a6 from Normal and Medium, and d5e6 from Hard.
    /// </summary>
    public static readonly (string Fen, string Easy, string Normal, string Medium, string Hard)[] Rows =
    [
        ("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10", "f3f6", "e2a6", "e2a6", "d5e6"),
        ("rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8", "d7c8q", "d7c8q", "d7c8q", "d7c8q"),
        ("r4rk1/1pp1qppp/p1np1n2/2b1p1B1/2B1P1b1/P1NP1N2/1PP1QPPP/R4RK1 w - - 0 10", "g5f6", "g5f6", "c3d5", "c3d5"),
        ("r1bq1rk1/pp2bppp/2n1pn2/3p4/2PP4/2N1PN2/PP3PPP/R2QKB1R w KQ - 0 9", "c3d5", "c3d5", "f1d3", "a1c1"),
        ("r2q1rk1/pp1nbppp/2p1pn2/3p1b2/2PP4/1PN1PN2/PB3PPP/R2QKB1R w KQ - 0 9", "c3d5", "c3d5", "f1d3", "f1d3"),
        ("2rq1rk1/pp1bppbp/3p1np1/4n3/3NP3/1BN1BP2/PPPQ2PP/2KR3R w - - 0 12", "b3f7", "b3d5", "b3d5", "d2e1"),
        ("r1b2rk1/2q1bppp/p2p1n2/np2p3/3PP3/2P2N1P/PPB2PP1/RNBQR1K1 w - - 0 13", "f3e5", "f3e5", "b1d2", "c1g5"),
        ("r2qr1k1/1b1nbppp/p2p1n2/1p2p3/3PP3/1BP2N1P/PP1N1PP1/R1BQR1K1 w - - 0 14", "f3e5", "f3e5", "f3g5", "f3g5"),
        ("3r1rk1/pp3ppp/2n1b3/q1pp4/8/P1PBPN2/2Q2PPP/R4RK1 w - - 0 16", "d3h7", "d3h7", "d3h7", "f1b1"),
        ("r4rk1/pp2qppp/2n1b3/3p4/3P4/2PB1N2/P4PPP/R2Q1RK1 w - - 0 15", "d3h7", "f1e1", "d1c2", "f1e1"),
        ("6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 30", "d1d7", "d1d7", "d1d8", "d1d8"),
        ("8/5pk1/6p1/8/8/6P1/5PK1/8 w - - 0 40", "g2f3", "g2f3", "g2f3", "g2f3"),
        ("8/8/1k6/8/8/8/5R2/6K1 w - - 0 60", "f2f7", "f2f7", "f2f7", "f2f7"),
        ("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 40", "b4f4", "b4f4", "b4f4", "b4f4"),
        ("4r1k1/pp3ppp/8/8/8/8/PP3PPP/4R1K1 w - - 0 25", "e1e8", "e1e8", "e1e8", "e1e8"),
        ("8/8/3k4/8/2KP4/8/8/8 w - - 0 50", "d4d5", "d4d5", "d4d5", "d4d5"),
        ("8/6k1/8/8/8/8/1Q6/6K1 w - - 0 70", "b2g7", "b2g7", "b2g7", "b2g7"),
        ("r5k1/5ppp/8/8/8/8/5PPP/1R4K1 b - - 0 30", "a8a2", "a8a2", "a8a2", "g8f8"),
        ("8/p4pk1/1p4p1/8/8/1P4P1/P4PK1/8 w - - 0 35", "g2f3", "g2f3", "g2f3", "g2f3"),
        ("2r3k1/5ppp/8/8/8/8/5PPP/2R3K1 w - - 0 28", "c1c8", "c1c8", "c1c8", "c1c8"),
        ("r1bq1rk1/pp1n1ppp/2pbpn2/3p4/2PP4/2N1PN2/PP2BPPP/R1BQ1RK1 w - - 0 8", "c3d5", "c3d5", "c1d2", "c4c5"),
        ("r4rk1/ppp2ppp/2n2n2/8/2B5/2N5/PP3PPP/4R1K1 w - - 0 20", "c4f7", "c4d5", "c4d5", "c3d5"),
        ("4r1k1/pp3ppp/2b5/8/8/8/PP3PPP/3R2K1 w - - 0 20", "d1d7", "g1f1", "g1f1", "f2f4"),
        ("r5k1/pp2qppp/2n5/3p4/3P4/2N5/PP2QPPP/R5K1 w - - 0 20", "e2e7", "a1c1", "a1c1", "e2e7"),
        ("rnbqkb1r/pp3ppp/4pn2/2pp4/3P4/2PBPN2/PP3PPP/RNBQK2R b KQkq - 1 6", "c5d4", "c5d4", "c5c4", "c5c4"),
        ("r1bqk2r/pppp1ppp/2n2n2/2b1p3/2B1P3/2N2N2/PPPP1PPP/R1BQK2R b KQkq - 6 6", "f6e4", "f6e4", "f6g4", "f6g4"),
        ("8/P5k1/8/8/8/8/6K1/8 w - - 0 50", "a7a8q", "a7a8q", "g2f3", "g2f3"),
        ("rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 6", "e5f6", "e5f6", "d1h5", "f1b5"),
        ("4k3/8/8/8/8/8/3q4/4K3 w - - 0 40", "e1d2", "e1d2", "e1d2", "e1d2"),
        ("r1b1k2r/ppppqppp/2n2n2/2b5/2BpP3/5N2/PPP2PPP/RNBQ1RK1 w kq - 0 7", "f3d4", "f3d4", "c1f4", "c1g5"),
        ("6k1/pp3ppp/8/8/8/8/PP3PPP/R5K1 b - - 0 30", "g8f8", "g8f8", "g8f8", "f7f5"),
    ];

    /// <summary>
    /// A theory fed from here needs five string parameters in the order position, easy, normal,
    /// medium, hard, since the values are matched by place. Each call builds its own collection, so
    /// adding to one result changes neither Rows nor a later result.
    /// </summary>
    public static TheoryData<string, string, string, string, string> All()
    {
        var data = new TheoryData<string, string, string, string, string>();
        foreach (var (fen, easy, normal, medium, hard) in Rows) data.Add(fen, easy, normal, medium, hard);
        return data;
    }
}
