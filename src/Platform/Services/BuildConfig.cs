using System.Globalization;
using System.Text.Json;

namespace TarnuChess.Platform.Services;

/// <summary>
/// Values that belong to a build rather than to the code: the high-score service's addresses and
/// shared key, the store and web addresses, and how many taps unlock the console. They come from
/// "veldra.json" beside the executable; an environment variable of the same meaning overrides each
/// one. Nothing here has a built-in value: an unset address is empty and an unset count is 0.
/// </summary>
public sealed class BuildConfig
{
    public const string FileName = "veldra.json";

    /// <summary>Each setting's key in veldra.json and the environment variable that overrides it.</summary>
    public static readonly IReadOnlyList<(string Key, string Variable)> Settings =
    [
        ("highScoreSubmitUrl", "VELDRA_HIGHSCORE_SUBMIT_URL"),
        ("highScoreTableUrl", "VELDRA_HIGHSCORE_TABLE_URL"),
        ("highScoreKey", "VELDRA_HIGHSCORE_KEY"),
        ("storePageUrl", "VELDRA_STORE_PAGE_URL"),
        ("moreGamesUrl", "VELDRA_MORE_GAMES_URL"),
        ("websiteUrl", "VELDRA_WEBSITE_URL"),
        ("privacyPolicyUrl", "VELDRA_PRIVACY_POLICY_URL"),
        ("facebookUrl", "VELDRA_FACEBOOK_URL"),
        ("twitterUrl", "VELDRA_TWITTER_URL"),
        ("youTubeUrl", "VELDRA_YOUTUBE_URL"),
        ("consoleUnlockCount", "VELDRA_CONSOLE_UNLOCK_COUNT"),
    ];

    /// <summary>Full address of the score submission script.</summary>
    public string HighScoreSubmitUrl { get; private set; } = string.Empty;

    /// <summary>Full address of the table script up to its id parameter ("…?id="); the client appends the game id.</summary>
    public string HighScoreTableUrl { get; private set; } = string.Empty;

    /// <summary>The shared key sent with a submission. Never log it.</summary>
    public string HighScoreKey { get; private set; } = string.Empty;

    public string StorePageUrl { get; private set; } = string.Empty;

    public string MoreGamesUrl { get; private set; } = string.Empty;

    public string WebsiteUrl { get; private set; } = string.Empty;

    public string PrivacyPolicyUrl { get; private set; } = string.Empty;

    public string FacebookUrl { get; private set; } = string.Empty;

    public string TwitterUrl { get; private set; } = string.Empty;

    public string YouTubeUrl { get; private set; } = string.Empty;

    /// <summary>Taps on the version label that unlock the console; 0 when the build sets none.</summary>
    public int ConsoleUnlockCount { get; private set; }

    /// <summary>A configuration with every value unset.</summary>
    public static BuildConfig Empty => new();

    public static BuildConfig LoadBesideExecutable(Func<string, string?>? environment = null) =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), environment);

    public static BuildConfig Load(string path, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new BuildConfig();
        var fromFile = ReadFile(path);
        foreach (var (key, variable) in Settings)
        {
            string? value = environment(variable);
            if (string.IsNullOrEmpty(value)) fromFile.TryGetValue(key, out value);
            if (!string.IsNullOrEmpty(value)) config.Set(key, value.Trim());
        }

        return config;
    }

    /// <summary>Which settings have a value, for the log; never the values themselves.</summary>
    public override string ToString()
    {
        var set = new List<string>();
        if (HighScoreSubmitUrl.Length > 0) set.Add("highScoreSubmitUrl");
        if (HighScoreTableUrl.Length > 0) set.Add("highScoreTableUrl");
        if (HighScoreKey.Length > 0) set.Add("highScoreKey");
        if (StorePageUrl.Length > 0) set.Add("storePageUrl");
        if (MoreGamesUrl.Length > 0) set.Add("moreGamesUrl");
        if (WebsiteUrl.Length > 0) set.Add("websiteUrl");
        if (PrivacyPolicyUrl.Length > 0) set.Add("privacyPolicyUrl");
        if (FacebookUrl.Length > 0) set.Add("facebookUrl");
        if (TwitterUrl.Length > 0) set.Add("twitterUrl");
        if (YouTubeUrl.Length > 0) set.Add("youTubeUrl");
        if (ConsoleUnlockCount > 0) set.Add("consoleUnlockCount");
        return "build settings present: " + (set.Count == 0 ? "none" : string.Join(", ", set));
    }

    private void Set(string key, string value)
    {
        switch (key)
        {
            case "highScoreSubmitUrl": HighScoreSubmitUrl = value; break;
            case "highScoreTableUrl": HighScoreTableUrl = value; break;
            case "highScoreKey": HighScoreKey = value; break;
            case "storePageUrl": StorePageUrl = value; break;
            case "moreGamesUrl": MoreGamesUrl = value; break;
            case "websiteUrl": WebsiteUrl = value; break;
            case "privacyPolicyUrl": PrivacyPolicyUrl = value; break;
            case "facebookUrl": FacebookUrl = value; break;
            case "twitterUrl": TwitterUrl = value; break;
            case "youTubeUrl": YouTubeUrl = value; break;
            case "consoleUnlockCount":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0) ConsoleUnlockCount = count;
                else Log.Error("build setting consoleUnlockCount is not a positive whole number");
                break;
        }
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
