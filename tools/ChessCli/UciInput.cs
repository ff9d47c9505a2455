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

    private readonly char[] buffer = new char[4096];
    private readonly StringBuilder line = new();
    private int at;
    private int end;

    /// <summary>The next line, or null at the end of the input; <paramref name="overlong"/> when it was cut short.</summary>
    public string? ReadLine(out bool overlong)
    {
        line.Clear();
        overlong = false;
        var any = false;
        while (true)
        {
            if (at == end)
            {
                end = reader.Read(buffer, 0, buffer.Length);
                at = 0;
                if (end <= 0)
                {
                    end = 0;
                    return any ? line.ToString() : null;
                }
            }
            any = true;
            var c = buffer[at++];
            if (c == '\n') return line.ToString();
            // A carriage return (Windows line ends) means nothing in a command.
            if (c == '\r') continue;
            if (line.Length < MAX_LINE) line.Append(c);
            else overlong = true;
        }
    }
}
