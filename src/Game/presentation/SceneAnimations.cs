using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// Puts the small animation components on the scene objects that carry them: the status line blinks, a
/// selected tab's marker unfolds whenever its screen shows, the main menu's play button and the lesson
/// hint breathe, the winner's glow pulses, the finished-lessons trophy rocks and the rating stars float.
/// Every movement is small and slow, so nothing competes with the board.
/// </summary>
public static class SceneAnimations
{
    public const string BLINKING_TEXT_PATH = "Canvas/A/InGame/BlinkingText";
    public const string PLAY_BUTTON_PATH = "Canvas/A/MainMenu/B/A/StartGameBtn";
    public const string WINNER_GLOW_PATH = "Canvas/A/GameOver/BG/G/0/WinG/Glow";
    public const string LESSONS_TROPHY_PATH = "Canvas/A/Tutorial/Completed/Trophy";
    public const string RATING_STARS_PATH = "Canvas/A/RateGameMsg/Box/Stars";
    public const string TAP_HINT_PATH = "SQToTapIndic";
    public const string SELECTED_TAB_MARKER = "SelectedArrow";

    /// <summary>Screens whose tab rows have a selected-tab marker.</summary>
    public static readonly string[] TabbedScreens = ["Canvas/A/Settings", "Canvas/A/Rules", "Canvas/A/Help"];

    // The play button swells by 2.5 % about once every two and a half seconds.
    private const float PLAY_PULSE = 0.025f;
    private const float PLAY_PULSE_SPEED = 2.5f;

    // The trophy rocks by 6 degrees either way.
    private const float TROPHY_ROCK = 6f;
    private const float TROPHY_ROCK_SPEED = 2.5f;

    // The rating stars float 8 units up and down, once every second.
    private const float STARS_FLOAT = 8f;
    private const float STARS_FLOAT_SPEED = 16f;

    public static void Place(Scene scene)
    {
        Add(scene, BLINKING_TEXT_PATH, new UIBlinkingText());
        Add(scene, PLAY_BUTTON_PATH, new UIBobAnim { animScale = true, scaleAmount = PLAY_PULSE, scaleSpeed = PLAY_PULSE_SPEED });
        Add(scene, WINNER_GLOW_PATH, new RotateObject { bAnimScale = true });
        Add(scene, LESSONS_TROPHY_PATH, new UIBobAnim { animRotate = true, rotateAmount = TROPHY_ROCK, rotateSpeed = TROPHY_ROCK_SPEED });
        Add(scene, RATING_STARS_PATH, new UIPingPongAnim { dirY = true, distanceVal = STARS_FLOAT, speedVal = STARS_FLOAT_SPEED });
        Add(scene, TAP_HINT_PATH, new PingPongAnim());

        var markers = new List<SceneObject>();
        foreach (var path in TabbedScreens)
        {
            var screen = scene.Find(path);
            if (screen is not null) FindNamed(screen, SELECTED_TAB_MARKER, markers);
        }

        foreach (var m in markers) m.AddComponent(new UITabAnimate());
    }

    private static void Add(Scene scene, string path, Component c)
    {
        var o = scene.Find(path);
        if (o is null)
        {
            TGUtils.DebugLog("scene object not found: " + path, LogType.Error);
            return;
        }

        o.AddComponent(c);
    }

    private static void FindNamed(SceneObject o, string name, List<SceneObject> into)
    {
        if (o.Name == name) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) FindNamed(o.GetChild(i), name, into);
    }
}
