using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TarnuChess.Platform.Services;

/// <summary>
/// Small values kept by key outside the profile: integers and strings, in one JSON object in the
/// data folder. Changes are held in memory and written together by <see cref="Save"/>, which the
/// host calls at the end of every frame and on exit, so a burst of changes costs one atomic write.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    public const string DamagedSuffix = ".bad";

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

    /// <summary>Writes pending changes; a failed write is logged and tried again at the next call.</summary>
    public void Save()
    {
        if (!dirty) return;
        if (folder is null)
        {
            dirty = false;
            return;
        }

        try
        {
            folder.WriteAllText(fileName, ToJson());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences write error, " + e.Message);
        }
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
        if (folder is null || !folder.Exists(fileName)) return;
        string text;
        try
        {
            text = folder.ReadAllText(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences read error, " + e.Message);
            return;
        }

        if (text.Length == 0) return;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int i)) values[property.Name] = i;
                else if (property.Value.ValueKind == JsonValueKind.String) values[property.Name] = property.Value.GetString()!;
            }
        }
        catch (JsonException e)
        {
            // Keep the damaged file for a look by hand; the store starts empty and the next save replaces it.
            Log.Error("preferences unreadable, starting empty: " + e.Message);
            values.Clear();
            try
            {
                folder.Move(fileName, fileName + DamagedSuffix);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error("preferences could not be set aside, " + moveError.Message);
            }
        }
    }
}
