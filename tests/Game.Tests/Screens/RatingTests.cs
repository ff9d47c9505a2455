/*
 * Follows the question for a rating through whole runs of the game: StartRun prepares the
 * preferences and starts the game up, and PlayAndQuit plays the waiting slot and returns the
 * screen that comes after leaving it. That screen is the rating prompt or the main menu, and this
 * is how the tests tell whether the player was asked. Runs given the same data folder share their
 * preferences, so a later run sees how the prompt was answered before.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Screens;

public sealed class RatingTests
{
    private const string StoreUrl = "https://store.example/veldra";

    /// <summary>
    /// The settings file does not exist, so the store page can only come from the lookup, which
    /// answers for that one variable and gives null for the others.
    /// </summary>
    private static BuildConfig StoreConfig() =>
        VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => v == "VELDRA_STORE_PAGE_URL" ? StoreUrl : null);

    /// <summary>A run that is this app's <paramref name="start"/>th start, with a game waiting in slot 0.</summary>
    private static FrameGame StartRun(int start, TempFolder? data = null, BuildConfig? config = null)
    {
        var g = new FrameGame(data, config ?? StoreConfig());
        // Whether the player rated is what an earlier run left, not what a seasoned profile assumes.
        bool rated = g.Prefs.HasKey(MainScript.PREF_USER_RATED);
        // Seeding the slot can leave the rated mark set, so the next line takes it away again
        // unless it was there beforehand.
        SeedSlot(g, "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", MainScript.MODE_TYPE.VS_HUMAN, p1White: true);
        if (!rated) g.Prefs.DeleteKey(MainScript.PREF_USER_RATED);
        // The counter holds the starts before this one and startup adds its own: for a third start
        // 2 is stored, and startup makes it 3. A first start has no key at all. This must be in
        // place before RunStartup.
        if (start > 1) g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, start - 1);
        else g.Prefs.DeleteKey(MainScript.PREF_STARTUP_COUNTER);
        g.RunStartup();
        Assert.Equal(start, MainScript.strtGino);
        return g;
    }

    /// <summary>Continues the slot's game and leaves it through the pause screen; the screen that comes up after.</summary>
    private static Parda PlayAndQuit(FrameGame g)
    {
        var h = g.Harness;
        g.Main.HelpSeen();
        h.ClickButton(MainScript.CONTINUE_BTN_PATH);
        Assert.True(h.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame && g.IsSettled, 900), "the game did not start");
        h.ClickButton("Canvas/A/InGame/LSB/PauseBtn/Pause");
        g.Settle();
        h.ClickButton("Canvas/A/Pause/B/QuitBtn");
        g.Settle();
        h.ClickButton(MainScript.MSG_BOX_BTN_PATH + "2");
        // Either screen ends the wait, so a wrong one shows up in the caller's comparison and not
        // as a timeout.
        Assert.True(h.RunUntil(() => g.Main.curScreen is Parda.MainMenu or Parda.RateGameMsg && g.IsSettled, 900), "the game was not left");
        return g.Main.curScreen;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(8, true)]
    public void The_prompt_comes_from_the_third_start_on_and_only_once_a_run(int start, bool asked)
    {
        using var g = StartRun(start);
        Assert.Equal(asked ? Parda.RateGameMsg : Parda.MainMenu, PlayAndQuit(g));
        if (asked)
        {
            Assert.Equal(MainScript.RATE_GAME_MESSAGE, g.Harness.TextAt(MainScript.RATE_MSG_PATH));
            g.PressBack();
            g.Settle();
            Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        }

        // The second game of the same run leads straight to the menu even where the first brought
        // the prompt, and leaving the prompt with back has not counted as rating.
        Assert.Equal(Parda.MainMenu, PlayAndQuit(g));
        Assert.False(g.Prefs.HasKey(MainScript.PREF_USER_RATED));
    }

    [Fact]
    public void Later_asks_again_next_run_and_rate_now_opens_the_store_and_never_asks_again()
    {
        using var links = new LinkRecorder();
        using var data = new TempFolder();
        // The folder outlives each game made in it, and each run is disposed before the next one
        // starts on the same preferences.
        using (var g = StartRun(3, data))
        {
            Assert.Equal(Parda.RateGameMsg, PlayAndQuit(g));
            g.Harness.ClickButton(MainScript.RATE_LATER_BTN_PATH);
            g.Settle();
            Assert.Equal(Parda.MainMenu, g.Main.curScreen);
            Assert.False(g.Prefs.HasKey(MainScript.PREF_USER_RATED));
            Assert.False(g.Prefs.HasKey(MainScript.PREF_USER_RATED_VERSION));
            Assert.Empty(links.Opened);
        }

        using (var g = StartRun(4, data))
        {
            Assert.Equal(Parda.RateGameMsg, PlayAndQuit(g));
            g.Harness.ClickButton(MainScript.RATE_NOW_BTN_PATH);
            Assert.Equal([StoreUrl], links.Opened);
            Assert.Equal(1, g.Prefs.GetInt(MainScript.PREF_USER_RATED));
            // The key is spelled out here, so a change to the stored name fails the test.
            Assert.Equal(1, g.Prefs.GetInt("userRated1.35"));
            g.Settle();
            Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        }

        using (var g = StartRun(5, data))
        {
            Assert.Equal(Parda.MainMenu, PlayAndQuit(g));
            // The recorder spans all three runs, so this single link is the one the second run
            // opened.
            Assert.Single(links.Opened);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rate_now_counts_only_once_a_browser_has_the_store_page(bool taken)
    {
        // With no answer given up front, the request stays open until Answer is called, which lets
        // the test look at the time in between.
        using var links = new LinkRecorder(answer: null);
        using var data = new TempFolder();
        using (var g = StartRun(3, data))
        {
            Assert.Equal(Parda.RateGameMsg, PlayAndQuit(g));
            g.Harness.ClickButton(MainScript.RATE_NOW_BTN_PATH);
            g.Settle();
            Assert.Equal(Parda.MainMenu, g.Main.curScreen);
            Assert.Equal([StoreUrl], links.Opened);
            // The prompt has already closed, but the rating is not recorded while the outcome of
            // opening the page is unknown.
            Assert.False(g.Prefs.HasKey(MainScript.PREF_USER_RATED));

            links.Answer(taken);
            Assert.Equal(taken, g.Prefs.HasKey(MainScript.PREF_USER_RATED));
            Assert.Equal(taken, g.Prefs.HasKey(MainScript.PREF_USER_RATED_VERSION));
        }

        // A store page that never opened leaves the player to be asked again.
        using (var g = StartRun(4, data))
        {
            Assert.Equal(taken ? Parda.MainMenu : Parda.RateGameMsg, PlayAndQuit(g));
        }
    }

    [Fact]
    public void Without_a_store_page_the_player_is_never_asked()
    {
        // A fifth start is past the third, from which the prompt comes, so only the missing store
        // page can hold it back.
        using var g = StartRun(5, config: BuildConfig.Empty);
        Assert.Equal(Parda.MainMenu, PlayAndQuit(g));
        Assert.False(g.Main.AskedToRateThisRun);
    }
}
