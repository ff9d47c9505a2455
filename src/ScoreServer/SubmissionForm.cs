using System.Globalization;
using System.Text;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer;

/// <summary>
/// The fields of a submission as the game posts them, checked and made safe for the table's
/// line format, where a comma ends a field and a line feed ends a row.
/// </summary>
public static class SubmissionForm
{
    public const string KeyField = "secretKey";
    public const string NameField = "playerName";
    public const string ScoreField = "gameScore";
    public const string GameField = "gameId";
    public const string PlayerField = "uid";

    /// <summary>The name the game itself shows for a player who typed none.</summary>
    public const string DefaultName = "Player";

    /// <summary>A whole number of plain digits, as the game writes it: no sign, no spaces.</summary>
    public static bool TryParseWhole(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Reads the player's part of the form once the game and its key have been checked; null and a
    /// reason when a field cannot be taken.
    /// </summary>
    public static Submission? Read(IFormCollection form, int gameId, int maxScore, long reachedAt, out string problem)
    {
        string player = form[PlayerField].ToString();
        if (!IsPlayerId(player))
        {
            problem = "uid must be 1 to " + ScoreOptions.MaxPlayerIdLength + " visible characters without commas";
            return null;
        }

        if (!TryParseWhole(form[ScoreField].ToString(), out int score) || score > maxScore)
        {
            problem = "gameScore must be a whole number from 0 to " + maxScore.ToString(CultureInfo.InvariantCulture);
            return null;
        }

        problem = string.Empty;
        return new Submission(gameId, player, CleanName(form[NameField].ToString()), score, reachedAt);
    }

    /// <summary>An id the table can carry: printable ASCII, no comma, not too long.</summary>
    public static bool IsPlayerId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > ScoreOptions.MaxPlayerIdLength) return false;
        foreach (char c in id)
        {
            if (c <= ' ' || c > '~' || c == ',') return false;
        }

        return true;
    }

    /// <summary>
    /// The name as the table shows it: control characters, line breaks and commas left out (each would
    /// break a row), spaces trimmed, cut to the game's 12 characters (a letter with its accents counts
    /// once), and the game's own default when nothing is left.
    /// </summary>
    public static string CleanName(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return DefaultName;
        var kept = new StringBuilder(raw.Length);
        Span<char> units = stackalloc char[2];
        foreach (var rune in raw.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator || rune.Value == ',') continue;
            kept.Append(units[..rune.EncodeToUtf16(units)]);
        }

        string name = kept.ToString().Trim();
        int length = 0;
        for (int i = 0; i < ScoreOptions.MaxNameLength && length < name.Length; i++) length += StringInfo.GetNextTextElementLength(name, length);
        name = name[..length].TrimEnd();
        return name.Length == 0 ? DefaultName : name;
    }
}
