using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// The values a build of Veldra can set in veldra.json or the environment: the high-score service's
/// addresses and shared key, the store and web addresses, and how many taps unlock the console.
/// </summary>
public static class VeldraSettings
{
    public static readonly BuildSetting HighScoreSubmitUrl = new("highScoreSubmitUrl", "VELDRA_HIGHSCORE_SUBMIT_URL");

    /// <summary>The table script's address up to its id parameter ("…?id="); the client appends the game id.</summary>
    public static readonly BuildSetting HighScoreTableUrl = new("highScoreTableUrl", "VELDRA_HIGHSCORE_TABLE_URL");

    /// <summary>The shared key sent with a submission. Never log it.</summary>
    public static readonly BuildSetting HighScoreKey = new("highScoreKey", "VELDRA_HIGHSCORE_KEY");

    public static readonly BuildSetting StorePageUrl = new("storePageUrl", "VELDRA_STORE_PAGE_URL");
    public static readonly BuildSetting MoreGamesUrl = new("moreGamesUrl", "VELDRA_MORE_GAMES_URL");
    public static readonly BuildSetting WebsiteUrl = new("websiteUrl", "VELDRA_WEBSITE_URL");
    public static readonly BuildSetting PrivacyPolicyUrl = new("privacyPolicyUrl", "VELDRA_PRIVACY_POLICY_URL");
    public static readonly BuildSetting FacebookUrl = new("facebookUrl", "VELDRA_FACEBOOK_URL");
    public static readonly BuildSetting TwitterUrl = new("twitterUrl", "VELDRA_TWITTER_URL");
    public static readonly BuildSetting YouTubeUrl = new("youTubeUrl", "VELDRA_YOUTUBE_URL");

    /// <summary>Taps on the version label that unlock the console; 0 keeps it locked.</summary>
    public static readonly BuildSetting ConsoleUnlockCount = new("consoleUnlockCount", "VELDRA_CONSOLE_UNLOCK_COUNT", WholeNumber: true);

    public static readonly IReadOnlyList<BuildSetting> All =
    [
        HighScoreSubmitUrl, HighScoreTableUrl, HighScoreKey, StorePageUrl, MoreGamesUrl, WebsiteUrl, PrivacyPolicyUrl,
        FacebookUrl, TwitterUrl, YouTubeUrl, ConsoleUnlockCount,
    ];

    /// <summary>The game's settings read from <paramref name="path"/> and the environment.</summary>
    public static BuildConfig Load(string path, Func<string, string?>? environment = null) => BuildConfig.Load(path, All, environment);

    extension(BuildConfig config)
    {
        public string HighScoreSubmitUrl => config.Text(HighScoreSubmitUrl);
        public string HighScoreTableUrl => config.Text(HighScoreTableUrl);
        public string HighScoreKey => config.Text(HighScoreKey);
        public string StorePageUrl => config.Text(StorePageUrl);
        public string MoreGamesUrl => config.Text(MoreGamesUrl);
        public string WebsiteUrl => config.Text(WebsiteUrl);
        public string PrivacyPolicyUrl => config.Text(PrivacyPolicyUrl);
        public string FacebookUrl => config.Text(FacebookUrl);
        public string TwitterUrl => config.Text(TwitterUrl);
        public string YouTubeUrl => config.Text(YouTubeUrl);
        public int ConsoleUnlockCount => config.Count(ConsoleUnlockCount);
    }
}
