using System.Globalization;
using System.Text;

namespace TarnuChess.Chess;

/// <summary>
/// Writes games in PGN's export form: the Seven Tag Roster in its order, SetUp and FEN for a game
/// that did not begin at the standard start, any other tags, a blank line, then the moves in SAN
/// with their numbers, wrapped to <see cref="LineLength"/> characters and closed by the result. A move's
/// <see cref="MoveNote"/> follows it as PGN has it: the NAG, the evaluation in a comment ("{[%eval 0.35]}")
/// and the better move as a one-move variation.
/// </summary>
public static class PgnWriter
{
    public const int LineLength = 80;

    private const string UnknownTag = "?";
    private const string UnknownDate = "????.??.??";

    /// <summary>One game, ending in a line feed. Throws <see cref="ArgumentException"/> on a move that is not legal.</summary>
    public static string Write(PgnGame game)
    {
        var board = new SanBoard(game.StartFen);
        var sb = new StringBuilder(512);
        foreach (var name in PgnGame.SevenTagRoster)
        {
            var value = name == "Result" ? game.Result : game[name];
            Tag(sb, name, value ?? (name == "Date" ? UnknownDate : UnknownTag));
        }
        if (game.StartFen.Length > 0)
        {
            Tag(sb, "SetUp", "1");
            Tag(sb, "FEN", StartFenTag(board, game.StartFen));
        }
        foreach (var t in game.Tags)
        {
            if (Array.IndexOf(PgnGame.SevenTagRoster, t.Key) < 0 && t.Key is not ("SetUp" or "FEN")) Tag(sb, t.Key, t.Value);
        }
        sb.Append('\n');

        var (first, blackFirst) = FirstMove(board, game.StartFen);
        var line = new LineWrapper(sb);
        if (game.StartEval is { } startEval) line.Add("{" + MoveNote.EvalCommandText(startEval) + "}");
        var numberNext = true;
        for (var i = 0; i < game.Moves.Count; i++)
        {
            var m = game.Moves[i];
            if (!board.IsLegal(m)) throw new ArgumentException($"move {PgnGame.MoveLabel(i, first, blackFirst)} {m} is not legal in {board.Fen}");
            var note = game.NoteAt(i);
            var better = note.Better is { } b && b != m && board.IsLegal(b) ? new SanBoard(board.Fen).Play(b) : null;
            var san = board.Play(m);
            // Black's move carries its number only where it opens the moves or follows a comment or a variation.
            var label = PgnGame.MoveLabel(i, first, blackFirst);
            line.Add(PgnGame.Numbering(i, first, blackFirst).White || numberNext ? label + " " + san : san);
            numberNext = false;
            if (note.Nag > 0) line.Add("$" + note.Nag.ToString(CultureInfo.InvariantCulture));
            if (note.Eval is { } eval)
            {
                line.Add("{" + MoveNote.EvalCommandText(eval) + "}");
                numberNext = true;
            }
            if (better is not null)
            {
                line.Add("(" + label + " " + better + ")");
                numberNext = true;
            }
        }
        line.Add(game.Result);
        line.End();
        return sb.ToString();
    }

    /// <summary>
    /// The number of the game's first move and whether black makes it, read from the FEN's side and
    /// full-move fields (the rules themselves keep no move number).
    /// </summary>
    public static (int Number, bool BlackFirst) FirstMove(SanBoard start, string startFen)
    {
        var fields = (startFen ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var number = fields.Length > 5 && int.TryParse(fields[5], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        return (number, start.SideToMove == PALI.DO);
    }

    /// <summary>The start as the rules read it, keeping the half-move clock and move number it was given.</summary>
    private static string StartFenTag(SanBoard start, string given)
    {
        var fen = start.Fen.Split(' ');
        var fields = given.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fen.Length == 6)
        {
            if (fields.Length > 4 && IsNumber(fields[4])) fen[4] = fields[4];
            if (fields.Length > 5 && IsNumber(fields[5])) fen[5] = fields[5];
        }
        return string.Join(' ', fen);
    }

    private static bool IsNumber(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    private static void Tag(StringBuilder sb, string name, string value)
    {
        sb.Append('[').Append(name).Append(" \"");
        foreach (var c in value)
        {
            // A tag lives on one line; a quote or a backslash is escaped, a line break becomes a space.
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else sb.Append(char.IsControl(c) ? ' ' : c);
        }
        sb.Append("\"]\n");
    }

    /// <summary>Joins tokens with single spaces, starting a new line before one that would pass the limit.</summary>
    private sealed class LineWrapper(StringBuilder sb)
    {
        private int lineLength;

        public void Add(string token)
        {
            // A move number stays on the line of its move.
            if (lineLength > 0 && lineLength + 1 + token.Length > LineLength)
            {
                sb.Append('\n');
                lineLength = 0;
            }
            if (lineLength > 0)
            {
                sb.Append(' ');
                lineLength++;
            }
            sb.Append(token);
            lineLength += token.Length;
        }

        public void End() => sb.Append('\n');
    }
}
