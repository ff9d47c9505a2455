using TarnuChess.Game.Content;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The display over the board during play: the side buttons, the status line, the player panels,
// and the buttons of the promotion chooser, the pause screen and the help screen.
public partial class MainScript
{
    internal const string IG_UNDO_BTN_PATH = "Canvas/A/InGame/LSB/UndoMoveBtn/Btn";
    internal const string IG_PAUSE_BTN_PATH = "Canvas/A/InGame/LSB/PauseBtn/Pause";
    private const string IG_BACK_BTN_PATH = "Canvas/A/InGame/LSB/PauseBtn/Back";
    internal const string IG_CAMERA_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/Btn";
    internal const string IG_CAM_2D3D_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn";
    private const string IG_CAM_LOCK_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/LockedBtn";
    internal const string IG_BLINKING_TEXT_PATH = "Canvas/A/InGame/BlinkingText";
    private const string IG_SCORE_DISPLAY_PATH = "Canvas/A/InGame/GuiScoreDisplay";
    internal const string IG_TURN_SWITCH_FADE_PATH = "Canvas/A/InGame/TurnSwitchFade";
    internal const string IG_PLAYERS_PARENT_PATH = "Canvas/A/InGame/PlayersParent";
    private const string IG_TURN_INDICATOR_PATH = "Canvas/A/InGame/PlayersParent/P1/ScaleParent/Avatar/TurnIndicator";
    internal const string PROMOTE_ASK_PATH = "Canvas/A/PromoteAsk/A/";
    internal const string PAUSE_BTNS_PATH = "Canvas/A/Pause/B/";
    internal const string PAUSE_RULES_BTN_PATH = "Canvas/A/Pause/RulesBtn";
    internal const string PAUSE_HELP_BTN_PATH = "Canvas/A/Pause/HelpBtn";
    internal const string HELP_BACK_BTN_PATH = "Canvas/A/Help/BackBtn";
    internal const string HELP_PAGE_PATH = "Canvas/A/Help/Panel/Page";
    internal const string HELP_TAB_BTN_PATH = "Canvas/A/Help/Panel/TabGroup/TabBtn";
    private const string HELP_SEL_TAB_ARROW_PATH = "Canvas/A/Help/Panel/TabGroup/TabBtn0/SelectedArrow";

    /// <summary>Game seconds the status line takes to fade once the computer's piece sets off.</summary>
    internal const float BLINKING_TEXT_FADE_TIME = 0.3f;

    /// <summary>At most this many moves may be taken back before another is played.</summary>
    private const int MX_UNDO_ALLOWED = 2;

    private static readonly string[] PromoteButtons = ["Queen", "Rook", "Bishop", "Knight"];

    private SceneObject? igUndoMoveBtnObj;
    private SceneObject? igPauseBtnObj;
    private SceneObject? igBackBtnObj;
    private Text? igBlinkingTextText;
    private Text? igScoreDisplayText;
    private CanvasGroup? igTurnSwitchFadeCG;
    private SceneObject? igPlayersParent;
    private SceneObject? igPlayerTurnIndicator;
    private Image? igPlayerTurnIndicImg;
    private readonly Text?[] igPlayerNameTexts = new Text?[2];
    private readonly Text?[] igPlayerScoreTexts = new Text?[2];
    private readonly Image?[] igPlayerAvatarImgs = new Image?[2];

    /// <summary>Finds the in-game display and wires its buttons and those of the screens it opens.</summary>
    private void InGameUIInit()
    {
        igUndoMoveBtnObj = FindUI(IG_UNDO_BTN_PATH);
        igPauseBtnObj = FindUI(IG_PAUSE_BTN_PATH);
        igBackBtnObj = FindUI(IG_BACK_BTN_PATH);
        igBlinkingTextText = FindUI<Text>(IG_BLINKING_TEXT_PATH);
        igScoreDisplayText = FindUI<Text>(IG_SCORE_DISPLAY_PATH);
        igTurnSwitchFadeCG = FindUI<CanvasGroup>(IG_TURN_SWITCH_FADE_PATH);
        igPlayersParent = FindUI(IG_PLAYERS_PARENT_PATH);
        igPlayerTurnIndicator = FindUI(IG_TURN_INDICATOR_PATH);
        igPlayerTurnIndicImg = igPlayerTurnIndicator?.GetComponent<Image>();
        for (int i = 0; i < 2; i++)
        {
            string panel = IG_PLAYERS_PARENT_PATH + "/P" + (i + 1) + "/ScaleParent";
            playerPanels.Find(i, FindUI(panel));
            igPlayerNameTexts[i] = FindUI<Text>(panel + "/Name");
            igPlayerScoreTexts[i] = FindUI<Text>(panel + "/Score");
            igPlayerAvatarImgs[i] = FindUI<Image>(panel + "/Avatar");
        }

        OnClick(IG_UNDO_BTN_PATH, () => UndoMoveFunc());
        var camBtn = FindUI<Button>(IG_CAMERA_BTN_PATH);
        if (camBtn is not null)
        {
            camBtn.Click.AddListener(() =>
            {
                if (doNormalCameraBtnAction) OnClickCameraBtn();
            });
            camBtn.PointerDown.AddListener(() => CameraBtnOnPointerDown());
            camBtn.PointerUp.AddListener(() => CameraBtnOnPointerUp());
        }

        OnClick(IG_CAM_2D3D_BTN_PATH, () => OnClickCamera2D3DBtn());
        OnClick(IG_CAM_LOCK_BTN_PATH, () => OnClickCameraLockedBtn());
        OnClick(IG_PAUSE_BTN_PATH, BackButtonFunctions);
        OnClick(IG_BACK_BTN_PATH, BackButtonFunctions);

        for (int i = 0; i < PromoteButtons.Length; i++)
        {
            int choice = i;
            OnClick(PROMOTE_ASK_PATH + PromoteButtons[i], () => OnPromoteAskChoosen(choice));
        }

        OnClick(PAUSE_BTNS_PATH + "ResumeBtn", BackButtonFunctions);
        OnClick(PAUSE_BTNS_PATH + "RestartBtn", () => MessageBoxShow(2, RESTART_QUESTION, [null, CallbackRestart]));
        OnClick(PAUSE_BTNS_PATH + "SettingsBtn", GoToSettings);
        OnClick(PAUSE_BTNS_PATH + "QuitBtn", () => MessageBoxShow(2, QUIT_QUESTION, [null, CallbackQuit]));
        OnClick(PAUSE_RULES_BTN_PATH, () => SwitchScreen(Parda.Rules));
        OnClick(PAUSE_HELP_BTN_PATH, () => SwitchScreen(Parda.Help));
        OnClick(HELP_BACK_BTN_PATH, BackButtonFunctions);
        HelpPagesInit();

        igTurnSwitchFadeCG?.Owner.SetActive(false);
        igBlinkingTextText?.Owner.SetActive(false);
        igScoreDisplayText?.Owner.SetActive(false);
    }

    /// <summary>The display as every game starts: no undo yet, pause not back, nothing covering the board.</summary>
    private void InGameDisplayForNewGame()
    {
        UndoBtnHide();
        igPauseBtnObj?.SetActive(true);
        igBackBtnObj?.SetActive(false);
        igTurnSwitchFadeCG?.Owner.SetActive(false);
        HideBlinkingText();
        NotifDisable();
        NotifBtnDisable();
        IGCamBtnsCloseNow();
    }

    // The help's two pages, playing with the mouse and the keys, chosen by tabs as the rules' pages are.
    private readonly SceneObject?[] helpPages = new SceneObject?[CanvasBuilder.HelpPageCount];
    private readonly SceneObject?[] helpTabs = new SceneObject?[CanvasBuilder.HelpPageCount];
    private SceneObject? helpTabMarker;

    /// <summary>The help page shown; kept for the run, like the rules' page.</summary>
    private int HelpPage { get; set; }

    private void HelpPagesInit()
    {
        WireTabPages(HELP_PAGE_PATH, HELP_TAB_BTN_PATH, helpPages, helpTabs, SwitchHelpPage);
        helpTabMarker = FindUI(HELP_SEL_TAB_ARROW_PATH);
        SwitchHelpPage(0);
    }

    internal void SwitchHelpPage(int page)
    {
        if (page < 0 || page >= CanvasBuilder.HelpPageCount) return;
        HelpPage = page;
        for (int i = 0; i < helpPages.Length; i++) helpPages[i]?.SetActive(i == page);
        MoveTabMarker(helpTabMarker, helpTabs[page]);
    }

    /// <summary>Shows the undo button when a move may be taken back now; never hides it.</summary>
    private void UndoBtnIGState()
    {
        if (modeType == MODE_TYPE.ONLINE) return;
        if (undoDoneCounter >= MX_UNDO_ALLOWED || !waitingHumanForMove || !saveData.udOn) return;
        if (prevMoveCaptureOrNot.Length == 0) return;
        igUndoMoveBtnObj?.SetActive(true);
    }

    private void UndoBtnHide() => igUndoMoveBtnObj?.SetActive(false);

    /// <summary>Shows the status line with <paramref name="val"/>.</summary>
    internal void ShowBlinkingText(string val)
    {
        if (igBlinkingTextText is null) return;
        igBlinkingTextText.Content = val;
        Blinker?.CancelFade();
        igBlinkingTextText.Owner.SetActive(true);
    }

    private void HideBlinkingText()
    {
        Blinker?.CancelFade();
        igBlinkingTextText?.Owner.SetActive(false);
    }

    /// <summary>Lets the status line fade away instead of vanishing, as the computer's piece sets off.</summary>
    private void FadeOutBlinkingText() => Blinker?.FadeOut(BLINKING_TEXT_FADE_TIME);

    private UIBlinkingText? Blinker => igBlinkingTextText?.Owner.GetComponent<UIBlinkingText>();

    /// <summary>The restart question's yes: a new game of the same kind in the same slot.</summary>
    internal void CallbackRestart() => StartNewGame(saveData.cSlt, false, true);
}
