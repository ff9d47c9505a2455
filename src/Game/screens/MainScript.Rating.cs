using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The rating prompt: on the way back to the main menu, from the third start-up on, the player is
// asked once per run to rate the game, until the day they say yes.
public partial class MainScript
{
    public const string APP_VERSION = "1.35";

    public const string RATE_MSG_PATH = "Canvas/A/RateGameMsg/Box/Message";
    internal const string RATE_LATER_BTN_PATH = "Canvas/A/RateGameMsg/Box/Later";
    internal const string RATE_NOW_BTN_PATH = "Canvas/A/RateGameMsg/Box/RateNow";
    public const string RATE_GAME_MESSAGE = "LOVE VELDRA?\nPLEASE RATE IT IN THE APP STORE!";

    /// <summary>Set to 1 once the player chose to rate; the second key records the version they rated.</summary>
    internal const string PREF_USER_RATED = "userRated";
    internal const string PREF_USER_RATED_VERSION = PREF_USER_RATED + APP_VERSION;

    /// <summary>New players are left alone for their first starts.</summary>
    private const int RATE_ASK_AFTER_STARTS = 2;

    private bool alreadyAskedToRate;

    /// <summary>The prompt has been shown in this run, so it is not shown again until the next.</summary>
    internal bool AskedToRateThisRun => alreadyAskedToRate;

    private void RateGameInit()
    {
        var message = FindUI<Text>(RATE_MSG_PATH);
        if (message is not null) message.Content = RATE_GAME_MESSAGE;
        OnClick(RATE_LATER_BTN_PATH, BackButtonFunctions);
        OnClick(RATE_NOW_BTN_PATH, CallbackRateGame);
    }

    /// <summary>There is a store page to rate the game on; without one the game never asks.</summary>
    private bool CanRate => AppServices.IsWebAddress(services.Config.StorePageUrl);

    /// <summary>Shows the prompt in place of the main menu that was just asked for, when it is due.</summary>
    private void AskToRate()
    {
        if (alreadyAskedToRate || !CanRate || strtGino <= RATE_ASK_AFTER_STARTS || services.Prefs.HasKey(PREF_USER_RATED)) return;
        alreadyAskedToRate = true;
        SwitchScreen(Parda.RateGameMsg);
    }

    /// <summary>
    /// "Rate now": back to the menu and open the store page. Only once a browser has the page is the
    /// player taken to have rated and never asked again; if it could not be opened, a later run asks again.
    /// </summary>
    private void CallbackRateGame()
    {
        BackButtonFunctions();
        GoToRateThisGame(opened =>
        {
            if (!opened)
            {
                TGUtils.DebugLog("the store page could not be opened; the player will be asked to rate again", LogType.Error);
                return;
            }

            services.Prefs.SetInt(PREF_USER_RATED, 1);
            services.Prefs.SetInt(PREF_USER_RATED_VERSION, 1);
        });
    }
}
