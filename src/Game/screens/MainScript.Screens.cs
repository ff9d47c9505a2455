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

    public readonly SceneObject?[] screensObjArray = new SceneObject?[T_SCREENS];
    public Parda curScreen = Parda.MainMenu;
    public Parda prevScreen = Parda.MainMenu;
    public Parda scrnToGoAfterAnim = Parda.Null;
    public float btnAnimTarget;
    public float btnAnimVel;
    public Action? whatToDoAfterMenuAnim;

    public SceneObject? gameNameObj;
    public float gameNameTargetPos;
    public float gameNameVel;
    public bool bGameNameHidden;

    public bool showHelpScreen = true;

    private RoutineHandle loadingRoutine;

    /// <summary>The set-up screen's name-error markers, found by the set-up screen's initialiser.</summary>
    public SceneObject?[] gopPlayerErrObjs = new SceneObject?[2];

    /// <summary>Finds the header and the screens and leaves only the main menu shown. Runs after every
    /// other initialiser, because objects inside a hidden screen are no longer looked up.</summary>
    public void MenuSystemInit()
    {
        gameNameObj = FindUI(GAME_NAME_PATH);
        curScreen = prevScreen = Parda.MainMenu;
        for (int i = 0; i < T_SCREENS; i++)
        {
            var id = (Parda)i;
            var o = FindUI(SCREENS_PATH + id);
            screensObjArray[i] = o;
            if (id != Parda.MainMenu) o?.SetActive(false);
        }

        if (strtGino > HELP_OFFER_STARTS) showHelpScreen = false;
    }

    public void SwitchScreen(Parda t)
    {
        BeginMenuAnim();
        scrnToGoAfterAnim = t;
        prevScreen = curScreen;
    }

    public void SwitchToPrevScreen()
    {
        BeginMenuAnim();
        scrnToGoAfterAnim = prevScreen;
    }

    /// <summary>Runs the out phase and calls <paramref name="a"/> at its end; the last action asked for wins.</summary>
    public void DoThisAfterAnim(Action a)
    {
        BeginMenuAnim();
        whatToDoAfterMenuAnim = a;
    }

    // A value resting at exactly 1 is a finished action-only request: the next one starts a fresh out phase.
    private static void ResetRestingAnimValue()
    {
        if (btnAnimValue == 1f) btnAnimValue = 0f;
    }

    private void BeginMenuAnim()
    {
        ResetRestingAnimValue();
        btnAnimTarget = 1f;
    }

    public void GameNameShow(bool v) => gameNameTargetPos = v ? 0f : 1f;

    public void MenuSystemUpdate()
    {
        if (Clock.TimeSinceSceneLoad > MENU_SETTLE_TIME)
        {
            float dt = Clock.RealDeltaTime;
            GameNameUpdate(dt);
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

    private void GameNameUpdate(float dt)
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
                showHelpScreen = false;
                if (!bTossDone) TossAgainAfterHelp();
                SwitchScreen(bGamePaused ? Parda.Pause : Parda.InGame);
                break;
            case Parda.InGame:
                if (bReviewBoard)
                {
                    bReviewBoard = false;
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
}
