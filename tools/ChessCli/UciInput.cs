using System.Text;

namespace TarnuChess.ChessCli;

/// <summary>
/// Reads the GUI's commands a line at a time, never holding more than <see cref="MAX_LINE"/>
/// characters of one: the rest of a longer line is read and thrown away, so that a line without
/// an end cannot fill the memory. 64 KiB holds the longest game chess allows as a "position …
/// moves" command.
/// </summary>
public sealed class UciInput(TextReader reader)
{
    public const int MAX_LINE = 64 * 1024;

    private readonly StringBuilder line = new();

    /// <summary>The next line, or null at the end of the input; <paramref name="overlong"/> when it was cut short.</summary>
    public string? ReadLine(out bool overlong)
    {
        line.Clear();
        overlong = false;
        var any = false;
        // One character at a time: a block read may wait for more input than the GUI has sent,
        // holding back a command that has already arrived.
        int c;
        while ((c = reader.Read()) >= 0)
        {
            any = true;
            if (c == '\n') return line.ToString();
            // A carriage return (Windows line ends) means nothing in a command.
            if (c == '\r') continue;
            if (line.Length < MAX_LINE) line.Append((char)c);
            else overlong = true;
        }
        return any ? line.ToString() : null;
    }
}
