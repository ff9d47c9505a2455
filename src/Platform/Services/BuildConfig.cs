using System.Globalization;
using System.Text.Json;

namespace TarnuChess.Platform.Services;

/// <summary>One value a build can set: its key in veldra.json and the environment variable that overrides it.</summary>
/// <param name="WholeNumber">A count rather than a text: only a positive whole number is taken.</param>
public sealed record BuildSetting(string Key, string Variable, bool WholeNumber = false);

/// <summary>
/// Values that belong to a build rather than to the code, such as service addresses and keys. The game
/// declares which settings it has; their values come from "veldra.json" beside the executable, and an
/// environment variable of the same meaning overrides each one. Nothing here has a built-in value: an
/// unset text is empty and an unset count is 0.
/// </summary>
public sealed class BuildConfig
{
    public const string FileName = "veldra.json";

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>A configuration with every value unset.</summary>
    public static BuildConfig Empty => new();

    /// <summary>The setting's text, or empty when the build sets none.</summary>
    public string Text(BuildSetting setting) => texts.GetValueOrDefault(setting.Key, string.Empty);

    /// <summary>The setting's count, or 0 when the build sets none.</summary>
    public int Count(BuildSetting setting) => counts.GetValueOrDefault(setting.Key);

    public static BuildConfig LoadBesideExecutable(IReadOnlyList<BuildSetting> settings, Func<string, string?>? environment = null) =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), settings, environment);

    public static BuildConfig Load(string path, IReadOnlyList<BuildSetting> settings, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new BuildConfig();
        var fromFile = ReadFile(path);
        foreach (var setting in settings)
        {
            string? value = environment(setting.Variable);
            if (string.IsNullOrEmpty(value)) fromFile.TryGetValue(setting.Key, out value);
            if (!string.IsNullOrEmpty(value)) config.Set(setting, value.Trim());
        }

        return config;
    }

    /// <summary>Which settings have a value, for the log; never the values themselves.</summary>
    public override string ToString()
    {
        var set = texts.Keys.Concat(counts.Keys).ToList();
        return "build settings present: " + (set.Count == 0 ? "none" : string.Join(", ", set));
    }

    private void Set(BuildSetting setting, string value)
    {
        if (!setting.WholeNumber)
        {
            texts[setting.Key] = value;
            return;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0) counts[setting.Key] = count;
        else Log.Error("build setting " + setting.Key + " is not a positive whole number");
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            Log.Info(FileName + " not found at " + path + "; build settings are empty");
            return values;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String: values[property.Name] = property.Value.GetString()!; break;
                    case JsonValueKind.Number: values[property.Name] = property.Value.GetRawText(); break;
                }
            }
        }
        // An escaped lone surrogate is valid JSON that cannot be read as a string: as damaged as any other fault.
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The message names the kind of fault, not the content, so the key cannot leak through it.
            Log.Error(FileName + " unreadable, build settings are empty: " + e.GetType().Name);
            values.Clear();
        }

        return values;
    }
}
