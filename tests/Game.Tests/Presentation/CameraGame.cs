using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

using MODE_TYPE = TarnuChess.Game.MainScript.MODE_TYPE;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>Tests that run the main controller share its run-wide state, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CameraSceneCollection
{
    public const string Name = "Camera scene";
}

/// <summary>
/// The real world and controller in a harness, with the in-game display's camera button and fade layer,
/// started up and waiting on the main menu.
/// </summary>
public sealed class CameraGame : IDisposable
{
    private static readonly ContentLibrary SharedContent = new();

    private readonly TempFolder folder = new();

    public CameraGame(int width = 1280, int height = 720)
    {
        PlatformServices? services = null;
        MainScript? main = null;
        Harness = new GameHarness(scene =>
        {
            services = PlatformServices.Headless(folder.Path, scene.Loop.MainThread);
            foreach (var _ in WorldBuilder.Build(scene, SharedContent))
            {
            }

            BuildCameraButtons(scene);
            MainScript.ResetRunState();
            main = new MainScript(services);
            scene.CreateObject("MainScript").AddComponent(main);
        }, width, height);
        Services = services!;
        Main = main!;
        Assert.True(Harness.RunUntil(() => Main.levelLoadingDone && Main.initComplete, 600), "start-up did not finish");
    }

    public GameHarness Harness { get; }

    public PlatformServices Services { get; }

    public MainScript Main { get; }

    public SceneObject Camera => Main.camObj!;

    public SceneObject Rig(CAM_MODE mode) => Main.camRigs[(int)mode]!;

    /// <summary>A game in the 3D view with the toss over, the in-game screen showing.</summary>
    public void EnterPlay(MODE_TYPE type = MODE_TYPE.VS_HUMAN, PALI side = PALI.EK)
    {
        Main.modeType = type;
        Main.humanPlayerSide = side;
        Main.player1isWhite = true;
        Main.bTossDone = true;
        Main.SwitchScreen(Parda.InGame);
        Assert.True(Harness.RunUntil(() => Main.curScreen == Parda.InGame && !MainScript.bAnimateGui, 240));
        Main.ResetCueAndCamDirection(true, true, true);
    }

    private static void BuildCameraButtons(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<TarnuChess.Platform.Ui.Canvas>();
        var inGame = Ui(scene, "InGame", Ui(scene, "A", canvas, Vector2.Zero, new Vector2(1280, 720)), Vector2.Zero, new Vector2(1280, 720));
        var camBtn = Ui(scene, "CameraBtn", Ui(scene, "LSB", inGame, new Vector2(-580, 0), new Vector2(100, 400)), Vector2.Zero, new Vector2(80, 80));
        var btn = Ui(scene, "Btn", camBtn, Vector2.Zero, new Vector2(80, 80));
        btn.AddComponent<Image>();
        btn.AddComponent<Button>();
        Ui(scene, "LockActive", btn, new Vector2(25, 25), new Vector2(20, 20));
        var group = Ui(scene, "BtnsParent", camBtn, new Vector2(90, 0), new Vector2(80, 170));
        group.AddComponent<CanvasGroup>();
        var toggle = Ui(scene, "2D3DBtn", group, new Vector2(0, 45), new Vector2(80, 80));
        toggle.AddComponent<Image>();
        toggle.AddComponent<Button>();
        Ui(scene, "Text", toggle, Vector2.Zero, new Vector2(80, 80)).AddComponent<Text>();
        var locked = Ui(scene, "LockedBtn", group, new Vector2(0, -45), new Vector2(80, 80));
        locked.AddComponent<Image>();
        locked.AddComponent<Button>();
        Ui(scene, "Enabled", locked, Vector2.Zero, new Vector2(30, 30));
        var fade = Ui(scene, "TurnSwitchFade", inGame, Vector2.Zero, new Vector2(1280, 720));
        fade.AddComponent<Image>();
        fade.AddComponent<CanvasGroup>();
        Ui(scene, "MainMenu", inGame.Parent!, Vector2.Zero, new Vector2(10, 10));
    }

    private static SceneObject Ui(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return o;
    }

    public void Dispose()
    {
        Services.Dispose();
        folder.Dispose();
    }
}
