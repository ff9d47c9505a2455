/*
 * Runs chesscli through UciProcess.Run, which hands back the exit code, the output and the error
 * text, and compares them with what each command should report. Its first argument is the
 * directory to run in, or null, and the rest is the command line. Here code 1 goes with input that
 * cannot be used or a position with no move to give, 2 with a book build that lacks its paths, and
 * 0 with an answer.
 */
namespace TarnuChess.Chess.Tests.Engine;

/// <summary>chesscli's one-shot commands: a clear reason and a failing exit for input they cannot use.</summary>
public sealed class ChessCliTests
{
    /// <summary>
    /// The queen on g7 gives check, covers g8 and h7, and is guarded by the king on g6.
    /// </summary>
    private const string Mated = "7k/6Q1/6K1/8/8/8/8/8 b - - 0 40";

    /// <summary>
    /// A finished game is an answer for legal, with code 0, but a failure for bestmove, which has
    /// no move to give. In the --moves row three quiet plies take the halfmove clock from 7 to 10,
    /// e8d8 takes the move number from 33 to 34, and a1a2 costs White the Q right.
    /// </summary>
    [Theory]
    [InlineData(1, "", "unreadable FEN: hello", "legal", "--fen", "hello")]
    [InlineData(1, "", "unreadable FEN: hello", "bestmove", "--fen", "hello", "--depth", "2")]
    [InlineData(1, "", "unreadable FEN: hello", "perft", "--fen", "hello", "--depth", "2")]
    [InlineData(1, "no move: checkmate", "", "bestmove", "--fen", Mated, "--depth", "2")]
    [InlineData(1, "no move: stalemate", "", "bestmove", "--fen", "7k/5Q2/6K1/8/8/8/8/8 b - - 0 40", "--depth", "2")]
    [InlineData(0, "checkmate", "", "legal", "--fen", Mated)]
    [InlineData(0, "20 legal: ", "", "legal", "--fen", SechDMGTools.START_FEN)]
    [InlineData(1, "", "impossible position (white has no king): 8/8/8/8/8/8/8/8 w - - 0 1", "legal", "--fen", "8/8/8/8/8/8/8/8 w - - 0 1")]
    [InlineData(1, "", "impossible position (white has no king)", "bestmove", "--fen", "8/8/8/8/8/8/8/8 w - - 0 1", "--depth", "2")]
    [InlineData(1, "", "impossible position (white has 2 kings)", "bestmove", "--fen", "4k3/8/8/8/8/8/8/3KK3 w - - 0 1", "--depth", "2")]
    [InlineData(1, "", "impossible position (white has 2 kings)", "perft", "--fen", "4k3/8/8/8/8/8/8/3KK3 w - - 0 1", "--depth", "2")]
    [InlineData(1, "", "impossible position (black has no king)", "perft", "--fen", "8/8/8/8/8/8/8/4K3 w - - 0 1", "--depth", "1")]
    [InlineData(1, "", "impossible position (white is in check with black to move)", "legal", "--fen", "4k3/8/8/8/8/8/8/r3K3 b - - 0 1")]
    [InlineData(0, "fen 3k4/8/8/8/8/8/R3K3/8 b - - 10 34", "", "legal", "--fen", "4k3/8/8/8/8/8/8/R3K3 w Q - 7 33", "--moves", "a1a2 e8d8 e1e2")]
    [InlineData(0, "draw: neither side can mate", "", "legal", "--fen", "4k3/8/8/8/8/8/8/4KB2 w - - 0 50")]
    [InlineData(1, "", "/nonexistent/openings.txt", "book", "build", "--repertoire", "/nonexistent/openings.txt", "--out", "/nonexistent/tables.cs")]
    public void EachCommandSaysWhatItMakesOfItsInput(int exitCode, string says, string complains, params string[] args)
    {
        var (code, output, error) = UciProcess.Run(null, args);
        Assert.Equal(exitCode, code);
        Assert.Contains(says, output, StringComparison.Ordinal);
        Assert.Contains(complains, error, StringComparison.Ordinal);
    }

    [Fact]
    public void BookBuildNeedsTheRepositoryOrBothPaths()
    {
        var outside = Directory.CreateTempSubdirectory("chesscli-");
        try
        {
            var (code, _, error) = UciProcess.Run(outside.FullName, "book", "build");
            Assert.Equal(2, code);
            Assert.Contains("not inside the Veldra repository", error, StringComparison.Ordinal);

            var repertoire = Path.Combine(BookTests.Root, "src/Chess/engine/openings.txt");
            // The folder "missing" is never created, so the write fails although the repertoire is
            // the real one, and the error has to name the path.
            var unwritable = Path.Combine(outside.FullName, "missing", "tables.cs");
            (code, _, error) = UciProcess.Run(outside.FullName, "book", "build", "--repertoire", repertoire, "--out", unwritable);
            Assert.Equal(1, code);
            Assert.Contains(unwritable, error, StringComparison.Ordinal);

            var written = Path.Combine(outside.FullName, "tables.cs");
            (code, _, _) = UciProcess.Run(outside.FullName, "book", "build", "--repertoire", repertoire, "--out", written);
            Assert.Equal(0, code);
            Assert.True(File.Exists(written));
        }
        finally
        {
            // Recursive, because the last build leaves tables.cs behind and a plain delete refuses
            // a directory that is not empty.
            outside.Delete(recursive: true);
        }
    }
}
