using System.Globalization;

namespace TarnuChess.Chess;

/// <summary>
/// What a game's record says about one move besides the move itself: the evaluation of the position it
/// made (white's view, centipawns; mates as ±(10000 − plies)), its numeric annotation (NAG, 0 for none:
/// $1 "!", $2 "?", $3 "!!", $4 "??", $5 "!?", $6 "?!") and a move that would have been better.
/// </summary>
public readonly record struct MoveNote(int? Eval = null, int Nag = 0, ChessMove? Better = null)
{
    public const int GOOD_MOVE = 1;
    public const int MISTAKE = 2;
    public const int BRILLIANT_MOVE = 3;
    public const int BLUNDER = 4;
    public const int SPECULATIVE_MOVE = 5;
    public const int INACCURACY = 6;

    /// <summary>The last of the NAGs that judge the move itself; the ones after speak of the position.</summary>
    public const int LAST_MOVE_NAG = INACCURACY;

    private const int MATE_SCORE = 10000;
    private const int MATE_RANGE = 1000;
    private const string EvalCommand = "[%eval ";

    public bool IsEmpty => Eval is null && Nag == 0 && Better is null;

    /// <summary>The NAG of the marks after a written move ("Nc3??" gives 4), 0 for none.</summary>
    public static int NagOfMark(string move)
    {
        var end = move.Length;
        var start = end;
        while (start > 0 && move[start - 1] is '!' or '?') start--;
        return move.AsSpan(start, end - start) switch
        {
            "!" => GOOD_MOVE,
            "?" => MISTAKE,
            "!!" => BRILLIANT_MOVE,
            "??" => BLUNDER,
            "!?" => SPECULATIVE_MOVE,
            "?!" => INACCURACY,
            _ => 0,
        };
    }

    /// <summary>
    /// The "[%eval …]" command as it goes in a comment: pawns from white's view with two decimals ("0.35",
    /// "-1.20"), or a mate in moves ("#3" white mates, "#-2" black mates; "#0"/"#-0" on the mated position).
    /// </summary>
    public static string EvalCommandText(int eval) => EvalCommand + EvalText(eval) + "]";

    public static string EvalText(int eval)
    {
        if (Math.Abs(eval) > MATE_SCORE - MATE_RANGE)
        {
            var plies = MATE_SCORE - Math.Abs(eval);
            return (eval > 0 ? "#" : "#-") + ((plies + 1) / 2).ToString(CultureInfo.InvariantCulture);
        }
        return (eval / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The evaluation a comment carries, in centipawns from white's view, or null when it has none that can be
    /// read. <paramref name="whiteToMove"/> (in the position evaluated) turns a mate in moves back into plies.
    /// </summary>
    public static int? ReadEval(string comment, bool whiteToMove)
    {
        var start = comment.IndexOf(EvalCommand, StringComparison.Ordinal);
        if (start < 0) return null;
        start += EvalCommand.Length;
        var end = comment.IndexOfAny([']', ','], start);
        if (end < 0) return null;
        var text = comment.AsSpan(start, end - start).Trim();
        if (text.Length > 1 && text[0] == '#')
        {
            var blackMates = text[1] == '-';
            if (!int.TryParse(text[(blackMates ? 2 : 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var moves) || moves > MATE_RANGE / 2) return null;
            var matingSideToMove = whiteToMove != blackMates;
            var plies = moves == 0 ? 0 : matingSideToMove ? 2 * moves - 1 : 2 * moves;
            return (blackMates ? -1 : 1) * (MATE_SCORE - plies);
        }
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var pawns)
            || Math.Abs(pawns) >= (MATE_SCORE - MATE_RANGE) / 100m) return null;
        return (int)Math.Round(pawns * 100, MidpointRounding.AwayFromZero);
    }
}
