using System.Diagnostics.CodeAnalysis;
using System.Text;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Reads the profile once at start-up (migrating the older "save.dat" if one is left) and writes
/// it whenever a caller asks. Nothing it meets on the disk stops the game: the profile is read field
/// by field, so a value that cannot be read costs only that value; a file that cannot be read at all is
/// set aside and the player goes on with a fresh profile. Whatever the game is about to overwrite or
/// cannot take as it stands is first kept aside under a name of its own.
/// </summary>
public sealed class SaveSystem
{
    public const string SAVE_FILE = "mone.tik";
    public const string OLD_SAVE_FILE = "save.dat";

    /// <summary>Label of the damaged originals kept aside ("mone.tik.bad-20240305-210700").</summary>
    public const string DAMAGED_LABEL = "bad";

    /// <summary>Label of the copy of the profile kept before the older file is migrated over it.</summary>
    public const string BEFORE_MIGRATION_LABEL = "before-migration";

    public const string ID_CHARS = "123456789ABCDEFGHKLMNPQRSTUVWXYZ";
    public const int ID_LENGTH = 10;
    public const string UNREADABLE_MESSAGE = "mone kharab jhali, naya banao";
    public const string WRITE_ERROR_PREFIX = "save file write error, ";
    public const string REPAIRED_PREFIX = "profile: ";

    private readonly DataFolder folder;
    private readonly RandomSource random;

    public SaveSystem(DataFolder folder, RandomSource? random = null)
    {
        this.folder = folder;
        this.random = random ?? RandomSource.Shared;
    }

    public SaveBlockNew Load()
    {
        if (Exists(OLD_SAVE_FILE))
        {
            var migrated = TryMigrateOld();
            if (migrated is not null) return migrated;

            // A leftover legacy file that says nothing must not cost the player the real profile,
            // so the current file is still read below.
        }

        if (Exists(SAVE_FILE) && LengthOf(SAVE_FILE) > 0)
        {
            var problems = new List<string>();
            var loaded = TryRead<SaveBlockNew>(SAVE_FILE, problems);
            if (loaded is not null)
            {
                if (string.IsNullOrEmpty(loaded.eid)) loaded.eid = NewPlayerId();
                problems.AddRange(ProfileRepair.Repair(loaded));
                if (problems.Count > 0)
                {
                    foreach (string problem in problems) TGUtils.DebugLog(REPAIRED_PREFIX + problem, LogType.Error);
                    KeepAside(SAVE_FILE, DAMAGED_LABEL, move: false);
                }

                return loaded;
            }

            TGUtils.DebugLog(UNREADABLE_MESSAGE, LogType.Error);
            KeepAside(SAVE_FILE, DAMAGED_LABEL, move: true);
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
        bool damaged = false;
        if (LengthOf(OLD_SAVE_FILE) > 0)
        {
            var problems = new List<string>();
            old = TryRead<SaveBlockOld>(OLD_SAVE_FILE, problems);
            if (old is null) TGUtils.DebugLog(UNREADABLE_MESSAGE, LogType.Error);
            foreach (string problem in problems) TGUtils.DebugLog(REPAIRED_PREFIX + OLD_SAVE_FILE + ": " + problem, LogType.Error);
            damaged = old is null || problems.Count > 0;
            // A file that holds nothing but the defaults ("{}") has nothing to migrate.
            if (old is not null && JsonRecord.Write(old) == JsonRecord.Write(new SaveBlockOld())) old = null;
        }

        if (old is not null && Exists(SAVE_FILE) && LengthOf(SAVE_FILE) > 0) KeepAside(SAVE_FILE, BEFORE_MIGRATION_LABEL, move: false);
        // Out of the way either way, so that it is migrated once; what could not be read goes aside, not away.
        if (damaged) KeepAside(OLD_SAVE_FILE, DAMAGED_LABEL, move: true);
        else DeleteQuietly(OLD_SAVE_FILE);
        if (old is null) return null;

        if (string.IsNullOrEmpty(old.tgPlayerID)) old.tgPlayerID = NewPlayerId();
        var migrated = old.ToNew();
        foreach (string problem in ProfileRepair.Repair(migrated)) TGUtils.DebugLog(REPAIRED_PREFIX + problem, LogType.Error);
        return migrated;
    }

    /// <summary>The record, field by field (what could not be read is named in <paramref name="problems"/>); null when the file is no record at all.</summary>
    private T? TryRead<[DynamicallyAccessedMembers(JsonRecord.RecordMembers)] T>(string name, List<string> problems)
        where T : class, new()
    {
        try
        {
            return JsonRecord.Read<T>(folder.ReadAllText(name), problems.Add);
        }
        catch (Exception e) when (e is JsonRecordException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private bool Exists(string name)
    {
        try
        {
            return folder.Exists(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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

    // Kept so the player's data can still be recovered by hand.
    private void KeepAside(string name, string label, bool move)
    {
        try
        {
            string aside = move ? folder.SetAside(name, label) : folder.CopyAside(name, label);
            TGUtils.DebugLog(name + " kept as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog(name + " could not be kept aside, " + e.Message, LogType.Error);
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
}
