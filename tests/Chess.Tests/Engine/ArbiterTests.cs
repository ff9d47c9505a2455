/*
 * Plays scripted games through Arbiter and checks when it calls a result and for what reason. A
 * game is built from a ply limit and an optional FEN, fed coordinate moves through Play, which
 * answers whether the move was taken, and then asked for its Verdict, which is null while play
 * goes on.
 */
using TarnuChess.ChessCli;

namespace TarnuChess.Chess.Tests.Engine;

/// <summary>The match runner's arbiter: how a game between two engines ends.</summary>
public sealed class ArbiterTests
{
    /// <summary>
    /// The fifty-move rule is tried on both sides of its limit: a halfmove clock of 99 plus the
    /// quiet a1a2 makes 100 and a draw, while 98 makes 99 and no verdict.
    /// </summary>
    [Theory]
    [InlineData("", "f2f3 e7e5 g2g4 d8h4", 300, Outcome.BlackWins, "checkmate")]
    [InlineData("7k/8/6K1/8/8/8/8/5Q2 w - - 0 60", "f1f7", 300, Outcome.Draw, "stalemate")]
    [InlineData("", "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8", 300, Outcome.Draw, "threefold repetition")]
    [InlineData("", "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1", 300, null, "")] // twice is not enough
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 99 80", "a1a2", 300, Outcome.Draw, "fifty-move rule")]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 98 80", "a1a2", 300, null, "")]
    [InlineData("8/8/8/4k3/8/8/8/4KB2 w - - 0 60", "", 300, Outcome.Draw, "insufficient material")]
    [InlineData("4kb2/8/8/8/8/8/8/2B1K3 w - - 0 60", "", 300, Outcome.Draw, "insufficient material")] // both bishops on dark squares
    [InlineData("4k1b1/8/8/8/8/8/8/2B1K3 w - - 0 60", "", 300, null, "")]
    [InlineData("8/8/8/4k3/8/8/8/4KN1N w - - 0 60", "", 300, null, "")] // two knights can still mate
    [InlineData("", "e2e4 e7e5", 2, Outcome.Draw, "adjudicated after 2 plies")]
    public void TheGameEndsAsTheRulesSay(string fen, string moves, int maxPlies, Outcome? outcome, string reason)
    {
        var arbiter = fen.Length == 0 ? new Arbiter(maxPlies) : new Arbiter(maxPlies, fen);
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.True(arbiter.Play(m), m);
        var verdict = arbiter.Verdict();
        Assert.Equal(outcome, verdict?.Outcome);
        Assert.Equal(reason, verdict?.Reason ?? "");
    }

    [Fact]
    public void AnIllegalMoveChangesNothing()
    {
        var arbiter = new Arbiter(300);
        Assert.True(arbiter.Play("e2e4"));
        Assert.False(arbiter.Play("e2e4"));
        // The refused second e2e4 must stay out of the move list, or the command would describe
        // another position than the arbiter's board.
        Assert.Equal("position startpos moves e2e4", arbiter.PositionCommand);
    }
}
