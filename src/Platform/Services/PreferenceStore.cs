using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TarnuChess.Platform.Services;

/// <summary>
/// Small values kept by key outside the profile: integers and strings, in one JSON object in the
/// data folder. Changes are held in memory and written together by <see cref="Save"/>, which the
/// host calls at the end of every frame and on exit, so a burst of changes costs one atomic write.
/// A file that cannot be read is set aside and the store starts empty. A value in it that is of no kind
/// the store keeps (a fraction, a list, an object, a flag, text that is not valid), or that is asked for as
/// the other kind (a text where a whole number belongs), is treated as the profile treats such a field: the
/// default takes its place, the key is named in the log, and the file as it was is kept aside once.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>Label of the copies set aside when the file could not be read (see <see cref="DataFolder.SetAside"/>).</summary>
    public const string DamagedLabel = "bad";

    // How much of a value that was left out the log shows.
    private const int LoggedValueLength = 24;

    private readonly DataFolder? folder;
    private readonly string fileName;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;
    // The file as it was read is worth keeping aside; one copy for all that was wrong in it.
    private bool readFromFile;
    private bool keptAside;

    /// <summary>Opens the store kept in <paramref name="folder"/>; a missing file is an empty store.</summary>
    public PreferenceStore(DataFolder folder, string fileName = DefaultFileName)
    {
        this.folder = folder;
        this.fileName = fileName;
        Load();
    }

    private PreferenceStore()
    {
        fileName = DefaultFileName;
    }

    /// <summary>A store that lives only in memory (headless runs that must not touch the disk).</summary>
    public static PreferenceStore InMemory() => new();

    public bool HasUnsavedChanges => dirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        WrongKind(key, "a text where a whole number belongs");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        WrongKind(key, "a number where a text belongs");
        return defaultValue;
    }

    // The value gives way to the caller's default, as a profile field of the wrong kind does.
    private void WrongKind(string key, string what)
    {
        Log.Error("preferences: \"" + key + "\" holds " + what + "; the default is used");
        values.Remove(key);
        dirty = true;
        KeepAside(move: false);
    }

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Hands pending changes to the data folder, which writes them and, should that fail, tries again later.</summary>
    public void Save()
    {
        if (!dirty) return;
        dirty = false;
        folder?.WriteAllTextBehind(fileName, ToJson(), e => Log.Error("preferences write error, " + e.Message));
    }

    private string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Load()
    {
        if (folder is null) return;
        string text;
        try
        {
            if (!folder.Exists(fileName)) return;
            text = folder.ReadAllText(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences read error, " + e.Message);
            return;
        }

        if (text.Length == 0) return;
        readFromFile = true;
        var skipped = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A name or a text holding an escaped lone surrogate is valid JSON but no string.
                if (!TryString(() => property.Name, out string key))
                {
                    skipped.Add("a key that is not valid text");
                    continue;
                }

                if (!TryValue(property.Value, out object? value))
                {
                    skipped.Add("\"" + key + "\": " + Shortened(property.Value.GetRawText()));
                    continue;
                }

                if (value is not null) values[key] = value;
            }
        }
        catch (JsonException e)
        {
            Log.Error("preferences unreadable, starting empty: " + e.Message);
            values.Clear();
            KeepAside(move: true);
            return;
        }

        if (skipped.Count == 0) return;
        Log.Error("preferences: values that could not be read were left out: " + string.Join(", ", skipped));
        KeepAside(move: false);
        // Written again without them, so the next start does not meet them again.
        dirty = true;
    }

    /// <summary>
    /// An integer or a text. A null stands for no value, as in the profile; anything else (a number with a fraction or
    /// beyond an integer, a list, an object, a flag, a text that is not valid) is no preference: false.
    /// </summary>
    private static bool TryValue(JsonElement value, out object? result)
    {
        result = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.Number when value.TryGetInt32(out int i):
                result = i;
                return true;
            case JsonValueKind.String when TryString(() => value.GetString()!, out string s):
                result = s;
                return true;
            default:
                return false;
        }
    }

    private static string Shortened(string raw) => raw.Length <= LoggedValueLength ? raw : raw[..LoggedValueLength] + "…";

    private static bool TryString(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    // The original is kept for a look by hand; the next save writes what was read.
    private void KeepAside(bool move)
    {
        if (folder is null || !readFromFile || keptAside) return;
        keptAside = true;
        try
        {
            if (move) folder.SetAside(fileName, DamagedLabel);
            else folder.CopyAside(fileName, DamagedLabel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences could not be set aside, " + e.Message);
        }
    }
}
