using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    internal const string VERSION_TEXT = "v" + APP_VERSION;

    /// <summary>The more-games button is offered from this start-up on.</summary>
    private const int MORE_GAMES_FROM_START = 3;

    internal const string CONTINUE_BTN_PATH = "Canvas/A/MainMenu/B/A/ContinueBtn";
    internal const string START_GAME_BTN_PATH = "Canvas/A/MainMenu/B/A/StartGameBtn";
    internal const string CUSTOMIZE_BTN_PATH = "Canvas/A/MainMenu/B/A/CustomizeBtn";
    internal const string TUTORIAL_BTN_PATH = "Canvas/A/MainMenu/B/A/TutorialBtn";
    internal const string SETTINGS_BTN_PATH = "Canvas/A/MainMenu/SettingsBtn";
    internal const string ABOUT_BTN_PATH = "Canvas/A/MainMenu/IC/AboutBtn";
    internal const string GMG_BTN_PATH = "Canvas/A/MainMenu/IC/GMGBtn";
    internal const string STATS_BTN_PATH = "Canvas/A/MainMenu/IC/StatsBtn";
    internal const string RULES_BTN_PATH = "Canvas/A/MainMenu/IC/RulesBtn";
    internal const string LEADERBOARD_BTN_PATH = "Canvas/A/MainMenu/IC/LeaderboardBtn";
    internal const string LEADERBOARD_BADGE_PATH = "Canvas/A/MainMenu/IC/LeaderboardBtn/Badge";
    internal const string CLOSE_BTN_PATH = "Canvas/A/MainMenu/CloseBtn";
    internal const string ONE_PLAYER_BTN_PATH = "Canvas/A/ModeTpSel/B/1PlayerBtn";
    internal const string TWO_PLAYER_BTN_PATH = "Canvas/A/ModeTpSel/B/2PlayerBtn";
    internal const string MODE_BACK_BTN_PATH = "Canvas/A/ModeTpSel/BackBtn";
    internal const string VERSION_PATH = "Canvas/A/About/Group1/Version";
    internal const string WEBSITE_BTN_PATH = "Canvas/A/About/Group1/TGWebsite";
    internal const string PRIVACY_POLICY_BTN_PATH = "Canvas/A/About/Group1/PrivacyPolicy";
    internal const string FACEBOOK_BTN_PATH = "Canvas/A/About/Group1/FacebookBtn";
    internal const string TWITTER_BTN_PATH = "Canvas/A/About/Group1/TwitterBtn";
    internal const string YOUTUBE_BTN_PATH = "Canvas/A/About/Group1/YouTubeBtn";
    internal const string PRIVACY_BTN_PATH = "Canvas/A/About/Group1/PrivacyBtn";
    internal const string RATE_BTN_PATH = "Canvas/A/About/RateThisGame";
    internal const string ABOUT_BACK_BTN_PATH = "Canvas/A/About/BackBtn";
    internal const string HIGH_SCORES_BACK_BTN_PATH = "Canvas/A/HighScores/BackBtn";
    internal const string DIFFICULTY_SLIDER_PATH = "Canvas/A/EnterName/OptionsGroup/Group/ForSinglePlayer/DifficultySlider";

    private SceneObject? continueGameBtnObj;
    private SceneObject? leaderboardBadgeObj;
    private SceneObject? privacyBtnObj;
    private int selctdSlt;

    /// <summary>The slot the current or next game uses.</summary>
    internal int SelectedSlot => selctdSlt;

    /// <summary>Wires the main menu, the mode choice and the About screen.</summary>
    private void SetupUIFunctions()
    {
        OnClick(CONTINUE_BTN_PATH, OnClickContinueBtn);
        OnClick(START_GAME_BTN_PATH, OnClickMainMenuStartBtn);
        OnClick(CUSTOMIZE_BTN_PATH, GoToCustomize);
        OnClick(TUTORIAL_BTN_PATH, OnClickTutorialBtn);
        OnClick(SETTINGS_BTN_PATH, GoToSettings);
        OnClick(ABOUT_BTN_PATH, () =>
        {
            SwitchScreen(Parda.About);
            GameNameShow(false);
        });
        OnClick(GMG_BTN_PATH, OnClickGMGBtn);
        OnClick(STATS_BTN_PATH, GoToStats);
        OnClick(RULES_BTN_PATH, () =>
        {
            SwitchScreen(Parda.Rules);
            GameNameShow(false);
        });
        OnClick(LEADERBOARD_BTN_PATH, GoToHighScores);
        OnClick(CLOSE_BTN_PATH, BackButtonFunctions);
        OnClick(ONE_PLAYER_BTN_PATH, () => ChooseOpponent(MODE_TYPE.VS_CPU));
        OnClick(TWO_PLAYER_BTN_PATH, () => ChooseOpponent(MODE_TYPE.VS_HUMAN));
        OnClick(MODE_BACK_BTN_PATH, BackButtonFunctions);
        OnClick(VERSION_PATH, () => OnClickConsoleBtn());
        foreach (var (button, url) in AboutLinks())
        {
            OnClick(button, () => AppServices.OpenUrl(url));
        }

        OnClick(PRIVACY_BTN_PATH, ShowPrivacyOptions);
        OnClick(RATE_BTN_PATH, () => GoToRateThisGame());
        OnClick(ABOUT_BACK_BTN_PATH, BackButtonFunctions);
        OnClick(HIGH_SCORES_BACK_BTN_PATH, BackButtonFunctions);

        var version = FindUI(VERSION_PATH);
        var versionText = version?.GetComponent<Text>() ?? version?.GetComponentInChildren<Text>();
        if (versionText is not null) versionText.Content = VERSION_TEXT;
    }

    /// <summary>The About screen's link buttons and the addresses they open.</summary>
    private (string Button, string Url)[] AboutLinks()
    {
        var c = services.Config;
        return
        [
            (WEBSITE_BTN_PATH, c.WebsiteUrl), (PRIVACY_POLICY_BTN_PATH, c.PrivacyPolicyUrl),
            (FACEBOOK_BTN_PATH, c.FacebookUrl), (TWITTER_BTN_PATH, c.TwitterUrl), (YOUTUBE_BTN_PATH, c.YouTubeUrl),
        ];
    }

    /// <summary>
    /// Sets the main menu's and the About screen's buttons as this start-up shows them. A button whose
    /// page this build has no address for is not shown at all, rather than offered and doing nothing.
    /// </summary>
    private void FindUIObjects()
    {
        FindUI(GMG_BTN_PATH)?.SetActive(strtGino >= MORE_GAMES_FROM_START && NewGamePromo.Instance is { CanOpen: true });
        foreach (var (button, url) in AboutLinks()) FindUI(button)?.SetActive(AppServices.IsWebAddress(url));
        FindUI(RATE_BTN_PATH)?.SetActive(CanRate);
        FindUI(CLOSE_BTN_PATH)?.SetActive(false);
        continueGameBtnObj = FindUI(CONTINUE_BTN_PATH);
        ContinueGameBtnState();
        leaderboardBadgeObj = FindUI(LEADERBOARD_BADGE_PATH);
        // The badge invites a named player to a table this build can show; offline there is none to look at.
        if (saveData.pN[0].Length == 0 || HighScoresScript.Instance is not { CanFetch: true }) leaderboardBadgeObj?.SetActive(false);
        privacyBtnObj = FindUI(PRIVACY_BTN_PATH);
        RefreshPrivacyButton();
    }

    /// <summary>True if any slot holds a game.</summary>
    private bool bSaveGameExists()
    {
        foreach (var s in saveData.slts)
        {
            if (s.e) return true;
        }

        return false;
    }

    /// <summary>Continue is offered only for a game in the current slot.</summary>
    private void ContinueGameBtnState()
    {
        int c = saveData.cSlt;
        bool show = bSaveGameExists() && c >= 0 && c < saveData.slts.Count && saveData.slts[c].e;
        continueGameBtnObj?.SetActive(show);
    }

    /// <summary>The privacy button is there only while the consent service asks for it and there is a policy page to show.</summary>
    internal void RefreshPrivacyButton() =>
        privacyBtnObj?.SetActive(consentService.PrivacyOptionsRequired && AppServices.IsWebAddress(services.Config.PrivacyPolicyUrl));

    /// <summary>Forgets the stored consent answers and shows the About screen accordingly.</summary>
    public void ResetConsent()
    {
        consentService.Reset();
        RefreshPrivacyButton();
    }

    // Nothing is collected, so the options come down to the privacy policy itself.
    private void ShowPrivacyOptions() => AppServices.OpenUrl(services.Config.PrivacyPolicyUrl);

    internal void GoToHighScores()
    {
        SwitchScreen(Parda.HighScores);
        GameNameShow(false);
        FetchHighScores();
        leaderboardBadgeObj?.SetActive(false);
    }

    private void OnClickMainMenuStartBtn()
    {
        RefreshSltsScreen();
        SwitchScreen(Parda.SvSlotSel);
    }

    private void ChooseOpponent(MODE_TYPE type)
    {
        ChooseClassicGame(type);
        GoToEnterName();
    }

    private void GoToEnterName()
    {
        var slider = Scene.Find(DIFFICULTY_SLIDER_PATH)?.GetComponent<Slider>();
        slider?.SetValueWithoutNotify((int)saveData.dmD);
        SwitchScreen(Parda.EnterName);
        GameNameShow(false);
    }

    private void GoToSettings()
    {
        SwitchScreen(Parda.Settings);
        GameNameShow(false);
    }

    internal void GoToCustomize()
    {
        SwitchScreen(Parda.Customize);
        GameNameShow(false);
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_A);
    }

    private void GoToStats()
    {
        GameNameShow(false);
        SetTextsInStatsScreen();
        SwitchScreen(Parda.Stats);
    }

    private void OnClickTutorialBtn()
    {
        GameNameShow(false);
        SwitchScreen(Parda.TutSel);
        ShowLessonDoneMarks();
    }

    private void OnClickGMGBtn() => NewGamePromo.Instance?.OnClickGMGBtn();

    /// <summary>Opens the game's store page; <paramref name="opened"/> hears whether a browser took it.</summary>
    private void GoToRateThisGame(Action<bool>? opened = null) => AppServices.OpenUrl(services.Config.StorePageUrl, opened);

    /// <summary>Resumes the game of the current slot.</summary>
    private void OnClickContinueBtn()
    {
        int c = saveData.cSlt;
        if (c < 0 || c >= saveData.slts.Count || !saveData.slts[c].e) return;
        ContinueSlotGame();
    }

    /// <summary>Sets the opponent type and refreshes the set-up screen for it.</summary>
    internal void SetModeType(MODE_TYPE v)
    {
        match.ChooseOpponent(v);
        RefreshSetUpForModeType();
    }
}
