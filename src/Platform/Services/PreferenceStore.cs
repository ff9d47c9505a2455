using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TarnuChess.Platform.Services;

/// <summary>
/// Small values kept by key outside the profile: integers and strings, in one JSON object in the
/// data folder. Changes are held in memory and written together by <see cref="Save"/>, which the
/// host calls at the end of every frame and on exit, so a burst of changes costs one atomic write.
/// A file that cannot be read is set aside and the store starts empty; a value in it that cannot be
/// read is left out, and the file is kept aside as it was.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>Label of the copies set aside when the file could not be read (see <see cref="DataFolder.SetAside"/>).</summary>
    public const string DamagedLabel = "bad";

    private readonly DataFolder? folder;
    private readonly string fileName;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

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

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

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
        bool skipped = false;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A name or a text holding an escaped lone surrogate is valid JSON but no string.
                if (!TryString(() => property.Name, out string key) || !TryValue(property.Value, out object? value))
                {
                    skipped = true;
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

        if (!skipped) return;
        Log.Error("preferences: values that could not be read were left out");
        KeepAside(move: false);
    }

    /// <summary>An integer or a text; anything else (a number with a fraction, a list) is not a preference and is passed over.</summary>
    private static bool TryValue(JsonElement value, out object? result)
    {
        result = null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
        {
            result = i;
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            if (!TryString(() => value.GetString()!, out string s)) return false;
            result = s;
        }

        return true;
    }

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
        try
        {
            if (move) folder!.SetAside(fileName, DamagedLabel);
            else folder!.CopyAside(fileName, DamagedLabel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences could not be set aside, " + e.Message);
        }
    }
}
