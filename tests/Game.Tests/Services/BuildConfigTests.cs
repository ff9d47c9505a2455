/*
 * Checks how VeldraSettings.Load puts its values together from a JSON file and a lookup of
 * environment variables, and that the high-score key shows up neither in the settings' text form
 * nor in the log. The lookup is passed in as a function, so the tests leave the real environment
 * alone.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class BuildConfigTests
{
    /// <summary>
    /// A constant because the InlineData attributes below build their broken files from it.
    /// </summary>
    private const string Key = "K3yK3yK3yK3yK3yK3yK";

    [Fact]
    public void Values_come_from_the_file_and_an_environment_variable_wins()
    {
        using var temp = new TempFolder();
        string path = temp.File(BuildConfig.FileName);
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON.
        File.WriteAllText(path, $$"""
            {
              "highScoreSubmitUrl": "https://scores.example/games/highscores/submit-score.php",
              "highScoreTableUrl": "https://scores.example/games/highscores/get-scores.php?id=",
              "highScoreKey": "{{Key}}",
              "storePageUrl": "https://store.example/veldra",
              "consoleUnlockCount": 7,
              "unknown": "ignored"
            }
            """);
        var env = new Dictionary<string, string>
        {
            ["VELDRA_STORE_PAGE_URL"] = "https://other.example/veldra",
            ["VELDRA_WEBSITE_URL"] = "https://maker.example",
        };

        var config = VeldraSettings.Load(path, name => env.GetValueOrDefault(name));

        Assert.Equal("https://scores.example/games/highscores/submit-score.php", config.HighScoreSubmitUrl);
        Assert.Equal("https://scores.example/games/highscores/get-scores.php?id=", config.HighScoreTableUrl);
        Assert.Equal(Key, config.HighScoreKey);
        // The store page stands in both sources and the variable wins; the website comes from its
        // variable alone.
        Assert.Equal("https://other.example/veldra", config.StorePageUrl);
        Assert.Equal("https://maker.example", config.WebsiteUrl);
        // Given in neither source, so empty rather than null.
        Assert.Equal(string.Empty, config.MoreGamesUrl);
        Assert.Equal(7, config.ConsoleUnlockCount);
        Assert.DoesNotContain(Key, config.ToString());
    }

    /// <summary>
    /// The cases are no file, JSON cut short, an array where an object belongs, and an escape for
    /// half a surrogate pair, which cannot become text. The last three have the key ahead of the
    /// fault, so a log message that quoted the content would give it away.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"highScoreKey\": \"" + Key + "\", ")]
    [InlineData("[\"" + Key + "\"]")]
    [InlineData("{\"highScoreKey\": \"" + Key + "\", \"websiteUrl\": \"https://x\\ud800\"}")]
    public void A_missing_or_unreadable_file_gives_empty_values_and_a_log_line_without_the_key(string? content)
    {
        using var temp = new TempFolder();
        string path = temp.File(BuildConfig.FileName);
        if (content is not null) File.WriteAllText(path, content);
        using var log = new LogCapture();

        var config = VeldraSettings.Load(path, _ => null);

        // In the last case the key itself could be read, yet it is empty too: a bad file is
        // dropped whole, not used in part.
        Assert.Equal(string.Empty, config.HighScoreKey);
        Assert.Equal(string.Empty, config.HighScoreSubmitUrl);
        Assert.Equal(0, config.ConsoleUnlockCount);
        Assert.Contains(log.Entries, e => e.Message.Contains(BuildConfig.FileName));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Key));
    }
}
