using System.Collections;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript : IBackSteps
{
    private const string CANVAS_PATH = "Canvas";
    public const string SCREENS_PATH = "Canvas/A/";
    public const string GAME_NAME_PATH = "Canvas/A/GameName";
    public const int T_SCREENS = 25;

    /// <summary>Menus hold still this long after the scene is loaded, so the first frames stay calm.</summary>
    private const float MENU_SETTLE_TIME = 0.5f;

    /// <summary>The header's object goes away once its value is this close to hidden.</summary>
    internal const float GAME_NAME_HIDE_DONE = GameNameHeader.HIDE_DONE;

    /// <summary>Real seconds the loading screen stands before its action runs.</summary>
    internal const float LOADING_TIME = 1.5f;

    /// <summary>Help opens by itself at the start of a game only during the first few start-ups.</summary>
    private const int HELP_OFFER_STARTS = 4;

    private const float TOSS_AGAIN_DELAY = 1f;

    // The switch and the header are the run's: the presentation reads their values without a controller.
    private static ScreenSwitch screens => Run.Screens;
    private static GameNameHeader header => Run.Header;

    private BackKey? backKey;

    // Whether a new game opens the help screen first.
    private bool showHelpScreen = true;

    private RoutineHandle loadingRoutine;

    /// <summary>The screen shown; during a switch, the one being left until the swap.</summary>
    internal Parda curScreen => screens.Current;

    /// <summary>The screen that was current when the last switch was asked for.</summary>
    internal Parda prevScreen => screens.Previous;

    /// <summary>The screen a switch under way goes to; <see cref="Parda.Null"/> when none is pending.</summary>
    internal Parda scrnToGoAfterAnim => screens.Pending;

    /// <summary>Where the switch value heads: 1 in the out phase, 0 in the in phase and at rest.</summary>
    internal float btnAnimTarget => screens.Target;

    /// <summary>A switch or an after-switch action is asked for or still animating.</summary>
    internal bool ScreenSwitchUnderway => screens.Underway;

    /// <summary>Where the header heads: 0 shown, 1 hidden.</summary>
    internal float gameNameTargetPos => header.Target;

    /// <summary>The header's object is switched off, having slid all but out.</summary>
    internal bool bGameNameHidden => header.Hidden;

    /// <summary>A new game opens the help screen first.</summary>
    internal bool HelpOffered => showHelpScreen;

    /// <summary>Help has been seen, or the player is past the first start-ups: games no longer open it.</summary>
    internal void HelpSeen() => showHelpScreen = false;

    /// <summary>Offers help again as a fresh start does, for cases that share one run.</summary>
    internal void OfferHelpAgain() => showHelpScreen = true;

    /// <summary>Finds the header and the screens and leaves only the main menu shown. Runs after every
    /// other initialiser, because objects inside a hidden screen are no longer looked up.</summary>
    private void MenuSystemInit()
    {
        header.TakeObject(FindUI(GAME_NAME_PATH));
        screens.TakeScreens(p => FindUI(SCREENS_PATH + p));
        if (strtGino > HELP_OFFER_STARTS) HelpSeen();
    }

    public void SwitchScreen(Parda t) => screens.SwitchTo(t);

    internal void SwitchToPrevScreen() => screens.SwitchBack();

    /// <summary>Runs the out phase and calls <paramref name="a"/> at its end; the last action asked for wins.</summary>
    internal void DoThisAfterAnim(Action a) => screens.AfterOut(a);

    public void GameNameShow(bool v) => header.Show(v);

    private void MenuSystemUpdate()
    {
        if (Clock.TimeSinceSceneLoad > MENU_SETTLE_TIME)
        {
            float dt = Clock.RealDeltaTime;
            header.Step(dt);
            screens.Step(dt);
        }

        if (curScreen == Parda.EnterName && (Input.PointerDown || AnyTouchBegan()))
        {
            gopErrorObj?.SetActive(false);
        }

        if (curScreen == Parda.EnterName) NameHintsUpdate();

        if (Input.GetKeyUp(Key.Escape) && !MoveFieldTakesEscape()) BackButtonFunctions();
    }

    private bool AnyTouchBegan()
    {
        foreach (var t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Began) return true;
        }

        return false;
    }

    /// <summary>What "back" means on each screen; the back key, every back button and close button call it.</summary>
    public void BackButtonFunctions() => (backKey ??= new BackKey(screens, header, this)).Press();

    bool IBackSteps.HideKeyboard() => KeyboardBackKey();

    bool IBackSteps.GamePaused => bGamePaused;

    void IBackSteps.SaveProfile() => SaveProfile();

    void IBackSteps.CameraToMenu() => CameraSwitchMode(CAM_MODE.MAIN_MENU);

    void IBackSteps.Take(BackTurn turn)
    {
        switch (turn)
        {
            case BackTurn.LeaveResult:
                GMKhatamPartcHaalat(false);
                QuitToMMWithLoading();
                break;
            case BackTurn.CloseHelp:
                HelpSeen();
                if (!bTossDone) TossAgainAfterHelp();
                SwitchScreen(bGamePaused ? Parda.Pause : Parda.InGame);
                break;
            case BackTurn.PauseOrLeaveReview when bReviewBoard:
                match.LeaveReview();
                EndReview();
                SwitchScreen(Parda.GameOver);
                DhundlaKarDo(true);
                GMKhatamPartcHaalat(true);
                break;
            case BackTurn.PauseOrLeaveReview:
                PauseGameFunction();
                break;
            case BackTurn.CloseQuestion:
                MessageBoxShow(2, CLOSE_GAME_QUESTION, [null, CallbackCloseGame]);
                break;
            case BackTurn.FirstButton:
                MessageBoxOnClickBtn(0);
                break;
            case BackTurn.Resume:
                SwitchScreen(Parda.InGame);
                DhundlaKarDo(false);
                DoThisAfterAnim(PauseUnpauseGame);
                break;
        }
    }

    private void BackToMainMenu()
    {
        SwitchScreen(Parda.MainMenu);
        GameNameShow(true);
    }

    /// <summary>Shows the loading screen for a moment of real time, then runs <paramref name="a"/>. A second
    /// call while one is showing drops the first action.</summary>
    internal void DoLoadingThen(Action a)
    {
        if (Scene.Loop.Routines.IsRunning(loadingRoutine)) StopRoutine(loadingRoutine);
        loadingRoutine = StartRoutine(LoadingThen(a));
    }

    private IEnumerator LoadingThen(Action a)
    {
        SwitchScreen(Parda.Loading);
        yield return Wait.RealSeconds(LOADING_TIME);
        a();
    }

    /// <summary>Back to the main menu behind the loading screen, as leaving a finished game does.</summary>
    internal void QuitToMMWithLoading() => DoLoadingThen(() => QuitToMainMenu(false));

    /// <summary>Finds a scene object the screens rely on; a missing one is logged and skipped.</summary>
    private SceneObject? FindUI(string path)
    {
        var o = Scene.Find(path);
        if (o is null) TGUtils.DebugLog("scene object not found: " + path, LogType.Error);
        return o;
    }

    private T? FindUI<T>(string path)
        where T : class
    {
        var o = FindUI(path);
        if (o is null) return null;
        var c = o.GetComponent<T>();
        if (c is null) TGUtils.DebugLog(path + " has no " + typeof(T).Name, LogType.Error);
        return c;
    }

    /// <summary>Wires a button's click; a missing button is logged.</summary>
    private void OnClick(string path, Action a) => FindUI<Button>(path)?.Click.AddListener(a);
}
