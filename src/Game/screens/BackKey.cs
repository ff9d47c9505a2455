namespace TarnuChess.Game;

/// <summary>The screens whose back does more than a switch; the controller carries them out.</summary>
internal enum BackTurn
{
    None,

    /// <summary>The result screens: win particles off, then the main menu behind the loading screen.</summary>
    LeaveResult,

    /// <summary>Help is seen; a toss still to come is scheduled again; back to the game or its pause.</summary>
    CloseHelp,

    /// <summary>In play the pause screen opens; in a review the result screen comes back.</summary>
    PauseOrLeaveReview,

    /// <summary>The question whether to close the game.</summary>
    CloseQuestion,

    /// <summary>The message box's first button.</summary>
    FirstButton,

    /// <summary>Back to the game, un-paused at the moment of the switch.</summary>
    Resume,
}

/// <summary>Where back leads from one screen, and what goes with it; the empty route (no screen, no turn) leads nowhere.</summary>
internal readonly record struct BackRoute(
    Parda? To = null, bool ShowsHeader = false, bool SavesProfile = false, bool CameraToMenu = false, bool PauseWhenPaused = false,
    BackTurn Turn = BackTurn.None);

/// <summary>What the back key needs of the controller beside the screens.</summary>
internal interface IBackSteps
{
    /// <summary>Hides the on-screen keyboard when it is up; true when it was.</summary>
    bool HideKeyboard();

    bool GamePaused { get; }

    void SaveProfile();

    void CameraToMenu();

    void Take(BackTurn turn);
}

/// <summary>
/// What "back" means on each screen: the back key, every back button and close button come here. The on-screen
/// keyboard takes the press first; during a switch it is dropped, not queued.
/// </summary>
internal sealed class BackKey(ScreenSwitch screens, GameNameHeader header, IBackSteps steps)
{
    private static readonly BackRoute ToMainMenu = new(Parda.MainMenu, ShowsHeader: true);

    /// <summary>The route from each screen, by id.</summary>
    private static readonly BackRoute[] Routes = RoutesByScreen();

    public static BackRoute RouteFrom(Parda screen) => (uint)screen < (uint)Routes.Length ? Routes[(int)screen] : default;

    public void Press()
    {
        if (steps.HideKeyboard() || screens.Animating) return;

        var route = RouteFrom(screens.Current);
        if (route.Turn != BackTurn.None)
        {
            steps.Take(route.Turn);
            return;
        }

        if (route.To is not { } to) return;
        if (route.SavesProfile) steps.SaveProfile();
        if (route.PauseWhenPaused && steps.GamePaused)
        {
            screens.SwitchTo(Parda.Pause);
            return;
        }

        screens.SwitchTo(to);
        if (route.ShowsHeader) header.Show(true);
        if (route.CameraToMenu) steps.CameraToMenu();
    }

    private static BackRoute[] RoutesByScreen()
    {
        var r = new BackRoute[MainScript.T_SCREENS + 1];
        r[(int)Parda.About] = ToMainMenu;
        r[(int)Parda.Console] = ToMainMenu;
        r[(int)Parda.Customize] = ToMainMenu with { SavesProfile = true, CameraToMenu = true };
        r[(int)Parda.EnterName] = new(Parda.ModeTpSel, ShowsHeader: true);
        r[(int)Parda.GameOver] = new(Turn: BackTurn.LeaveResult);
        r[(int)Parda.GameOverSolo] = new(Turn: BackTurn.LeaveResult);
        r[(int)Parda.Help] = new(Turn: BackTurn.CloseHelp);
        r[(int)Parda.HighScores] = ToMainMenu;
        r[(int)Parda.InGame] = new(Turn: BackTurn.PauseOrLeaveReview);
        r[(int)Parda.MainMenu] = new(Turn: BackTurn.CloseQuestion);
        r[(int)Parda.MessageBox] = new(Turn: BackTurn.FirstButton);
        r[(int)Parda.ModeTpSel] = new(Parda.SvSlotSel);
        r[(int)Parda.Pause] = new(Turn: BackTurn.Resume);
        r[(int)Parda.RateGameMsg] = new(Parda.MainMenu);
        r[(int)Parda.Rules] = ToMainMenu with { PauseWhenPaused = true };
        r[(int)Parda.SelAvatar] = new(Parda.EnterName);
        r[(int)Parda.Settings] = ToMainMenu with { SavesProfile = true, PauseWhenPaused = true };
        r[(int)Parda.Stats] = ToMainMenu;
        r[(int)Parda.TutSel] = ToMainMenu;
        r[(int)Parda.SvSlotSel] = ToMainMenu;

        // A piece must be chosen (PromoteAsk), a lesson is left by its own buttons (Tutorial), and the loading
        // screen and the unused screens (Lobby, LoadingAd) have nowhere to go back to: their routes stay empty.
        return r;
    }
}
