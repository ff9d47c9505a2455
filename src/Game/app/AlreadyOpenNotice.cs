using TarnuChess.Game.Content;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// What a second copy of the game shows when another already plays on the same data folder: the game's own
/// message box, saying so, whose OK (or the back key) quits. It reads and writes nothing in the folder, so the
/// copy that holds it keeps the only say over the profile.
/// </summary>
public sealed class AlreadyOpenNotice : Behaviour
{
    public const string MESSAGE = "VELDRA IS ALREADY OPEN WITH THIS PROFILE.\nPLAY ON IN THE WINDOW THAT IS OPEN.";
    public const string MESSAGE_BOX_PATH = MainScript.SCREENS_PATH + "MessageBox";

    protected override void Start()
    {
        var screens = Scene.Find(CanvasBuilder.RootName + "/" + CanvasBuilder.ScreensName);
        for (int i = 0; screens is not null && i < screens.ChildCount; i++)
        {
            var child = screens.GetChild(i);
            child.SetActive(child.Name == "MessageBox");
        }

        Scene.Find(CanvasBuilder.FirstLoadingName)?.SetActive(false);
        var message = Scene.Find(MainScript.MSG_BOX_TEXT_PATH)?.GetComponent<Text>();
        if (message is not null) message.Content = MESSAGE;
        var ok = Scene.Find(MainScript.MSG_BOX_BTN_PATH + "1");
        var label = Scene.Find(MainScript.MSG_BOX_BTN_PATH + "1/Text")?.GetComponent<Text>();
        if (label is not null) label.Content = "OK";
        Scene.Find(MainScript.MSG_BOX_BTN_PATH + "2")?.SetActive(false);
        ok?.GetComponent<Button>()?.Click.AddListener(Leave);

        MainScript.RestScreens(headerShown: false);
        TGUtils.DebugLog("another copy of the game holds the data folder; this one only says so", LogType.Error);
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) Leave();
    }

    private void Leave()
    {
        Scene.Loop.Quit();
    }
}
