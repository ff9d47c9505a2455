using System.Text;

namespace TarnuChess.Chess;

/// <summary>
/// The rules' record of the moves played, in their list form ("e2e4e7e5e1g1[0]"). A move is added in place
/// rather than by building the whole text again, so a long game costs time in proportion to its length; the
/// text itself is made when it is asked for and kept until the next change.
/// </summary>
internal sealed class MoveListText
{
    private readonly StringBuilder text = new();
    private string? cached = "";
    private int count;

    /// <summary>The whole list.</summary>
    public string Text => cached ??= text.ToString();

    public int Length => text.Length;

    /// <summary>Moves in the list: 4 characters each, 7 with a "[x]" marker.</summary>
    public int Count => count;

    public void Set(string moves)
    {
        text.Clear().Append(moves);
        cached = moves;
        count = CountMoves(moves);
    }

    public void Add(string from, string to, string marker = "")
    {
        text.Append(from).Append(to).Append(marker);
        cached = null;
        count++;
    }

    /// <summary>The last <paramref name="n"/> characters (fewer when the list is shorter).</summary>
    public string Last(int n)
    {
        n = Math.Min(n, text.Length);
        return text.ToString(text.Length - n, n);
    }

    /// <summary>The last character, or '\0' for an empty list.</summary>
    public char LastChar => text.Length == 0 ? '\0' : text[^1];

    private static int CountMoves(string m)
    {
        var n = 0;
        var i = 0;
        while (i + 4 <= m.Length)
        {
            n++;
            i += 4;
            if (i < m.Length && m[i] == '[') i += 3;
        }
        return n;
    }
}
