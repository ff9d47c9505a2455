using System.Globalization;
using System.Text;

namespace TarnuChess.Game;

/// <summary>
/// One answer of the table service, read: a line per row, best first, each "id,name,score" (fields after the
/// third are ignored). A table nobody has entered yet is answered with no text at all, and is read as a table of
/// no rows. Anything else — an error page sent with a success status, a line without three fields, a
/// score that is not a whole number — is not a table, and the fetch counts as failed rather than showing blank
/// rows or a rank below one. Pure text work, so it runs off the main thread.
/// </summary>
public sealed class ScoreTable
{
    /// <summary>A name longer than this is cut (with an ellipsis), so that every row stays one line.</summary>
    public const int MAX_NAME_LENGTH = 32;

    private const char ELLIPSIS = '…';

    private ScoreTable(string[] lines, string[,] rows, int lowest)
    {
        Lines = lines;
        Rows = rows;
        LowestScore = lowest;
    }

    /// <summary>The reply's lines that were read, one per row.</summary>
    public string[] Lines { get; }

    /// <summary>Player id, name and score (as sent) of each row.</summary>
    public string[,] Rows { get; }

    public int Count => Lines.Length;

    /// <summary>The last row's score.</summary>
    public int LowestScore { get; }

    /// <summary>The table in <paramref name="body"/>, at most <paramref name="maxRows"/> rows of it; null with the reason when it is none.</summary>
    public static ScoreTable? Parse(string body, int maxRows, out string problem)
    {
        problem = string.Empty;
        if (body.Length == 0) return new ScoreTable([], new string[0, 3], 0);
        string trimmed = body.Trim();
        if (trimmed.Length == 0)
        {
            problem = "the reply holds only blank lines";
            return null;
        }

        var lines = new List<string>();
        for (int start = 0; start <= trimmed.Length && lines.Count < maxRows;)
        {
            int end = trimmed.IndexOf('\n', start);
            if (end < 0) end = trimmed.Length;
            lines.Add(trimmed[start..end]);
            start = end + 1;
        }

        var rows = new string[lines.Count, 3];
        int lowest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            // A line written on another system may end in "\r".
            string[] fields = lines[i].TrimEnd('\r').Split(',', 4);
            if (fields.Length < 3 || !int.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int score))
            {
                problem = "line " + (i + 1) + " is not \"id,name,score\"";
                return null;
            }

            rows[i, 0] = fields[0];
            rows[i, 1] = OneLine(fields[1]);
            rows[i, 2] = score.ToString(CultureInfo.InvariantCulture);
            lowest = score;
        }

        return new ScoreTable([.. lines], rows, lowest);
    }

    /// <summary>A name as one short line: control characters become spaces, and a long one is cut.</summary>
    public static string OneLine(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, MAX_NAME_LENGTH + 1));
        foreach (char c in name)
        {
            if (sb.Length == MAX_NAME_LENGTH)
            {
                // Never leave half of a character outside the basic plane behind.
                if (char.IsHighSurrogate(sb[^1])) sb.Length--;
                sb.Append(ELLIPSIS);
                return sb.ToString();
            }

            sb.Append(char.IsControl(c) ? ' ' : c);
        }

        return sb.ToString();
    }
}
