using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// PGN from a terminal: <c>pgn --moves "e2e4 e7e5 ..." [--fen F]</c> prints the game those moves make,
/// as the game writes it; <c>pgn --read FILE</c> prints every game of a PGN file as one line of moves
/// in engine notation, after a line "fen F" when the game began from a set position.
/// </summary>
public static class PgnCommand
{
    private const string Event = "Veldra";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var file = Program.Option(args, "--read");
        if (file is not null) return Read(file, output, error);
        var moves = Program.Option(args, "--moves") ?? throw new ArgumentException("pgn needs --moves \"...\" or --read FILE");
        return Write(moves, Program.Option(args, "--fen") ?? "", output, error);
    }

    private static int Write(string moves, string fen, TextWriter output, TextWriter error)
    {
        var game = new PgnGame { StartFen = fen };
        game["Event"] = Event;
        game["Date"] = PgnGame.DateTag(DateTime.Now);
        game["Round"] = "-";
        var board = new SanBoard(fen);
        foreach (var text in moves.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            // Either notation will do: 'e2e4' and 'e7e8q' as the engine writes them, or SAN.
            var match = board.Resolve(text);
            if (!match.Found)
            {
                error.WriteLine($"{text} is not a legal move in {board.Fen}");
                return 1;
            }
            board.Play(match.Move);
            game.Moves.Add(match.Move);
        }
        game.Result = PgnGame.ResultOf(board.Outcome());
        output.Write(PgnWriter.Write(game));
        return 0;
    }

    // Games are read and printed one at a time, so a file of any size takes the room of one game; a game
    // that cannot be read is named on the error stream and the rest are still read.
    private static int Read(string file, TextWriter output, TextWriter error)
    {
        var failed = 0;
        try
        {
            using var input = new StreamReader(file, detectEncodingFromByteOrderMarks: true);
            foreach (var entry in PgnReader.ReadEach(input))
            {
                if (entry.Error is { } e)
                {
                    error.WriteLine($"{file}: {e.Message}");
                    failed++;
                    continue;
                }
                var g = entry.Game!;
                if (g.StartFen.Length > 0) output.WriteLine("fen " + g.StartFen);
                output.WriteLine(string.Join(' ', g.Moves));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{file}: {e.Message}");
            return 1;
        }
        return failed == 0 ? 0 : 1;
    }
}
