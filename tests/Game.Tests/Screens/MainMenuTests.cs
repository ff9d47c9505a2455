/*
 * Checks the main menu, the mode choice and the About screen: which buttons show, where they lead
 * and which web pages they open. Each test builds its own FrameGame, and whatever start-up reads,
 * such as the config, the start counter or the profile, has to be set before RunStartup. Links and
 * LinkButtons tie a button to its setting and address, and LinkConfig turns them into a config
 * holding all of the addresses or only the named ones.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Screens;

public sealed class MainMenuTests
{
    private static readonly Dictionary<string, string> Links = new()
    {
        ["VELDRA_WEBSITE_URL"] = "https://veldra.example/",
        ["VELDRA_PRIVACY_POLICY_URL"] = "https://veldra.example/privacy",
        ["VELDRA_FACEBOOK_URL"] = "https://facebook.example/veldra",
        ["VELDRA_TWITTER_URL"] = "https://twitter.example/veldra",
        ["VELDRA_YOUTUBE_URL"] = "https://youtube.example/veldra",
        ["VELDRA_STORE_PAGE_URL"] = "https://store.example/veldra",
        ["VELDRA_MORE_GAMES_URL"] = "https://store.example/maker",
    };

    /// <summary>
    /// The path names a file that should not exist, so the addresses come from the lookup alone.
    /// With no names given all of Links is offered; otherwise a setting that was not named yields
    /// null, as if it had never been configured.
    /// </summary>
    private static BuildConfig LinkConfig(params string[] only) =>
        VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"),
            v => only.Length == 0 || only.Contains(v) ? Links.GetValueOrDefault(v) : null);

    // Each button that opens a page, and the setting that gives it its address.
    private static readonly (string Button, string Variable)[] LinkButtons =
    [
        (MainScript.GMG_BTN_PATH, "VELDRA_MORE_GAMES_URL"),
        (MainScript.WEBSITE_BTN_PATH, "VELDRA_WEBSITE_URL"),
        (MainScript.PRIVACY_POLICY_BTN_PATH, "VELDRA_PRIVACY_POLICY_URL"),
        (MainScript.FACEBOOK_BTN_PATH, "VELDRA_FACEBOOK_URL"),
        (MainScript.TWITTER_BTN_PATH, "VELDRA_TWITTER_URL"),
        (MainScript.YOUTUBE_BTN_PATH, "VELDRA_YOUTUBE_URL"),
        (MainScript.RATE_BTN_PATH, "VELDRA_STORE_PAGE_URL"),
    ];

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    [InlineData(5, true, false)]
    public void What_the_start_up_counter_offers(int start, bool moreGames, bool help)
    {
        using var g = new FrameGame(config: LinkConfig());
        // The stored count is one less than the start under test, so 3 is tried with 2 in the
        // preferences. For the first start the key is left out, as on a new installation.
        if (start > 1) g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, start - 1);
        g.RunStartup();

        Assert.Equal(moreGames, g.IsShown(MainScript.GMG_BTN_PATH));
        Assert.Equal(help, g.Main.HelpOffered);
        Assert.False(g.IsShown(MainScript.CLOSE_BTN_PATH));
        Assert.Equal(MainScript.VERSION_TEXT, g.Harness.Find(MainScript.VERSION_PATH).GetComponentInChildren<Text>()!.Content);
    }

    [Theory]
    [InlineData(0, true, "Ann", true, true)]
    [InlineData(1, true, "Ann", false, true)]
    [InlineData(0, false, "", false, false)]
    // A build without a score service has no table to invite the player to.
    [InlineData(0, true, "Ann", true, false, false)]
    public void Continue_and_the_leaderboard_badge_follow_the_profile(int current, bool gameInFirst, string name, bool cont, bool badge, bool online = true)
    {
        using var scores = new Online.ScoreServer { Table = "A1,Ann,4" };
        using var g = new FrameGame(config: online ? scores.Config() : null);
        // Only the first slot can hold a game, so a current slot of 1 points at an empty one and
        // Continue is hidden. The badge follows the first player's name and the score service,
        // whichever slot is current.
        g.SeedProfile(p =>
        {
            p.cSlt = current;
            p.pN = [name, "Bob"];
            p.slts = [new MoneSlt { e = gameInFirst }, new(), new()];
        });
        g.RunStartup();
        Assert.Equal(cont, g.IsShown(MainScript.CONTINUE_BTN_PATH));
        Assert.Equal(badge, g.IsShown(MainScript.LEADERBOARD_BADGE_PATH));

        if (badge)
        {
            g.Harness.ClickButton(MainScript.LEADERBOARD_BTN_PATH);
            g.Settle();
            Assert.Equal(Parda.HighScores, g.Main.curScreen);
            // The menu is no longer the current screen, so the badge's own flag is read; whether
            // it is shown would say nothing about the visit having cleared it.
            Assert.False(g.Harness.Find(MainScript.LEADERBOARD_BADGE_PATH).ActiveSelf);
        }
    }

    public static TheoryData<string, Parda, bool?> Buttons => new()
    {
        // button, screen it leads to, header shown after (null: as it was)
        { MainScript.START_GAME_BTN_PATH, Parda.SvSlotSel, null },
        { MainScript.SETTINGS_BTN_PATH, Parda.Settings, false },
        { MainScript.ABOUT_BTN_PATH, Parda.About, false },
        { MainScript.STATS_BTN_PATH, Parda.Stats, false },
        { MainScript.RULES_BTN_PATH, Parda.Rules, false },
        { MainScript.TUTORIAL_BTN_PATH, Parda.TutSel, false },
        { MainScript.CUSTOMIZE_BTN_PATH, Parda.Customize, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Main_menu_buttons_open_their_screens(string button, Parda screen, bool? header)
    {
        using var g = new FrameGame();
        g.RunStartup();
        g.Harness.ClickButton(button);
        g.Settle();
        Assert.Equal(screen, g.Main.curScreen);
        // A target of 1 means the header is hidden and 0 that it is shown. Null counts as shown
        // here, because the header stands on the main menu before the click.
        Assert.Equal(header is false ? 1f : 0f, g.Main.gameNameTargetPos);
    }

    [Theory]
    [InlineData(MainScript.ONE_PLAYER_BTN_PATH, MainScript.MODE_TYPE.VS_CPU)]
    [InlineData(MainScript.TWO_PLAYER_BTN_PATH, MainScript.MODE_TYPE.VS_HUMAN)]
    public void Mode_choice_sets_the_opponent_and_opens_the_set_up(string button, MainScript.MODE_TYPE type)
    {
        using var g = new FrameGame();
        g.RunStartup();
        // A lesson is chosen first, so that the CLASSIC check below is made after another choice
        // and not on a freshly started game.
        g.Main.ChooseLesson(0);
        g.GoTo(Parda.ModeTpSel);
        g.Harness.ClickButton(button);
        g.Settle();
        Assert.Equal(Parda.EnterName, g.Main.curScreen);
        Assert.Equal(type, g.Main.modeType);
        Assert.Equal(MainScript.GAME_MODE.CLASSIC, g.Main.gameMode);

        g.PressBack();
        g.Settle();
        Assert.Equal(Parda.ModeTpSel, g.Main.curScreen);
        g.Harness.ClickButton(MainScript.MODE_BACK_BTN_PATH);
        g.Settle();
        Assert.Equal(Parda.SvSlotSel, g.Main.curScreen);
    }

    [Fact]
    public void About_links_open_the_configured_addresses()
    {
        using var links = new LinkRecorder();
        using var g = new FrameGame(config: LinkConfig());
        // The more games button does not show on the first starts, so the counter is raised before
        // start-up to have it there to click.
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, 5);
        g.RunStartup();
        g.Harness.ClickButton(MainScript.GMG_BTN_PATH);
        g.GoTo(Parda.About);
        // The first entry is the more games button, which was already clicked on the main menu.
        // The remaining clicks keep the order of the table, since the recorded addresses are
        // compared in sequence.
        foreach (var (button, _) in LinkButtons.Skip(1)) g.Harness.ClickButton(button);

        Assert.Equal(LinkButtons.Select(b => Links[b.Variable]), links.Opened);
        // The About screen's rating button only opens the page; the prompt's own button is what records a rating.
        Assert.False(g.Prefs.HasKey(MainScript.PREF_USER_RATED));
    }

    [Theory]
    [InlineData("")]
    [InlineData("VELDRA_WEBSITE_URL VELDRA_YOUTUBE_URL")]
    [InlineData("VELDRA_MORE_GAMES_URL VELDRA_STORE_PAGE_URL VELDRA_TWITTER_URL VELDRA_FACEBOOK_URL")]
    public void A_button_whose_page_has_no_address_is_not_shown_and_the_rest_close_up(string settings)
    {
        string[] configured = settings.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // An empty list must not reach LinkConfig, which would take it to mean all the addresses,
        // so that case uses the empty config.
        using var g = new FrameGame(config: configured.Length == 0 ? BuildConfig.Empty : LinkConfig(configured));
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, 5);
        g.RunStartup();
        g.GoTo(Parda.About);

        // The comparison covers both directions: a configured button must be active and an
        // unconfigured one inactive. The button's path is passed as the message, to name the one
        // that failed.
        foreach (var (button, variable) in LinkButtons) Assert.True(configured.Contains(variable) == g.Harness.Find(button).ActiveSelf, button);
        // A row of one or two buttons stands centred, with no hole where a missing one would be.
        foreach (var row in new[] { new[] { MainScript.WEBSITE_BTN_PATH, MainScript.PRIVACY_POLICY_BTN_PATH }, new[] { MainScript.FACEBOOK_BTN_PATH, MainScript.TWITTER_BTN_PATH, MainScript.YOUTUBE_BTN_PATH } })
        {
            var shown = row.Where(g.IsShown).Select(b => g.Harness.Find(b).GetComponent<RectTransform>()!.ScreenRect).ToList();
            if (shown.Count == 0) continue;
            float middle = g.Harness.Find("Canvas/A/About/Group1").GetComponent<RectTransform>()!.ScreenRect.Center.X;
            // The middle of the row is halfway between the left edge of its first shown button and
            // the right edge of its last, and may differ from the group's centre by 1. With only
            // the website and YouTube set, each row is a single button, which must itself stand in
            // the middle.
            Assert.Equal(middle, (shown[0].XMin + shown[^1].XMax) / 2f, 1f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_privacy_button_shows_only_while_options_are_required_and_there_is_a_policy_page(bool policyPage)
    {
        using var g = new FrameGame(config: policyPage ? LinkConfig() : BuildConfig.Empty);
        g.RunStartup();
        var m = g.Main;
        Assert.Equal(ConsentService.ConsentState.NotRequired, m.consentService.State);
        Assert.False(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);

        // A build that must offer the options shows the button once its flow has run, if it has the page to show.
        m.UseConsentService(new ConsentService(g.Prefs, privacyOptionsRequired: true));
        // Start-up has already run its consent flow with the earlier service, so the flow is run
        // again for the new one to take effect on the button.
        m.ResetConsent();
        Assert.Equal(ConsentService.ConsentState.Required, m.consentService.State);
        g.GoTo(Parda.About);
        Assert.Equal(policyPage, g.IsShown(MainScript.PRIVACY_BTN_PATH));
    }

    [Fact]
    public void Resetting_consent_forgets_the_stored_answer_and_checks_again()
    {
        using var g = new FrameGame(config: LinkConfig());
        g.RunStartup();
        // The answer is written straight into the preferences and the button refreshed, which
        // gives the reset something to clear. This game's service does not require the options, so
        // the new check ends in NotRequired and the button goes.
        g.Prefs.SetInt(ConsentService.CONSENT_STATE_KEY, (int)ConsentService.ConsentState.Required);
        g.Main.RefreshPrivacyButton();
        Assert.True(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);

        g.Main.ResetConsent();
        Assert.Equal(ConsentService.ConsentState.NotRequired, g.Main.consentService.State);
        Assert.False(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);
    }
}
