/*
 * Turns marked-up text into an array of TextRun values in one left-to-right pass. Parse gathers
 * plain characters in a buffer and hands whatever stands between a '<' and the next '>' to
 * TryApplyTag, which either accepts it and changes the current look or refuses it and changes
 * nothing. That look lives in Parse's locals: a stack each for colour and size, a counter each for
 * bold and italic. An accepted tag must flush the buffer before touching this state, because a run
 * takes its look at the moment it is flushed.
 */
using System.Globalization;
using TarnuChess.Platform.Math;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// Splits text carrying &lt;color=…&gt;, &lt;size=…&gt;, &lt;b&gt; and &lt;i&gt; tags into runs. Colours are a name or
/// #RRGGBB / #RRGGBBAA. Tags nest; a closing tag ends the innermost open tag of its kind. Anything that is not a
/// well-formed tag is shown as it stands, and tags left open run to the end.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// The ordinal comparer also supports lookup by character span, which TryParseColor needs:
    /// GetAlternateLookup throws for a comparer that does not. Green is the half-intensity shade
    /// (0x80); lime is the full one.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0x00, 0xff, 0xff),
        ["black"] = Color.FromBytes(0x00, 0x00, 0x00),
        ["blue"] = Color.FromBytes(0x00, 0x00, 0xff),
        ["brown"] = Color.FromBytes(0xa5, 0x2a, 0x2a),
        ["cyan"] = Color.FromBytes(0x00, 0xff, 0xff),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xa0),
        ["fuchsia"] = Color.FromBytes(0xff, 0x00, 0xff),
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromBytes(0xad, 0xd8, 0xe6),
        ["lime"] = Color.FromBytes(0x00, 0xff, 0x00),
        ["magenta"] = Color.FromBytes(0xff, 0x00, 0xff),
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["orange"] = Color.FromBytes(0xff, 0xa5, 0x00),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["red"] = Color.FromBytes(0xff, 0x00, 0x00),
        ["silver"] = Color.FromBytes(0xc0, 0xc0, 0xc0),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["white"] = Color.FromBytes(0xff, 0xff, 0xff),
        ["yellow"] = Color.FromBytes(0xff, 0xff, 0x00),
    };

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        // A leading '#' settles the choice: a bad hex value fails and is not tried as a name.
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    public static TextRun[] Parse(string text, Color baseColor, float baseSize, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var colors = new List<Color>();
        var sizes = new List<float>();
        // Counters rather than flags, so after two b tags and one /b the text is still bold. A
        // bold base counts as one open level.
        int bold = baseBold ? 1 : 0, italic = 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            // Tags standing side by side leave the buffer empty between them and so add no run.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors[^1] : baseColor,
                sizes.Count > 0 ? sizes[^1] : baseSize, bold > 0, italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows; the '<' is then kept as text.
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApplyTag(tag, colors, sizes, ref bold, ref italic, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a refused tag only the '<' is added and the scan resumes at the next
            // character, so a tag that starts before the same '>' is still found.
            sb.Append(ch);
            i++;
        }
        Flush();
        // Empty text, or text made only of accepted tags, still yields one run, so the result has
        // at least one element.
        if (runs.Count == 0) runs.Add(new TextRun("", baseColor, baseSize, baseBold, false));
        return [.. runs];
    }

    /// <summary>
    /// The counters are passed by reference to the variables that flush reads, so a branch that
    /// changed them first would give the pending text the new look. Each kind is tracked apart, so
    /// tags may overlap: b, color, /b, /color is accepted in that order.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, ref int italic, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[6..]);
            if (!TryParseColor(v, out var c)) return false;
            flush();
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            // The invariant culture keeps '.' as the decimal point on every machine. Refusal comes
            // before the flush, so a bad size leaves no trace.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0f) return false;
            flush();
            sizes.Add(s);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush();
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush();
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0) { flush(); bold--; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase) && italic > 0) { flush(); italic--; return true; }
        return false;
    }

    /// <summary>
    /// Strips one matching pair of quotes; the length test keeps a lone quote character from
    /// counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
