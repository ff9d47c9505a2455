using System.Globalization;

namespace TarnuChess.Platform.Services;

/// <summary>The local clock and the 64-bit form in which a saved game keeps its date.</summary>
public static class DateTimeService
{
    /// <summary>The source of "now"; a test harness may pin it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static DateTime LocalNow => Now();

    public static long Encode(DateTime value) => value.ToBinary();

    public static DateTime Decode(long encoded) => DateTime.FromBinary(encoded);

    /// <summary>False for a number that is not a date (a hand-edited or damaged profile).</summary>
    public static bool TryDecode(long encoded, out DateTime value)
    {
        try
        {
            value = DateTime.FromBinary(encoded);
            return true;
        }
        catch (ArgumentException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>Formats with a custom pattern in the machine's culture (month names, AM/PM).</summary>
    public static string Format(DateTime value, string pattern) => value.ToString(pattern, CultureInfo.CurrentCulture);
}
