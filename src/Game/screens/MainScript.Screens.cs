using System.Collections;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    public const string CANVAS_PATH = "Canvas";
    public const string SCREENS_PATH = "Canvas/A/";
    public const string GAME_NAME_PATH = "Canvas/A/GameName";
    public const int T_SCREENS = 25;

    /// <summary>Smoothing of the switch and header values, in real seconds.</summary>
    public const float MENU_SMOOTH_TIME = 0.15f;

    /// <summary>Menus hold still this long after the scene is loaded, so the first frames stay calm.</summary>
    public const float MENU_SETTLE_TIME = 0.5f;

    /// <summary>The out phase ends this close to 1; the in phase this close to 0.</summary>
    public const float SWITCH_OUT_DONE = 0.05f;
    public const float SWITCH_IN_DONE = 0.003f;

    public const float GAME_NAME_HIDE_DONE = 0.05f;

    /// <summary>Real seconds the loading screen stands before its action runs.</summary>
    public const float LOADING_TIME = 1.5f;

    /// <summary>Help opens by itself at the start of a game only during the first few start-ups.</summary>
    public const int HELP_OFFER_STARTS = 4;

    public const float TOSS_AGAIN_DELAY = 1f;

    private readonly ScreenSwitch screens = new();
    private readonly GameNameHeader header = new();

    // Whether a new game opens the help screen first.
    private bool showHelpScreen = true;

    private RoutineHandle loadingRoutine;

    /// <summary>The screen shown; during a switch, the one being left until the swap.</summary>
    public Parda curScreen => screens.curScreen;

    /// <summary>The screen that was current when the last switch was asked for.</summary>
    public Parda prevScreen => screens.prevScreen;

    /// <summary>The screen a switch under way goes to; <see cref="Parda.Null"/> when none is pending.</summary>
    public Parda scrnToGoAfterAnim => screens.scrnToGoAfterAnim;

    /// <summary>Where the switch value heads: 1 in the out phase, 0 in the in phase and at rest.</summary>
    public float btnAnimTarget => screens.btnAnimTarget;

    /// <summary>A switch or an after-switch action is asked for or still animating.</summary>
    public bool ScreenSwitchUnderway => screens.Underway;

    /// <summary>Where the header heads: 0 shown, 1 hidden.</summary>
    public float gameNameTargetPos => header.gameNameTargetPos;

    /// <summary>The header's object is switched off, having slid all but out.</summary>
    public bool bGameNameHidden => header.bGameNameHidden;

    /// <summary>A new game opens the help screen first.</summary>
    public bool HelpOffered => showHelpScreen;

    /// <summary>Help has been seen, or the player is past the first start-ups: games no longer open it.</summary>
    public void HelpSeen() => showHelpScreen = false;

    /// <summary>Offers help again as a fresh start does, for cases that share one run.</summary>
    internal void OfferHelpAgain() => showHelpScreen = true;

    /// <summary>Finds the header and the screens and leaves only the main menu shown. Runs after every
    /// other initialiser, because objects inside a hidden screen are no longer looked up.</summary>
    public void MenuSystemInit()
    {
        header.gameNameObj = FindUI(GAME_NAME_PATH);
        screens.TakeScreens(i => FindUI(SCREENS_PATH + (Parda)i));
        if (strtGino > HELP_OFFER_STARTS) HelpSeen();
    }

    public void SwitchScreen(Parda t) => screens.SwitchTo(t);

    public void SwitchToPrevScreen() => screens.SwitchBack();

    /// <summary>Runs the out phase and calls <paramref name="a"/> at its end; the last action asked for wins.</summary>
    public void DoThisAfterAnim(Action a) => screens.AfterOut(a);

    public void GameNameShow(bool v) => header.Show(v);

    public void MenuSystemUpdate()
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
    public void BackButtonFunctions()
    {
        if (KeyboardBackKey()) return;
        if (bAnimateGui) return;

        switch (curScreen)
        {
            case Parda.About:
            case Parda.Console:
            case Parda.HighScores:
            case Parda.Stats:
            case Parda.TutSel:
            case Parda.SvSlotSel:
                BackToMainMenu();
                break;
            case Parda.Customize:
                SaveProfile();
                BackToMainMenu();
                CameraSwitchMode(CAM_MODE.MAIN_MENU);
                break;
            case Parda.EnterName:
                SwitchScreen(Parda.ModeTpSel);
                GameNameShow(true);
                break;
            case Parda.GameOver:
            case Parda.GameOverSolo:
                GMKhatamPartcHaalat(false);
                QuitToMMWithLoading();
                break;
            case Parda.Help:
                HelpSeen();
                if (!bTossDone) TossAgainAfterHelp();
                SwitchScreen(bGamePaused ? Parda.Pause : Parda.InGame);
                break;
            case Parda.InGame:
                if (bReviewBoard)
                {
                    match.LeaveReview();
                    EndReview();
                    SwitchScreen(Parda.GameOver);
                    DhundlaKarDo(true);
                    GMKhatamPartcHaalat(true);
                }
                else
                {
                    PauseGameFunction();
                }

                break;
            case Parda.MainMenu:
                MessageBoxShow(2, CLOSE_GAME_QUESTION, [null, CallbackCloseGame]);
                break;
            case Parda.MessageBox:
                MessageBoxOnClickBtn(0);
                break;
            case Parda.ModeTpSel:
                SwitchScreen(Parda.SvSlotSel);
                break;
            case Parda.Pause:
                SwitchScreen(Parda.InGame);
                DhundlaKarDo(false);
                DoThisAfterAnim(PauseUnpauseGame);
                break;
            case Parda.RateGameMsg:
                SwitchScreen(Parda.MainMenu);
                break;
            case Parda.Settings:
                SaveProfile();
                BackFromPauseOrMenu();
                break;
            case Parda.Rules:
                BackFromPauseOrMenu();
                break;
            case Parda.SelAvatar:
                SwitchScreen(Parda.EnterName);
                break;

            // A piece must be chosen, a lesson is left by its own buttons, and the loading screen
            // and the unused screens have nowhere to go back to.
            case Parda.PromoteAsk:
            case Parda.Tutorial:
            case Parda.Loading:
            case Parda.Lobby:
            case Parda.LoadingAd:
            case Parda.Null:
                break;
        }
    }

    private void BackToMainMenu()
    {
        SwitchScreen(Parda.MainMenu);
        GameNameShow(true);
    }

    private void BackFromPauseOrMenu()
    {
        if (bGamePaused)
        {
            SwitchScreen(Parda.Pause);
        }
        else
        {
            BackToMainMenu();
        }
    }

    /// <summary>Shows the loading screen for a moment of real time, then runs <paramref name="a"/>. A second
    /// call while one is showing drops the first action.</summary>
    public void DoLoadingThen(Action a)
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
    public void QuitToMMWithLoading() => DoLoadingThen(() => QuitToMainMenu(false));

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

    /// <summary>
    /// The animated switch between screens: an out phase, the swap at its top, then an in phase, with an
    /// action that may run at the moment the out phase ends. The switch value and the busy flag are shared
    /// with the presentation (<see cref="btnAnimValue"/>, <see cref="bAnimateGui"/>), so they stay the controller's.
    /// </summary>
    private sealed class ScreenSwitch
    {
        public readonly SceneObject?[] screensObjArray = new SceneObject?[T_SCREENS];
        public Parda curScreen = Parda.MainMenu;
        public Parda prevScreen = Parda.MainMenu;
        public Parda scrnToGoAfterAnim = Parda.Null;
        public float btnAnimTarget;
        public float btnAnimVel;
        public Action? whatToDoAfterMenuAnim;

        public bool Underway => bAnimateGui || scrnToGoAfterAnim != Parda.Null || whatToDoAfterMenuAnim is not null;

        /// <summary>Takes each screen's object by its id and leaves only the main menu shown.</summary>
        public void TakeScreens(Func<int, SceneObject?> find)
        {
            curScreen = prevScreen = Parda.MainMenu;
            for (int i = 0; i < T_SCREENS; i++)
            {
                var o = find(i);
                screensObjArray[i] = o;
                if ((Parda)i != Parda.MainMenu) o?.SetActive(false);
            }
        }

        public void SwitchTo(Parda t)
        {
            BeginOut();
            scrnToGoAfterAnim = t;
            prevScreen = curScreen;
        }

        public void SwitchBack()
        {
            BeginOut();
            scrnToGoAfterAnim = prevScreen;
        }

        public void AfterOut(Action a)
        {
            BeginOut();
            whatToDoAfterMenuAnim = a;
        }

        // A value resting at exactly 1 is a finished action-only request: the next one starts a fresh out phase.
        private void BeginOut()
        {
            if (btnAnimValue == 1f) btnAnimValue = 0f;
            btnAnimTarget = 1f;
        }

        public void Step(float dt)
        {
            float threshold = btnAnimTarget == 1f ? SWITCH_OUT_DONE : SWITCH_IN_DONE;
            if (MathF.Abs(btnAnimValue - btnAnimTarget) >= threshold)
            {
                bAnimateGui = true;
                btnAnimValue = Spring.Step(btnAnimValue, btnAnimTarget, ref btnAnimVel, MENU_SMOOTH_TIME, dt);
            }
            else if (btnAnimValue != btnAnimTarget)
            {
                bAnimateGui = false;
                btnAnimValue = btnAnimTarget;
                if (whatToDoAfterMenuAnim is { } action)
                {
                    whatToDoAfterMenuAnim = null;
                    action();
                }

                if (scrnToGoAfterAnim != Parda.Null)
                {
                    screensObjArray[(int)curScreen]?.SetActive(false);
                    btnAnimTarget = 0f;
                    curScreen = scrnToGoAfterAnim;
                    screensObjArray[(int)curScreen]?.SetActive(true);
                }

                scrnToGoAfterAnim = Parda.Null;
            }
        }
    }

    /// <summary>
    /// The game-name header over the menus. It slides on its own value (<see cref="gameNamePos"/>, shared with
    /// the presentation); its object goes away only once the value has all but reached hidden, and comes back at once.
    /// </summary>
    private sealed class GameNameHeader
    {
        public SceneObject? gameNameObj;
        public float gameNameTargetPos;
        public float gameNameVel;
        public bool bGameNameHidden;

        public void Show(bool v) => gameNameTargetPos = v ? 0f : 1f;

        public void Step(float dt)
        {
            if (!bGameNameHidden) gameNamePos = Spring.Step(gameNamePos, gameNameTargetPos, ref gameNameVel, MENU_SMOOTH_TIME, dt);
            if (gameNameTargetPos == 1f && 1f - gameNamePos < GAME_NAME_HIDE_DONE)
            {
                if (!bGameNameHidden)
                {
                    gameNameObj?.SetActive(false);
                    bGameNameHidden = true;
                }
            }
            else if (bGameNameHidden)
            {
                gameNameObj?.SetActive(true);
                bGameNameHidden = false;
            }
        }
    }
}
