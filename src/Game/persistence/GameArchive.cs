using System.Globalization;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// The games kept in the data folder as PGN: every finished or left game is added to "games.pgn", and a
/// game the player saves on purpose gets a file of its own in "games/". The archive is rewritten whole
/// through the folder's temporary-file-then-rename write, so a failed write leaves the earlier games as
/// they were; an archive that cannot be read is set aside as a damaged profile is ("games.pgn.bad-20240305-210700"),
/// never over an earlier copy.
/// </summary>
public sealed class GameArchive(DataFolder folder)
{
    public const string ARCHIVE_FILE = "games.pgn";
    public const string SAVED_GAMES_FOLDER = "games";
    public const string DAMAGED_LABEL = SaveSystem.DAMAGED_LABEL;
    private const string SAVED_GAME_PATTERN = "yyyy-MM-dd_HH-mm-ss";
    private const string PGN_EXTENSION = ".pgn";

    /// <summary>Adds one game's PGN to the archive; false (and logged) when the archive had to be left alone.</summary>
    public bool Append(string pgn)
    {
        string earlier = "";
        if (folder.Exists(ARCHIVE_FILE))
        {
            var read = TryRead();
            if (read is not null && LooksLikePgn(read))
            {
                earlier = read;
            }
            else if (!SetAside())
            {
                // Neither readable nor movable: writing over it would lose whatever games it holds.
                return false;
            }
        }

        var text = earlier.Length == 0 ? pgn : earlier.TrimEnd() + "\n\n" + pgn;
        folder.WriteAllTextBehind(ARCHIVE_FILE, text, e => TGUtils.DebugLog("games.pgn write error, " + e.Message, LogType.Error));
        return true;
    }

    /// <summary>Writes one game to a new file in "games/" and returns its full path; throws when it cannot.</summary>
    public string SaveCopy(string pgn, DateTime when)
    {
        Directory.CreateDirectory(folder.PathOf(SAVED_GAMES_FOLDER));
        var stem = SAVED_GAMES_FOLDER + "/" + when.ToString(SAVED_GAME_PATTERN, CultureInfo.InvariantCulture);
        var name = stem + PGN_EXTENSION;
        for (var n = 2; folder.Exists(name); n++) name = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + PGN_EXTENSION;
        folder.WriteAllText(name, pgn);
        return folder.PathOf(name);
    }

    /// <summary>What the game writes there: text, no stray bytes, and tags first.</summary>
    public static bool LooksLikePgn(string text)
    {
        if (text.Contains('\0') || text.Contains('\uFFFD')) return false;
        var body = text.AsSpan().TrimStart();
        return body.Length == 0 || body[0] == '[';
    }

    private string? TryRead()
    {
        try
        {
            return folder.ReadAllText(ARCHIVE_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("games.pgn could not be read, " + e.Message, LogType.Error);
            return null;
        }
    }

    private bool SetAside()
    {
        try
        {
            var aside = folder.SetAside(ARCHIVE_FILE, DAMAGED_LABEL);
            TGUtils.DebugLog("games.pgn was unreadable and is kept as " + aside, LogType.Error);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("unreadable games.pgn could not be set aside, " + e.Message, LogType.Error);
            return false;
        }
    }
}
