using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;
using MODE_TYPE = TarnuChess.Game.MainScript.MODE_TYPE;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>
/// The main scene — world, canvas and controller — in a harness, started up and waiting on the main menu.
/// Games are started the way the set-up screens start them; buttons are clicked through the real canvas.
/// </summary>
public sealed class CameraGame : IDisposable
{
    public CameraGame(int width = 1280, int height = 720)
    {
        Game = new FrameGame(width: width, height: height);
        Game.SeedProfile(p => p.pN = ["Ann", "Ben"]);
        Game.Prefs.SetInt(MainScript.PREF_CASTLING_HINT_SHOWN, 1);
        Game.RunStartup();
    }

    /// <summary>The game as the app builds it; this class adds the camera's ways in.</summary>
    public FrameGame Game { get; }

    public GameHarness Harness => Game.Harness;

    public PlatformServices Services => Game.Services;

    public MainScript Main => Game.Main;

    /// <summary>The lens the scene is drawn through, and the object that carries it.</summary>
    public Camera Lens => Harness.Scene.MainCamera!;

    public SceneObject Camera => Lens.Owner;

    public SceneObject Rig(CAM_MODE mode) => Harness.Find(MainScript.CamRigNames[(int)mode]);

    public SceneObject Group => Harness.Find(MainScript.CAM_BTNS_PARENT_PATH);

    public bool IsSettled => Game.IsSettled;

    /// <summary>A new game, played from the first move once the opening announcement is over.</summary>
    public void StartGame(MODE_TYPE type = MODE_TYPE.VS_HUMAN, bool player1White = true)
    {
        Main.ChooseClassicGame(type);
        if (Main.player1isWhite != player1White) Main.OnPlayerColorSelected();
        Main.TakePlayerNames();
        Main.HelpSeen();
        Main.StartNewGame(Main.saveData.cSlt, false, true);
        Assert.True(Harness.RunUntil(() => Main.bTossDone && Main.curScreen == Parda.InGame && IsSettled, 600), "the game did not begin");
    }

    /// <summary>Presses the camera button, holds it for <paramref name="seconds"/> and lets go.</summary>
    public void PressCameraButton(float seconds = 0.1f)
    {
        var at = ScreenCentre(MainScript.CAM_BTN_PATH);
        Harness.PointerDownAt(at);
        Harness.Step();
        Harness.RunFor(seconds);
        Harness.PointerUpAt(at);
        Harness.Step();
    }

    /// <summary>Clicks one of the group's buttons, opening the group first when it is closed.</summary>
    public void ClickInGroup(string path)
    {
        if (!Main.CameraButtonsOpen)
        {
            PressCameraButton();
            Harness.RunFor(0.5f);
        }

        Harness.ClickButton(path);
    }

    public void ToggleView() => ClickInGroup(MainScript.CAM_2D3D_BTN_PATH);

    public void ToggleLock() => ClickInGroup(MainScript.CAM_LOCKED_BTN_PATH);

    /// <summary>Drags across the middle of the screen with the given movement per frame.</summary>
    public void DragBy(Vector2 perFrame, int frames, Vector2? from = null)
    {
        var start = from ?? new Vector2(640, 360);
        Harness.Drag(start, start + perFrame * frames, frames);
    }

    /// <summary>Two fingers 200 pixels apart that were <paramref name="before"/> apart a frame ago.</summary>
    public void Pinch(float before)
    {
        float d = (200f - before) / 2f;
        Harness.Touch(0, TouchPhase.Moved, new Vector2(540, 360), new Vector2(-d, 0f));
        Harness.Touch(1, TouchPhase.Moved, new Vector2(740, 360), new Vector2(d, 0f));
        Harness.Step();
    }

    public Vector2 ScreenCentre(string path)
    {
        Harness.Loop.Pointer.LayoutAll(Harness.Scene, Harness.Loop.Screen);
        return Harness.Get<RectTransform>(path).ScreenRect.Center;
    }

    /// <summary>Taps a move's two squares where the camera shows them and lets the move land.</summary>
    public void Play(string from, string to)
    {
        Harness.TapWorld(Main.LeloGutiJaga(from));
        Harness.TapWorld(Main.LeloGutiJaga(to));
        Assert.True(Harness.RunUntil(() => !Main.bCurrentlyAnimMoving && Main.enSonchalok!.movesToDo.Length == 0, 1200), "the move did not land");
    }

    public void Dispose() => Game.Dispose();
}
