using System.Diagnostics.CodeAnalysis;
using System.Text;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Reads the profile once at start-up (migrating the older "save.dat" if one is left) and writes
/// it whenever a caller asks. Nothing it meets on the disk stops the game: a file it cannot read is
/// set aside and the player goes on with a fresh profile.
/// </summary>
public sealed class SaveSystem
{
    public const string SAVE_FILE = "mone.tik";
    public const string OLD_SAVE_FILE = "save.dat";
    public const string DAMAGED_SAVE_FILE = "mone.tik.bad";
    public const string ID_CHARS = "123456789ABCDEFGHKLMNPQRSTUVWXYZ";
    public const int ID_LENGTH = 10;
    public const string UNREADABLE_MESSAGE = "mone kharab jhali, naya banao";
    public const string WRITE_ERROR_PREFIX = "save file write error, ";

    private const int PAIR = 2;

    private readonly DataFolder folder;
    private readonly RandomSource random;

    public SaveSystem(DataFolder folder, RandomSource? random = null)
    {
        this.folder = folder;
        this.random = random ?? RandomSource.Shared;
    }

    public SaveBlockNew Load()
    {
        if (folder.Exists(OLD_SAVE_FILE))
        {
            var migrated = TryMigrateOld();
            if (migrated is not null) return migrated;

            // A leftover legacy file that says nothing must not cost the player the real profile,
            // so the current file is still read below.
        }

        if (folder.Exists(SAVE_FILE) && LengthOf(SAVE_FILE) > 0)
        {
            var loaded = TryRead<SaveBlockNew>(SAVE_FILE);
            if (loaded is not null)
            {
                if (string.IsNullOrEmpty(loaded.eid)) loaded.eid = NewPlayerId();
                Normalise(loaded);
                return loaded;
            }

            TGUtils.DebugLog(UNREADABLE_MESSAGE, LogType.Error);
            SetAsideDamaged();
        }

        var fresh = new SaveBlockNew { eid = NewPlayerId() };
        Save(fresh);
        return fresh;
    }

    /// <summary>
    /// Writes the profile as it is now. The text is made here; on a folder that writes behind, the disk
    /// is left to a worker so that a save after a move does not hold up the frame.
    /// </summary>
    public void Save(SaveBlockNew d)
    {
        string text;
        try
        {
            text = JsonRecord.Write(d);
        }
        catch (Exception e)
        {
            TGUtils.DebugLog(WRITE_ERROR_PREFIX + e.Message, LogType.Error);
            return;
        }

        folder.WriteAllTextBehind(SAVE_FILE, text, e => TGUtils.DebugLog(WRITE_ERROR_PREFIX + e.Message, LogType.Error));
    }

    /// <summary>Ten characters from an alphabet without the look-alikes 0, I, J and O.</summary>
    public string NewPlayerId()
    {
        var id = new StringBuilder(ID_LENGTH);
        for (int i = 0; i < ID_LENGTH; i++) id.Append(ID_CHARS[random.Range(0, ID_CHARS.Length)]);
        return id.ToString();
    }

    private SaveBlockNew? TryMigrateOld()
    {
        SaveBlockOld? old = null;
        if (LengthOf(OLD_SAVE_FILE) > 0)
        {
            old = TryRead<SaveBlockOld>(OLD_SAVE_FILE);
            if (old is null) TGUtils.DebugLog(UNREADABLE_MESSAGE, LogType.Error);
        }

        DeleteQuietly(OLD_SAVE_FILE);
        if (old is null) return null;

        if (string.IsNullOrEmpty(old.tgPlayerID)) old.tgPlayerID = NewPlayerId();
        var migrated = old.ToNew();
        Normalise(migrated);
        return migrated;
    }

    private T? TryRead<[DynamicallyAccessedMembers(JsonRecord.RecordMembers)] T>(string name)
        where T : class, new()
    {
        try
        {
            return JsonRecord.Read<T>(folder.ReadAllText(name));
        }
        catch (Exception e) when (e is JsonRecordException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private long LengthOf(string name)
    {
        try
        {
            return folder.Length(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // Kept beside the fresh profile so the player's data can still be recovered by hand; an older
    // damaged copy is replaced.
    private void SetAsideDamaged()
    {
        try
        {
            folder.Move(SAVE_FILE, DAMAGED_SAVE_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("damaged save file could not be kept, " + e.Message, LogType.Error);
        }
    }

    private void DeleteQuietly(string name)
    {
        try
        {
            folder.Delete(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("could not remove " + name + ", " + e.Message, LogType.Error);
        }
    }

    // The game indexes the two players' names and avatars and the two capture counts directly; a
    // hand-edited file with shorter arrays would otherwise crash it far from here.
    private static void Normalise(SaveBlockNew d)
    {
        d.pN = PadTo(d.pN, PAIR, string.Empty);
        d.cAv = PadTo(d.cAv, PAIR, 0);
        foreach (var slot in d.slts) slot.cC = PadTo(slot.cC, PAIR, 0);
    }

    private static T[] PadTo<T>(T[] values, int length, T fill)
    {
        if (values.Length >= length) return values;
        var padded = new T[length];
        Array.Fill(padded, fill);
        values.CopyTo(padded, 0);
        return padded;
    }
}
