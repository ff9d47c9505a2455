using System.Globalization;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// <c>analyse FILE.pgn [--game N] [--ms 300] [--write OUT.pgn] [--fresh]</c>: the engine's review of one game of a PGN
/// file, one line per move (its number and SAN, the evaluation after it, its class and the better move), then
/// each player's summary; <c>--write</c> keeps the game with its review as PGN. A game whose record already
/// holds a review is shown from it without searching again, unless <c>--fresh</c> asks for a new one.
/// </summary>
public static class AnalyseCommand
{
    public const int DEFAULT_MS = 300;
    private const int MAX_MS = 60_000;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("analyse needs a PGN file: analyse FILE.pgn [--game N] [--ms 300] [--write OUT.pgn] [--fresh]");
        var file = args[1];
        var number = Number(args, "--game", 1, 1, int.MaxValue);
        var ms = Number(args, "--ms", DEFAULT_MS, 1, MAX_MS);

        PgnGame? game;
        try
        {
            game = Find(file, number, error, out var failed);
            if (failed) return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{file}: {e.Message}");
            return 1;
        }
        if (game is null)
        {
            error.WriteLine($"{file}: there is no game {number}");
            return 1;
        }

        var kept = Array.IndexOf(args, "--fresh", 1) >= 0 ? null : GameReview.FromRecord(game);
        output.WriteLine($"{game["White"] ?? "?"} - {game["Black"] ?? "?"}  {game.Result}" + (kept is null ? $"  ({ms} ms a position)" : "  (the review kept in the file)"));
        var (first, blackFirst) = PgnWriter.FirstMove(new SanBoard(game.StartFen), game.StartFen);
        void Line(MoveVerdict v) => output.WriteLine(Describe(v, first, blackFirst));
        IReadOnlyList<MoveVerdict> verdicts;
        if (kept is not null)
        {
            foreach (var v in kept) Line(v);
            verdicts = kept;
        }
        else
        {
            verdicts = new GameReview(new MasterEngine()).Analyse(game.StartFen, game.Moves.Select(m => m.ToString()).ToList(), ms, Line, CancellationToken.None);
        }
        var write = Program.Option(args, "--write");
        if (write is not null)
        {
            GameReview.Keep(game, verdicts);
            try
            {
                File.WriteAllText(write, PgnWriter.Write(game));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{write}: {e.Message}");
                return 1;
            }
        }
        output.WriteLine();
        foreach (var white in new[] { true, false })
        {
            var s = GameReview.Summarise(verdicts, white);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(white ? "White" : "Black")} ({game[white ? "White" : "Black"] ?? "?"}): accuracy {s.Accuracy}, {s.Best} best, {s.Good} good, {s.Inaccuracies} inaccuracies, {s.Mistakes} mistakes, {s.Blunders} blunders"));
        }
        return 0;
    }

    /// <summary>"  3. Nc3       -5.20  blunder ??   better Qxe5+"</summary>
    public static string Describe(MoveVerdict v, int first, bool blackFirst)
    {
        var label = PgnGame.MoveLabel(v.Ply, first, blackFirst);
        var text = string.Create(CultureInfo.InvariantCulture, $"{label,7} {v.San,-8} {Eval(v.EvalAfter),7}  {v.Class.ToString().ToLowerInvariant(),-10} {v.Glyph,-2}");
        return v.BetterSan is null ? text.TrimEnd() : text + "  better " + v.BetterSan;
    }

    private static string Eval(int eval)
    {
        var text = MoveNote.EvalText(eval);
        return text[0] is '#' or '-' ? text : "+" + text;
    }

    // Reads games in turn up to the one asked for; a fault in an earlier game does not stop it.
    private static PgnGame? Find(string file, int number, TextWriter error, out bool failed)
    {
        failed = false;
        using var input = new StreamReader(file, detectEncodingFromByteOrderMarks: true);
        foreach (var entry in PgnReader.ReadEach(input))
        {
            if (entry.Number != number) continue;
            if (entry.Error is { } e)
            {
                error.WriteLine($"{file}: {e.Message}");
                failed = true;
            }
            return entry.Game;
        }
        return null;
    }

    private static int Number(string[] args, string name, int fallback, int min, int max)
    {
        var text = Program.Option(args, name);
        if (text is null) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new ArgumentException($"{name} must be a number from {min} to {max}");
        return n;
    }
}
