/*
 * Feeds PrintfText.Format a format string and an array of pointer-sized values, and compares the
 * text it returns. Each case spells its arguments as strings, which the test turns into whole
 * numbers or into pointers to unmanaged UTF-8 text, freed afterwards. The cases also fix what is
 * written when the arguments run out, a text pointer is null or a lone percent sign ends the
 * format.
 */
using System.Runtime.InteropServices;
using TarnuChess.Desktop.Audio;

namespace TarnuChess.Desktop.Tests.Audio;

/// <summary>ALSA's messages written out with their arguments, as its own printf would.</summary>
public sealed class PrintfTextTests
{
    // "{s}" in the arguments stands for a pointer to that text; other entries are whole numbers.
    [Theory]
    [InlineData("Unknown PCM %s", new[] { "{default}" }, "Unknown PCM default")]
    [InlineData("function %s returned error: %s", new[] { "{snd_func_refer}", "{No such file or directory}" }, "function snd_func_refer returned error: No such file or directory")]
    [InlineData("cannot find card '%s'", new[] { "{0}" }, "cannot find card '0'")]
    [InlineData("card %d, device %i, %u%%", new[] { "-1", "7", "100" }, "card -1, device 7, 100%")]
    [InlineData("[%5d|%-4d|%03d|%.3d]", new[] { "42", "7", "-5", "9" }, "[   42|7   |-05|009]")]
    [InlineData("%x %X %#o %#x %lu %p", new[] { "255", "3054", "8", "26", "4294967296", "0" }, "ff BEE 010 0x1a 4294967296 (nil)")]
    [InlineData("%.3s|%*s|%-*s|", new[] { "{abcdef}", "4", "{ab}", "3", "{c}" }, "abc|  ab|c  |")]
    [InlineData("%hhd %hd %d", new[] { "511", "98303", "4294967295" }, "-1 32767 -1")]
    [InlineData("rate %f then %d", new[] { "5" }, "rate ? then 5")]
    [InlineData("no argument left: %s and %d", new[] { "{one}" }, "no argument left: one and %d")]
    [InlineData("%s missing text", new[] { "0" }, "(null) missing text")]
    [InlineData("trailing %", new string[0], "trailing %")]
    public void A_format_is_written_out_with_its_arguments(string format, string[] args, string expected)
    {
        // Holds only the pointers allocated here, so the finally block frees them even when the
        // assertion fails and never frees a plain number.
        var allocated = new List<nint>();
        try
        {
            var values = args.Select(a =>
            {
                // A bare "0" becomes a null pointer, which %s must write as (null); "{0}" is the
                // text 0 instead.
                if (!a.StartsWith('{')) return (nint)long.Parse(a, System.Globalization.CultureInfo.InvariantCulture);
                var p = Marshal.StringToCoTaskMemUTF8(a[1..^1]);
                allocated.Add(p);
                return p;
            }).ToArray();
            Assert.Equal(expected, PrintfText.Format(format, values));
        }
        finally
        {
            foreach (var p in allocated) Marshal.FreeCoTaskMem(p);
        }
    }
}
