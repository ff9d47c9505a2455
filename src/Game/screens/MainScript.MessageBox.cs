using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    public const string MSG_BOX_TEXT_PATH = "Canvas/A/MessageBox/Box/Message";
    public const string MSG_BOX_BTN_PATH = "Canvas/A/MessageBox/Box/Buttons/Btn";
    public const string CLOSE_GAME_QUESTION = "ARE YOU SURE YOU WANT TO CLOSE THE GAME?";

    private static readonly string[] OneButtonTexts = ["OK", ""];
    private static readonly string[] TwoButtonTexts = ["CANCEL", "YES"];

    private Text? msgBoxMsgText;
    private readonly SceneObject?[] msgBoxBtnObjs = new SceneObject?[2];
    private readonly Text?[] msgBoxBtnTexts = new Text?[2];
    private readonly Action?[] msgCBAction = new Action?[2];

    private void MsgBoxInit()
    {
        msgBoxMsgText = FindUI<Text>(MSG_BOX_TEXT_PATH);
        for (int i = 0; i < 2; i++)
        {
            string path = MSG_BOX_BTN_PATH + (i + 1);
            msgBoxBtnObjs[i] = FindUI(path);
            msgBoxBtnTexts[i] = FindUI<Text>(path + "/Text");
        }

        // The left button is the same as the back key, which also respects a running switch.
        OnClick(MSG_BOX_BTN_PATH + "1", BackButtonFunctions);
        OnClick(MSG_BOX_BTN_PATH + "2", () => MessageBoxOnClickBtn(1));
        pauseStatsText = FindUI<Text>(PAUSE_STATS_PATH);
    }

    /// <summary>Shows the box with one or two buttons; each button may carry an action.</summary>
    internal void MessageBoxShow(int btnCount, string msg, Action?[]? callbacks = null, string[]? btnsText = null)
    {
        if (msgBoxMsgText is not null) msgBoxMsgText.Content = msg;
        btnsText ??= btnCount == 1 ? OneButtonTexts : TwoButtonTexts;
        msgBoxBtnObjs[1]?.SetActive(false);
        for (int i = 0; i < btnCount && i < 2; i++)
        {
            msgBoxBtnObjs[i]?.SetActive(true);
            var label = msgBoxBtnTexts[i];
            if (label is not null && i < btnsText.Length) label.Content = btnsText[i];
        }

        msgCBAction[0] = callbacks is { Length: > 0 } ? callbacks[0] : null;
        msgCBAction[1] = callbacks is { Length: > 1 } ? callbacks[1] : null;
        SwitchScreen(Parda.MessageBox);
    }

    /// <summary>Returns to the screen the box was opened from; an action that switches itself wins.</summary>
    private void MessageBoxOnClickBtn(int id)
    {
        SwitchToPrevScreen();
        msgCBAction[id]?.Invoke();
    }

    /// <summary>Leaves the application: the host closes after this frame.</summary>
    private void CallbackCloseGame()
    {
        Scene.Loop.Quit();
    }
}
