/*
 * Rebuilds the finished text of a C printf message from its format and an array of machine words.
 * Format makes one pass: plain characters are copied, and a conversion is read in C's order of
 * flags, width, precision, length and letter. One index into the arguments, next, is shared by
 * Format and ReadCount, so a "*" takes its argument before the value it applies to. Signed,
 * Unsigned and Text interpret the word, Digits applies the precision, and the width is filled
 * last.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace TarnuChess.Desktop.Audio;

/// <summary>
/// Writes out a C printf format with the whole-number and text arguments a native library handed over, for the
/// libraries whose messages arrive as a format and its arguments rather than as finished text. Floating-point
/// arguments travel elsewhere than the others and are shown as "?"; a conversion with no argument left stays as it
/// was written.
/// </summary>
internal static class PrintfText
{
    private const string Flags = "-+ #0";
    private const string Lengths = "hlLqjzt";

    /// <summary>
    /// The words must match the format: one used for %s is followed as a pointer to zero-terminated
    /// UTF-8.
    /// </summary>
    public static string Format(string format, ReadOnlySpan<nint> args)
    {
        var sb = new StringBuilder(format.Length + 32);
        int next = 0;
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c != '%')
            {
                sb.Append(c);
                i++;
                continue;
            }

            // Remembers the percent sign's place, so that a conversion that can't be filled can be
            // copied as written.
            int start = i++;
            bool left = false, zero = false, alternate = false;
            while (i < format.Length && Flags.Contains(format[i]))
            {
                left |= format[i] == '-';
                zero |= format[i] == '0';
                alternate |= format[i] == '#';
                i++;
            }

            int width = ReadCount(format, ref i, args, ref next, out bool widthMissing);
            // -1 means no precision, which differs from 0: %.s cuts the text to nothing, while %s
            // keeps it whole.
            int precision = -1;
            bool precisionMissing = false;
            if (i < format.Length && format[i] == '.')
            {
                i++;
                precision = Math.Max(0, ReadCount(format, ref i, args, ref next, out precisionMissing));
            }

            // Two h's select a byte and one a short; the other length letters only mark the value
            // as word-sized, so %zd and %ld read alike.
            int longs = 0, shorts = 0;
            while (i < format.Length && Lengths.Contains(format[i]))
            {
                if (format[i] == 'h') shorts++;
                else longs++;
                i++;
            }

            // The format ended inside a conversion, as in "50%": the tail is copied, since reading
            // the letter would run past the end.
            if (i >= format.Length)
            {
                sb.Append(format, start, format.Length - start);
                break;
            }

            char conv = format[i++];
            if (conv == '%')
            {
                sb.Append('%');
                continue;
            }

            // Takes no argument, so the next conversion still gets its own: "%f %d" with the
            // single word 5 gives "? 5".
            if (conv is 'f' or 'F' or 'e' or 'E' or 'g' or 'G' or 'a' or 'A')
            {
                sb.Append('?');
                continue;
            }

            if (widthMissing || precisionMissing || next >= args.Length || !"diuxXocsp".Contains(conv))
            {
                sb.Append(format, start, i - start);
                continue;
            }

            nint arg = args[next++];
            string text = conv switch
            {
                's' => Text(arg, precision),
                'c' => ((char)(byte)arg).ToString(),
                'p' => arg == 0 ? "(nil)" : "0x" + ((ulong)arg).ToString("x", CultureInfo.InvariantCulture),
                'd' or 'i' => Digits(Signed(arg, longs, shorts).ToString(CultureInfo.InvariantCulture), precision),
                'u' => Digits(Unsigned(arg, longs, shorts).ToString(CultureInfo.InvariantCulture), precision),
                'x' => Digits(Unsigned(arg, longs, shorts).ToString("x", CultureInfo.InvariantCulture), precision),
                'X' => Digits(Unsigned(arg, longs, shorts).ToString("X", CultureInfo.InvariantCulture), precision),
                _ => Digits(Convert.ToString((long)Unsigned(arg, longs, shorts), 8), precision),
            };
            // Prefixes go on before the padding so that they count towards the width: %#6x of 255
            // gives two spaces and 0xff.
            if (alternate && conv == 'o' && !text.StartsWith('0')) text = "0" + text;
            else if (alternate && conv is 'x' or 'X' && text != "0") text = (conv == 'x' ? "0x" : "0X") + text;

            // A minus flag beats zero filling, and a precision turns it off: 42 gives 00042 for
            // %05d, but two spaces and 042 for %05.3d.
            if (text.Length >= width) sb.Append(text);
            else if (left) sb.Append(text).Append(' ', width - text.Length);
            else if (zero && conv != 's' && conv != 'c' && precision < 0) sb.Append(ZeroPad(text, width));
            else sb.Append(' ', width - text.Length).Append(text);
        }

        return sb.ToString();
    }

    /// <summary>A width or precision: written digits, or "*" for the next argument.</summary>
    private static int ReadCount(string format, ref int i, ReadOnlySpan<nint> args, ref int next, out bool missing)
    {
        missing = false;
        if (i < format.Length && format[i] == '*')
        {
            i++;
            if (next >= args.Length)
            {
                missing = true;
                return 0;
            }

            return (int)args[next++];
        }

        int n = 0;
        while (i < format.Length && char.IsAsciiDigit(format[i])) n = n * 10 + (format[i++] - '0');
        return n;
    }

    /// <summary>
    /// Without a length only the low 32 bits count: on a 64-bit machine the word 0xFFFFFFFF is -1
    /// for %d and 4294967295 for %ld.
    /// </summary>
    private static long Signed(nint arg, int longs, int shorts) => shorts switch
    {
        >= 2 => (sbyte)arg,
        1 => (short)arg,
        _ => longs > 0 ? arg : (int)arg,
    };

    private static ulong Unsigned(nint arg, int longs, int shorts) => shorts switch
    {
        >= 2 => (byte)arg,
        1 => (ushort)arg,
        _ => longs > 0 ? (ulong)arg : (uint)arg,
    };

    private static string Text(nint arg, int precision)
    {
        string s = arg == 0 ? "(null)" : Marshal.PtrToStringUTF8(arg) ?? "";
        return precision >= 0 && precision < s.Length ? s[..precision] : s;
    }

    /// <summary>
    /// The precision is a least number of digits, the sign not counted: -7 with precision 3 becomes
    /// -007.
    /// </summary>
    private static string Digits(string digits, int precision)
    {
        bool negative = digits.StartsWith('-');
        string body = negative ? digits[1..] : digits;
        if (precision > body.Length) body = body.PadLeft(precision, '0');
        return negative ? "-" + body : body;
    }

    /// <summary>
    /// Zeros go between the sign and the digits: -42 at width 5 becomes -0042.
    /// </summary>
    private static string ZeroPad(string text, int width) =>
        text.StartsWith('-') ? "-" + text[1..].PadLeft(width - 1, '0') : text.PadLeft(width, '0');
}
