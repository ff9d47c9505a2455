using TarnuChess.Game.Tests.App;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Screens;

[Collection(MainSceneCollection.Name)]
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

    private static BuildConfig LinkConfig() =>
        BuildConfig.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => Links.GetValueOrDefault(v));

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    [InlineData(5, true, false)]
    public void What_the_start_up_counter_offers(int start, bool moreGames, bool help)
    {
        using var g = new FrameGame();
        if (start > 1) g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, start - 1);
        g.RunStartup();

        Assert.Equal(moreGames, g.IsShown(MainScript.GMG_BTN_PATH));
        Assert.Equal(help, g.Main.showHelpScreen);
        Assert.False(g.IsShown(MainScript.CLOSE_BTN_PATH));
        Assert.Equal(MainScript.VERSION_TEXT, g.Harness.Find(MainScript.VERSION_PATH).GetComponentInChildren<Text>()!.Content);
    }

    [Theory]
    [InlineData(0, true, "Ann", true, true)]
    [InlineData(1, true, "Ann", false, true)]
    [InlineData(0, false, "", false, false)]
    public void Continue_and_the_leaderboard_badge_follow_the_profile(int current, bool gameInFirst, string name, bool cont, bool badge)
    {
        using var g = new FrameGame();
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
        Assert.Equal(header is false ? 1f : 0f, g.Main.gameNameTargetPos);
    }

    [Theory]
    [InlineData(MainScript.ONE_PLAYER_BTN_PATH, MainScript.MODE_TYPE.VS_CPU)]
    [InlineData(MainScript.TWO_PLAYER_BTN_PATH, MainScript.MODE_TYPE.VS_HUMAN)]
    public void Mode_choice_sets_the_opponent_and_opens_the_set_up(string button, MainScript.MODE_TYPE type)
    {
        using var g = new FrameGame();
        g.RunStartup();
        g.Main.modeType = MainScript.MODE_TYPE.SOLO;
        g.Main.gameMode = MainScript.GAME_MODE.TUTORIAL;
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
        var opened = new List<string>();
        AppServices.SetHandlers(null, opened.Add);
        try
        {
            using var g = new FrameGame(config: LinkConfig());
            g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, 5);
            g.RunStartup();
            g.Harness.ClickButton(MainScript.GMG_BTN_PATH);
            g.GoTo(Parda.About);
            foreach (var b in new[]
                     {
                         MainScript.WEBSITE_BTN_PATH, MainScript.PRIVACY_POLICY_BTN_PATH, MainScript.FACEBOOK_BTN_PATH,
                         MainScript.TWITTER_BTN_PATH, MainScript.YOUTUBE_BTN_PATH, MainScript.RATE_BTN_PATH,
                     })
            {
                g.Harness.ClickButton(b);
            }

            Assert.Equal(
                [
                    "https://store.example/maker", "https://veldra.example/", "https://veldra.example/privacy", "https://facebook.example/veldra",
                    "https://twitter.example/veldra", "https://youtube.example/veldra", "https://store.example/veldra",
                ],
                opened);
        }
        finally
        {
            AppServices.SetHandlers(null, null);
        }
    }

    [Fact]
    public void The_privacy_button_shows_only_while_options_are_required()
    {
        using var g = new FrameGame();
        g.RunStartup();
        var m = g.Main;
        Assert.Equal(ConsentService.ConsentState.NotRequired, m.consentService.State);
        Assert.False(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);

        // A build that must offer the options shows the button once its flow has run.
        m.consentService = new ConsentService(g.Prefs, privacyOptionsRequired: true);
        m.ResetConsent();
        Assert.Equal(ConsentService.ConsentState.Required, m.consentService.State);
        g.GoTo(Parda.About);
        Assert.True(g.IsShown(MainScript.PRIVACY_BTN_PATH));
    }

    [Fact]
    public void Resetting_consent_forgets_the_stored_answer_and_checks_again()
    {
        using var g = new FrameGame();
        g.RunStartup();
        g.Prefs.SetInt(ConsentService.CONSENT_STATE_KEY, (int)ConsentService.ConsentState.Required);
        g.Main.RefreshPrivacyButton();
        Assert.True(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);

        g.Main.ResetConsent();
        Assert.Equal(ConsentService.ConsentState.NotRequired, g.Main.consentService.State);
        Assert.False(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);
    }
}
