/*
 * Feeds UCI command lines to an in-process session and checks the text it writes back. Each run
 * gets a fresh session, so positions do not carry over between cases. The score wording is checked
 * directly, without a search.
 */
using TarnuChess.ChessCli;
namespace TarnuChess.Game.Tests.Engine;

/// <summary>The UCI door: a chess program sets positions and asks for moves line by line.</summary>
public sealed class UciTests
{
    private static List<string> Run(params string[] commands)
    {
        var output = new StringWriter();
        var session = new UciSession(output);
        foreach (var c in commands)
        {
            // A false result ends the feed, so commands after quit are never handed over.
            if (!session.Handle(c)) break;
        }
        // Trimming drops the carriage return of Windows line ends, which would break the exact
        // comparisons.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }

    [Fact]
    public void HandshakeAndAMoveFromAPlayedLine()
    {
        var lines = Run("uci", "isready", "ucinewgame", "position startpos moves e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7 f1e1 b7b5 a4b3 d7d6", "go depth 2", "quit", "isready");
        Assert.Equal("uciok", lines[2]);
        Assert.Equal("readyok", lines[3]);
        Assert.StartsWith("info depth 2 score cp ", lines[4]);
        var best = lines[5]["bestmove ".Length..];
        // Replays the same 14 plies on a separate board, so the answer is checked for legality
        // there rather than against one fixed move.
        var tools = new SechDMGTools();
        tools.SetPosition(SechDMGTools.START_FEN);
        foreach (var m in "e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7 f1e1 b7b5 a4b3 d7d6".Split(' ')) tools.Play(m);
        Assert.Contains(best, tools.LegalMoves());
        Assert.Equal(6, lines.Count); // nothing after quit
    }

    /// <summary>
    /// The second row omits both move counters; in the third Black is checkmated, so the null move
    /// 0000 is expected.
    /// </summary>
    [Theory]
    [InlineData("position fen 1r5k/P7/8/8/8/8/8/K7 w - - 0 40", "go depth 3", "bestmove a7b8q")]
    [InlineData("position fen 1r5k/P7/8/8/8/8/8/K7 w - -", "go depth 3", "bestmove a7b8q")]
    [InlineData("position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 40", "go", "bestmove 0000")]
    public void AnswersInLongAlgebraicForm(string position, string go, string answer)
    {
        Assert.Equal(answer, Run(position, go).Last());
    }

    /// <summary>
    /// Mate rows fit 10000 less the plies, halved and rounded up: 9995 is 5 plies, so 3 moves.
    /// </summary>
    [Theory]
    [InlineData(9999, "mate 1")]
    [InlineData(9995, "mate 3")]
    [InlineData(-9994, "mate -3")]
    [InlineData(35, "cp 35")]
    public void ScoresAreCentipawnsOrMovesToMate(int score, string text) => Assert.Equal(text, UciSession.Score(score));
}
