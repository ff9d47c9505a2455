using TarnuChess.Game.Content;
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// A development view of one screen of the canvas over the 3D world, without the game's controller:
/// the world and the canvas are built as the game builds them, and only the named screen is shown
/// (or, for "Keyboard", the name entry screen with the keyboard up, and for "FirstLoading" the
/// start-up overlay). Nothing reacts to the screen's buttons except their hover and pressed looks.
/// </summary>
public static class ScreenPreview
{
    public const string SceneName = "ScreenPreview";

    private const string KeyboardView = "Keyboard", FirstLoadingView = "FirstLoading", SplashView = "Splash";

    // Menus show the game's name above them, as the screen machine does; the game's own screens do not.
    private static readonly HashSet<string> WithHeader = ["MainMenu", "SvSlotSel", "ModeTpSel", "Loading", "Lobby", "LoadingAd"];

    // Screens over a game in progress see the board from the player's seat.
    private static readonly HashSet<string> InGameViews = ["InGame", "Pause", "PromoteAsk", "Help", "GameOver", "GameOverSolo", "Tutorial"];

    public static void Start(GameLoop loop, string screen)
    {
        var content = new ContentLibrary();
        loop.RegisterScene(SceneName, scene => Build(scene, content, screen));
        loop.LoadScene(SceneName);
    }

    private static IEnumerable<float> Build(Scene scene, ContentLibrary content, string screen)
    {
        if (screen == SplashView)
        {
            CanvasBuilder.BuildSplash(scene, content);
            SetAlpha(scene, Logo.BLACK_FADE_PATH, 0f);
            SetAlpha(scene, Logo.LOGO_PATH, 1f);
            var bar = scene.Find(Logo.PROGRESS_PATH)?.GetComponent<Image>();
            if (bar is not null) bar.FillAmount = 0.6f;
            yield break;
        }

        foreach (float p in WorldBuilder.Build(scene, content)) yield return p * 0.5f;
        foreach (float p in CanvasBuilder.Build(scene, content)) yield return 0.5f + p * 0.5f;

        string shown = screen == KeyboardView ? "EnterName" : screen;
        var screens = scene.Find(CanvasBuilder.RootName + "/" + CanvasBuilder.ScreensName)!;
        for (int i = 0; i < screens.ChildCount; i++)
        {
            var c = screens.GetChild(i);
            bool isScreen = CanvasBuilder.ScreenNames.Contains(c.Name);
            if (isScreen) c.SetActive(c.Name == shown);
        }
        scene.Find(MainScript.KEYBOARD_PATH)?.SetActive(screen == KeyboardView);
        scene.Find(MainScript.GAME_NAME_PATH)?.SetActive(WithHeader.Contains(shown));
        scene.Find(CanvasBuilder.FirstLoadingName)?.SetActive(screen == FirstLoadingView);
        SetAlpha(scene, MainScript.FIRST_LOADING_NAME_PATH, 1f);
        var message = scene.Find(MainScript.MSG_BOX_TEXT_PATH)?.GetComponent<Text>();
        if (message is not null) message.Content = MainScript.CLOSE_GAME_QUESTION;
        var rate = scene.Find(MainScript.RATE_MSG_PATH)?.GetComponent<Text>();
        if (rate is not null) rate.Content = MainScript.RATE_GAME_MESSAGE;
        if (InGameViews.Contains(shown)) PlaceCameraAtPlay(scene);
        MainScript.RestScreens(headerShown: true);
    }

    private static void PlaceCameraAtPlay(Scene scene)
    {
        var rig = scene.Find(MainScript.CamRigNames[(int)CAM_MODE.NORMAL]);
        var cam = scene.Find(MainScript.CAMERA_PATH);
        if (rig is null || cam is null) return;
        cam.SetPose(rig.Position - rig.Forward * MainScript.CAM_DIST_DEFAULT, rig.Rotation);
    }

    private static void SetAlpha(Scene scene, string path, float alpha)
    {
        var g = scene.Find(path)?.GetComponent<CanvasGroup>();
        if (g is not null) g.Alpha = alpha;
    }
}
