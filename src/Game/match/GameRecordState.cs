using System.Globalization;

namespace TarnuChess.Game;

/// <summary>
/// The archive's view of the game on the board: whether it is one to keep and still unkept, what had been
/// played when it was set up, when it began, and the id of its one record in games.pgn. The archive itself
/// is made on first use.
/// </summary>
internal sealed class GameRecordState
{
    private const string ID_STAMP = "yyyyMMdd-HHmmss";
    private const int ID_SUFFIX_LENGTH = 6;

    private bool open;
    private string movesAtStart = "";
    private bool folderTold;
    private GameArchive? archive;

    /// <summary>When the game was first set up; a continued game's id remembers it.</summary>
    public DateTime StartedAt { get; private set; }

    /// <summary>The id of the game's one record in the archive; a continued game keeps the one it had.</summary>
    public string Id { get; private set; } = "";

    /// <summary>The archive, made by <paramref name="make"/> the first time it is asked for.</summary>
    public GameArchive Archive(Func<GameArchive> make) => archive ??= make();

    /// <summary>
    /// A game is set up at <paramref name="now"/>: one to keep when <paramref name="keep"/>, with
    /// <paramref name="moves"/> already on the board. A continued game brings the id of its record along.
    /// </summary>
    public void Start(bool keep, string moves, DateTime now, string? continuedId)
    {
        open = keep;
        movesAtStart = moves;
        StartedAt = now;
        if (!string.IsNullOrEmpty(continuedId))
        {
            Id = continuedId;
            // The record's id begins with the moment the game was first set up, which its date tag keeps.
            if (continuedId.Length >= ID_STAMP.Length
                && DateTime.TryParseExact(continuedId[..ID_STAMP.Length], ID_STAMP, CultureInfo.InvariantCulture, DateTimeStyles.None, out var began))
                StartedAt = began;
            return;
        }

        Id = now.ToString(ID_STAMP, CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..ID_SUFFIX_LENGTH];
    }

    /// <summary>
    /// The game is left unfinished with <paramref name="moves"/> on the board: whether it is to be kept now.
    /// A game nothing was played in since it was set up is not, and is no longer open.
    /// </summary>
    public bool KeepOnLeaving(string? moves)
    {
        if (!open) return false;
        if (moves is null || moves == movesAtStart)
        {
            open = false;
            return false;
        }

        return true;
    }

    /// <summary>The game goes to the archive now: true the first time, so that it is kept once.</summary>
    public bool TakeForKeeping()
    {
        if (!open) return false;
        open = false;
        return true;
    }

    /// <summary>Whether to tell the player now that games.pgn is a folder: once a run, and only when it is.</summary>
    public bool TellFolderOnce()
    {
        if (folderTold || archive is not { BlockedByFolder: true }) return false;
        folderTold = true;
        return true;
    }
}
