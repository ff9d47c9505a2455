/*
 * Checks PositionSanity.Problem, which returns null for a FEN it accepts and otherwise a phrase
 * saying what is wrong. One theory holds positions that must pass, the other positions that must
 * be refused. Phrases are compared word for word, so rewording one means changing its rows here.
 * The check is stricter than the reader behind Start, which fills up short ranks and takes an
 * unknown side to move as white.
 */
namespace TarnuChess.Chess.Tests.Rules;

public sealed class PositionSanityTests
{
    /// <summary>
    /// Being in check, even mated, is fine for the side to move. The fields after the side may be
    /// missing, and a move number of 0 passes. An en passant square needs only the pawn that
    /// stepped, not an enemy pawn able to take it: e3 passes with no black pawn near e4.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 b - - 0 40")]
    [InlineData("rnbqkbnr/pppp1ppp/8/4p3/6P1/5P2/PPPPP2P/RNBQKBNR b KQkq - 0 2")]   // black gives mate next: white not in check yet
    [InlineData("rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3")]   // white mated, white to move
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1")]
    [InlineData("rnbqkbnr/pppp1ppp/8/3Pp3/8/8/PPP1PPPP/RNBQKBNR w KQkq e6 0 3")]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 41")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 0")]
    public void Positions_a_game_reaches_pass(string fen) => Assert.Null(PositionSanity.Problem(fen));

    /// <summary>
    /// With white to move an en passant square must lie on rank 6, so e3 counts as unreadable. For
    /// e6, a black pawn must stand on e5 with e7 empty; the row with a pawn still on e7 is refused.
    /// Where both kings are missing, white's is the one reported.
    /// </summary>
    [Theory]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1", "white has no king")]
    [InlineData("4k3/8/8/8/8/8/8/8 w - - 0 1", "white has no king")]
    [InlineData("8/8/8/8/8/8/8/4K3 b - - 0 1", "black has no king")]
    [InlineData("4k3/8/8/8/8/8/8/K3K3 w - - 0 1", "white has 2 kings")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 x - - 0 1", "its side to move is neither w nor b")]
    [InlineData("4k3/8/8/8/8/8/8/4K3/8 w - - 0 1", "its piece placement cannot be read")]
    [InlineData("4k3/8/8/8/8/8/8/4K2 w - - 0 1", "its piece placement cannot be read")]
    [InlineData("4k2P/8/8/8/8/8/8/4K3 w - - 0 1", "a pawn stands on the first or last rank")]
    [InlineData("4k3/pppppppp/p7/8/8/8/8/4K3 w - - 0 1", "black has 9 pawns")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w K - 0 1", "it keeps a right to castle (K) with no rook in the corner")]
    [InlineData("4k3/8/8/8/8/8/8/3K3R w K - 0 1", "it keeps a right to castle (K) whose king has left its square")]
    [InlineData("4k3/8/8/8/8/8/8/4R1K1 w - - 0 1", "black is in check with white to move")]
    [InlineData("4k3/8/8/8/8/3n4/8/4K3 b - - 0 1", "white is in check with black to move")]
    [InlineData("4k3/8/8/8/1b6/8/8/4K3 b - - 0 1", "white is in check with black to move")]
    [InlineData("4k3/3P4/8/8/8/8/8/4K3 w - - 0 1", "black is in check with white to move")]
    [InlineData("4k3/8/8/3P4/8/8/8/4K3 w - e6 0 1", "its en passant square e6 has no pawn that has just stepped over it")]
    [InlineData("4k3/4p3/8/3Pp3/8/8/8/4K3 w - e6 0 1", "its en passant square e6 has no pawn that has just stepped over it")]
    [InlineData("4k3/8/8/8/4P3/8/8/4K3 w - e3 0 1", "its en passant square cannot be read")]
    [InlineData("4k3/8/8/3Pp3/8/8/8/4K3 w - e9 0 1", "its en passant square cannot be read")]
    [InlineData("", "there is no position")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - d3 0 41", "its en passant square cannot be read")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - x 0 41", "its en passant square cannot be read")]
    [InlineData("4k3/8/8/4P3/8/8/8/4K3 w - d6 0 41", "its en passant square d6 has no pawn that has just stepped over it")]
    [InlineData("4k3/3p4/8/3pP3/8/8/8/4K3 w - d6 0 41", "its en passant square d6 has no pawn that has just stepped over it")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - x 41", "its half-move clock cannot be read")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 -1", "its move number cannot be read")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1 extra", "it has more than six fields")]
    public void Positions_no_game_reaches_say_why(string fen, string problem) => Assert.Equal(problem, PositionSanity.Problem(fen));
}
