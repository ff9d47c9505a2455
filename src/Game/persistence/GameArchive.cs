using System.Globalization;
using System.Text;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// The games kept in the data folder as PGN: every finished or left game is kept in "games.pgn", one record per
/// game, and a game the player saves on purpose gets a file of its own in "games/". A game carries its record's
/// id in a tag (<see cref="ID_TAG"/>), so a game left, continued and left again (or finished) replaces its earlier
/// record instead of adding another. The archive is rewritten whole through the folder's temporary-file-then-rename
/// write, so a failed write leaves the earlier games as they were; an archive that cannot be read is set aside as
/// a damaged profile is ("games.pgn.bad-20240305-210700"), never over an earlier copy. An archive written by an
/// older tool in Latin-1 is read as such and written back in UTF-8.
/// <para>
/// The game hands its records over with <see cref="KeepBehind"/>: reading and rewriting a long archive takes
/// longer than a frame, so that work runs on a worker of its own, one piece at a time in the order it was asked.
/// </para>
/// </summary>
public sealed class GameArchive(DataFolder folder, bool offMainThread = false)
{
    public const string ARCHIVE_FILE = "games.pgn";
    public const string SAVED_GAMES_FOLDER = "games";
    public const string DAMAGED_LABEL = SaveSystem.DAMAGED_LABEL;

    /// <summary>The tag that names a game's record, so that the game can find it again.</summary>
    public const string ID_TAG = "GameId";

    private const string SAVED_GAME_PATTERN = "yyyy-MM-dd_HH-mm-ss";
    private const string PGN_EXTENSION = ".pgn";
    private const string RECORD_GAP = "\n\n";

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private volatile bool isFolder;

    /// <summary>The archive's name is taken by a folder, so no game can be kept; the player is told once.</summary>
    public bool BlockedByFolder => isFolder;

    /// <summary>Adds one game's PGN to the archive; false (and logged) when the archive had to be left alone.</summary>
    public bool Append(string pgn) => Keep(null, pgn);

    /// <summary>
    /// Keeps one game's PGN: in place of the record tagged with <paramref name="id"/> where there is one, else after
    /// the earlier games. False (and logged) when the archive had to be left alone.
    /// </summary>
    public bool Keep(string? id, string pgn)
    {
        if (Directory.Exists(folder.PathOf(ARCHIVE_FILE)))
        {
            if (!isFolder) TGUtils.DebugLog("games.pgn is a folder; no game can be kept there", LogType.Error);
            isFolder = true;
            return false;
        }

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

        folder.WriteAllTextBehind(ARCHIVE_FILE, WithRecord(earlier, id, pgn), e => TGUtils.DebugLog("games.pgn write error, " + e.Message, LogType.Error));
        return true;
    }

    /// <summary>As <see cref="Keep"/>, on the archive's worker where it has one.</summary>
    public void KeepBehind(string id, string pgn) => Enqueue(() => Keep(id, pgn));

    /// <summary>The record tagged with <paramref name="id"/>, or null; read on the archive's worker, after what was handed over before.</summary>
    public Task<string?> FindBehind(string id)
    {
        var found = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() => found.SetResult(Find(id)));
        return found.Task;
    }

    /// <summary>The record tagged with <paramref name="id"/>, or null when the archive has none (or cannot be read).</summary>
    public string? Find(string id)
    {
        if (isFolder || !folder.Exists(ARCHIVE_FILE)) return null;
        var text = TryRead();
        if (text is null || !LooksLikePgn(text)) return null;
        var (start, end) = RecordSpan(text, id);
        return start < 0 ? null : text[start..end].TrimEnd() + "\n";
    }

    /// <summary>Waits until what was handed to the worker is done.</summary>
    public void Flush()
    {
        Task waiting;
        lock (gate) waiting = tail;
        waiting.Wait();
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

    /// <summary>The tag line that marks the record of game <paramref name="id"/>.</summary>
    public static string IdTagLine(string id) => "[" + ID_TAG + " \"" + id + "\"]";

    /// <summary>The archive <paramref name="earlier"/> with <paramref name="pgn"/> in place of the record of <paramref name="id"/>, or after the rest.</summary>
    private static string WithRecord(string earlier, string? id, string pgn)
    {
        if (id is not null)
        {
            var (start, end) = RecordSpan(earlier, id);
            if (start >= 0)
            {
                var after = earlier[end..].TrimStart();
                return earlier[..start] + (after.Length == 0 ? pgn : pgn.TrimEnd() + RECORD_GAP + after);
            }
        }

        return earlier.Length == 0 ? pgn : earlier.TrimEnd() + RECORD_GAP + pgn;
    }

    /// <summary>
    /// Where the record holding the id tag of <paramref name="id"/> begins and ends in <paramref name="text"/>, or (-1, -1).
    /// A record begins at its first tag line: a line opening with '[' that follows the moves of the record before it.
    /// </summary>
    private static (int Start, int End) RecordSpan(string text, string id)
    {
        int tag = text.IndexOf(IdTagLine(id), StringComparison.Ordinal);
        if (tag < 0 || (tag > 0 && text[tag - 1] != '\n')) return (-1, -1);

        // Back over the record's tag lines before this one.
        int start = tag;
        while (start > 0)
        {
            int prevEnd = start - 1;
            int prevStart = prevEnd == 0 ? 0 : text.LastIndexOf('\n', prevEnd - 1) + 1;
            if (prevStart >= prevEnd || text[prevStart] != '[') break;
            start = prevStart;
        }

        int end = text.Length;
        bool inMoves = false;
        for (int at = tag; at < text.Length;)
        {
            int next = text.IndexOf('\n', at);
            int lineEnd = next < 0 ? text.Length : next;
            var line = text.AsSpan(at, lineEnd - at).TrimEnd('\r');
            if (line.Length > 0 && line[0] == '[' && inMoves)
            {
                end = at;
                break;
            }

            if (line.Length > 0 && line[0] != '[') inMoves = true;
            if (next < 0) break;
            at = next + 1;
        }

        return (start, end);
    }

    private void Enqueue(Action work)
    {
        if (!offMainThread)
        {
            Guarded(work);
            return;
        }

        lock (gate) tail = tail.ContinueWith(_ => Guarded(work), TaskScheduler.Default);
    }

    private static void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("games.pgn could not be kept, " + e.Message, LogType.Error);
        }
    }

    private string? TryRead()
    {
        try
        {
            return Decode(folder.ReadAllBytes(ARCHIVE_FILE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("games.pgn could not be read, " + e.Message, LogType.Error);
            return null;
        }
    }

    /// <summary>UTF-8 where the bytes are UTF-8 (a mark in front dropped); otherwise the Latin-1 older tools write.</summary>
    public static string Decode(byte[] bytes)
    {
        int skip = bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.Latin1.GetString(bytes);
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
