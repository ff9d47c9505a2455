using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using UiCanvas = TarnuChess.Platform.Ui.Canvas;

namespace TarnuChess.Game.Content;

/// <summary>
/// Builds the interface of the main scene: the "Canvas" root with every screen under "Canvas/A", the
/// game-name header, the on-screen keyboard and the first-loading overlay; and, for the splash scene,
/// the logo with its progress bar. Screens are laid out and styled here and left active; the screen
/// machine hides all but the current one once every screen's lookups are done.
/// </summary>
public static partial class CanvasBuilder
{
    public const string RootName = "Canvas";
    public const string ScreensName = "A";
    public const string FirstLoadingName = "FirstLoadingParent";

    /// <summary>The overlay shown while the first seconds of start-up settle draws above everything.</summary>
    public const int FirstLoadingSortOrder = 100;

    /// <summary>Canvas units a screen's main panel drops as it leaves, and how much it shrinks.</summary>
    private const float ScreenSlide = -36f;
    private const float ScreenShrink = 0.04f;
    private const float HeaderSlide = 170f;

    private const string DimName = "Dim", CoverName = "Cover";

    /// <summary>Half the 1280-unit width of the reference canvas, which every window shows whole.</summary>
    private const float ReferenceHalfWidth = 640f;

    private const float BackButtonSize = 64f;
    private const float EdgeMargin = 24f;

    /// <summary>The screens under "Canvas/A", in the order of their ids.</summary>
    public static IReadOnlyList<string> ScreenNames { get; } =
    [
        "About", "Console", "Customize", "EnterName", "GameOver", "GameOverSolo", "Help", "HighScores", "InGame",
        "LoadingAd", "Lobby", "MainMenu", "MessageBox", "ModeTpSel", "Pause", "PromoteAsk", "RateGameMsg", "Rules",
        "SelAvatar", "Settings", "Stats", "Tutorial", "TutSel", "SvSlotSel", "Loading",
    ];

    /// <summary>
    /// Builds the main scene's canvas in steps, yielding the share done (0..1) after each one so that the
    /// scene loader can spread the work over frames.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, ContentLibrary content)
    {
        var root = NewCanvas(scene, RootName, null, 0);
        var a = UiKit.Node(root, ScreensName);
        var k = new Kit(scene, content, a);

        BuildHeader(k);
        var steps = new Action<Kit>[]
        {
            BuildAbout, BuildConsole, BuildCustomize, BuildEnterName, BuildGameOver, BuildGameOverSolo, BuildHelp,
            BuildHighScores, BuildInGame, BuildLoadingAd, BuildLobby, BuildMainMenu, BuildMessageBox, BuildModeTpSel,
            BuildPause, BuildPromoteAsk, BuildRateGameMsg, BuildRules, BuildSelAvatar, BuildSettings, BuildStats,
            BuildTutorial, BuildTutSel, BuildSvSlotSel, BuildLoading,
            BuildKeyboard, BuildOverlays, BuildFirstLoading,
        };
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i](k);
            k.FinishScreens();
            yield return (i + 1f) / steps.Length;
        }
    }

    /// <summary>What every screen builder needs: the scene, the shared pictures and the screens' parent.</summary>
    private sealed class Kit(Scene scene, ContentLibrary content, SceneObject screens)
    {
        public Scene Scene { get; } = scene;
        public ContentLibrary Content { get; } = content;
        public SceneObject Screens { get; } = screens;

        private readonly List<(ScreenSwitchAnim Anim, bool Move)> pending = [];

        public Platform.Rendering.Texture Icon(IconKind kind) => UiArt.Icon(Content, kind);

        public void Track(ScreenSwitchAnim anim, bool move) => pending.Add((anim, move));

        /// <summary>
        /// Once a screen is complete, its parts (all but the full-screen dimmer) are handed to its switch
        /// animation so that they drop and shrink together while the dimmer only fades.
        /// </summary>
        public void FinishScreens()
        {
            foreach (var (anim, move) in pending)
            {
                if (!move) continue;
                anim.SlideBy = new Vector2(0f, ScreenSlide);
                anim.ShrinkBy = ScreenShrink;
                var s = anim.Owner;
                for (int i = 0; i < s.ChildCount; i++)
                {
                    var c = s.GetChild(i);
                    if (c.Name is DimName or CoverName) continue;
                    anim.AddMoving(c.Rt());
                }
            }
            pending.Clear();
        }
    }

    // ----- shared pieces of screens -----

    /// <summary>A full-screen panel under "Canvas/A" that fades with the screen switch.</summary>
    private static SceneObject Screen(Kit k, string name, bool move = true)
    {
        var s = UiKit.Node(k.Screens, name);
        var anim = s.AddComponent<ScreenSwitchAnim>();
        anim.Channel = SwitchChannel.Screen;
        anim.Fade = s.Group();
        k.Track(anim, move);
        return s;
    }

    /// <summary>The round back button in the top-left corner that every menu screen has.</summary>
    private static Button BackButton(Kit k, SceneObject parent, string name = "BackBtn")
    {
        var b = UiKit.IconButton(parent, name, k.Icon(IconKind.Back), Palette.Ghost, BackButtonSize);
        b.Owner.At(UiKit.TopLeft, EdgeMargin, -EdgeMargin, BackButtonSize, BackButtonSize);
        return b;
    }

    /// <summary>A modal box centred on a dimmed screen.</summary>
    private static SceneObject ModalBox(SceneObject screen, string name, float w, float h)
    {
        UiKit.Dim(screen, DimName);
        return UiKit.Panel(screen, name).At(UiKit.Centre, 0f, 0f, w, h);
    }

    private static Text Caption(SceneObject parent, string text, float size = UiKit.SmallSize, Color? colour = null) =>
        UiKit.Label(parent, "Caption", text, size, colour ?? Palette.IvoryDim);

    // ----- screens without content -----

    private static void BuildLoadingAd(Kit k) => Screen(k, "LoadingAd");

    private static void BuildLobby(Kit k) => Screen(k, "Lobby");

    private static void BuildOverlays(Kit k)
    {
        // The more-games owner sits on its own object; the button that calls it is on the main menu.
        UiKit.Node(k.Screens, "MoreGames").At(UiKit.Centre, 0f, 0f, 0f, 0f);
        var fps = UiKit.Label(k.Screens, "FPS", "", UiKit.SmallSize, Palette.GoldBright, TextAlignment.UpperRight, bold: true);
        fps.Owner.At(UiKit.TopRight, -12f, -8f, 220f, 30f);
        BuildKeyboardPlay(k);
    }
}
