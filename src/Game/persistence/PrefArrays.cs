using System.Globalization;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Arrays kept as one preference string each, the way older versions stored a game in progress:
/// integers joined by "|", strings joined by a line feed.
/// </summary>
public static class PrefArrays
{
    public const char INT_SEPARATOR = '|';
    public const char STRING_SEPARATOR = '\n';

    /// <summary>
    /// The stored integers, at least <paramref name="length"/> of them (missing ones and ones that
    /// are not numbers read as <paramref name="defaultValue"/>).
    /// </summary>
    public static int[] GetIntArray(PreferenceStore prefs, string key, int length, int defaultValue = 0)
    {
        string[] parts = prefs.HasKey(key) ? Split(prefs.GetString(key), INT_SEPARATOR) : [];
        var result = new int[Math.Max(length, parts.Length)];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
        }

        return result;
    }

    public static void SetIntArray(PreferenceStore prefs, string key, IEnumerable<int> values) =>
        prefs.SetString(key, string.Join(INT_SEPARATOR, values.Select(v => v.ToString(CultureInfo.InvariantCulture))));

    /// <summary>The stored strings, at least <paramref name="length"/> of them, missing ones as <paramref name="defaultValue"/>.</summary>
    public static string[] GetStringArray(PreferenceStore prefs, string key, int length, string defaultValue = "")
    {
        string[] parts = prefs.HasKey(key) ? prefs.GetString(key).Split(STRING_SEPARATOR) : [];
        var result = new string[Math.Max(length, parts.Length)];
        for (int i = 0; i < result.Length; i++) result[i] = i < parts.Length ? parts[i] : defaultValue;
        return result;
    }

    public static void SetStringArray(PreferenceStore prefs, string key, IEnumerable<string> values) =>
        prefs.SetString(key, string.Join(STRING_SEPARATOR, values));

    // An empty text is an empty array, not one empty number.
    private static string[] Split(string text, char separator) => text.Length == 0 ? [] : text.Split(separator);
}
