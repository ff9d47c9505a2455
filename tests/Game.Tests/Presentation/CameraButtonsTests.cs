using TarnuChess.Platform.Input;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using MODE_TYPE = TarnuChess.Game.MainScript.MODE_TYPE;

namespace TarnuChess.Game.Tests.Presentation;

[Collection(CameraSceneCollection.Name)]
public sealed class CameraButtonsTests : IDisposable
{
    private readonly CameraGame game = new();

    private MainScript Main => game.Main;

    private SceneObject Group => game.Harness.Find(MainScript.CAM_BTNS_PARENT_PATH);

    public void Dispose() => game.Dispose();

    /// <summary>Presses the camera button, holds it for <paramref name="seconds"/> and lets go.</summary>
    private void PressCameraButton(float seconds)
    {
        var h = game.Harness;
        h.Loop.Pointer.LayoutAll(h.Scene, h.Loop.Screen);
        var at = h.Find(MainScript.CAM_BTN_PATH).GetComponent<RectTransform>()!.ScreenRect.Center;
        h.PointerDownAt(at);
        h.Step();
        h.RunFor(seconds);
        h.PointerUpAt(at);
        h.Step();
    }

    [Fact]
    public void AClickOpensTheGroupAndAnotherClosesIt()
    {
        game.EnterPlay();
        Assert.False(Group.ActiveSelf);
        PressCameraButton(0.1f);
        Assert.True(Group.ActiveSelf);
        game.Harness.RunFor(1f);
        Assert.Equal(1f, Group.LocalScale.X);
        Assert.Equal(1f, Group.GetComponent<CanvasGroup>()!.Alpha);

        PressCameraButton(0.1f);
        game.Harness.RunFor(1f);
        Assert.False(Group.ActiveSelf);
        Assert.Equal(0f, Main.igCamBtnsAnimTarget);
    }

    [Fact]
    public void HoldingTheButtonResetsTheViewAndTheReleaseDoesNotOpenTheGroup()
    {
        game.EnterPlay(MODE_TYPE.VS_HUMAN, PALI.EK);
        Main.camDistance = 33f;
        Main.inputToRotTarget.X = Main.inputToRotValue.X = 95f;
        Main.inputToRotValue.Y = 60f;
        PressCameraButton(1.1f);
        Assert.False(Group.ActiveSelf);
        Assert.False(Main.doNormalCameraBtnAction);
        Assert.Equal(19f, Main.camDistance);
        Assert.Equal(40f, Main.inputToRotValue.Y);
        Assert.Equal(180f, Main.inputToRotValue.X);

        // The next ordinary click opens the group again.
        PressCameraButton(0.1f);
        Assert.True(Group.ActiveSelf);
    }

    [Fact]
    public void AHoldInTheTopViewDoesNothingAndStillClicks()
    {
        game.EnterPlay();
        Main.OnClickCamera2D3DBtn();
        Main.camDistance = 33f;
        PressCameraButton(1.1f);
        Assert.Equal(33f, Main.camDistance);
        Assert.True(Group.ActiveSelf);
    }

    [Fact]
    public void AMoveClosesAnOpenGroupAndLeavesAClosedOneAlone()
    {
        game.EnterPlay();
        Main.IGCamBtnsShowHide(false);
        Assert.False(Group.ActiveSelf);
        Assert.Equal(0f, Main.igCamBtnsAnimTarget);

        Main.IGCamBtnsShowHide(true);
        game.Harness.RunFor(0.5f);
        Main.IGCamBtnsShowHide(false);
        game.Harness.RunFor(0.5f);
        Assert.False(Group.ActiveSelf);
    }

    [Fact]
    public void TheGroupAnimatesOverAPause()
    {
        game.EnterPlay();
        Main.PauseUnpauseGame();
        Main.IGCamBtnsShowHide(true);
        game.Harness.RunFor(1f);
        Assert.Equal(1f, Group.LocalScale.X);
    }

    [Fact]
    public void TheViewToggleSwitchesRigPiecesAndLabel()
    {
        game.EnterPlay();
        var label = game.Harness.Get<Text>(MainScript.CAM_2D3D_TEXT_PATH);
        Main.OnClickCamera2D3DBtn();
        Assert.Equal(CAM_MODE.TOP, Main.cameraMode);
        Assert.Equal(CAM_MODE.TOP, Main.cameraPrevMode);
        Assert.Same(game.Rig(CAM_MODE.TOP), game.Camera.Parent);
        Assert.Equal("2D", label.Content);

        Main.OnClickCamera2D3DBtn();
        Assert.Equal(CAM_MODE.NORMAL, Main.cameraMode);
        Assert.Same(game.Rig(CAM_MODE.NORMAL), game.Camera.Parent);
        Assert.Equal("3D", label.Content);
    }

    [Fact]
    public void TheLockShowsItsMarksAndStopsTheTurnSwitch()
    {
        game.EnterPlay(MODE_TYPE.VS_HUMAN, PALI.EK);
        var tick = game.Harness.Find(MainScript.CAM_LOCKED_TICK_PATH);
        var badge = game.Harness.Find(MainScript.CAM_BTN_LOCK_ACTIVE_PATH);
        Assert.False(tick.ActiveSelf || badge.ActiveSelf);
        Main.OnClickCameraLockedBtn();
        Assert.True(Main.bCamLocked && tick.ActiveSelf && badge.ActiveSelf);

        Main.humanPlayerSide = PALI.DO;
        Main.StartTurnSwitchFadeEffect();
        game.Harness.RunFor(2f);
        Assert.False(game.Harness.Find(MainScript.TURN_SWITCH_FADE_PATH).ActiveSelf);
        Assert.Equal(180f, Main.inputToRotValue.X);

        Main.OnClickCameraLockedBtn();
        Assert.False(Main.bCamLocked || tick.ActiveSelf || badge.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTurnSwitchFadeCoversTurnsTheViewAndUncovers(bool turnScreen)
    {
        game.EnterPlay(MODE_TYPE.VS_HUMAN, PALI.EK);
        Main.saveData.tnOr = turnScreen;
        var screen = game.Harness.Loop.Screen;
        var fade = game.Harness.Find(MainScript.TURN_SWITCH_FADE_PATH);
        var cg = fade.GetComponent<CanvasGroup>()!;

        Main.humanPlayerSide = PALI.DO;
        Main.StartTurnSwitchFadeEffect();
        Assert.True(fade.ActiveSelf);
        float last = -1f;
        Assert.True(game.Harness.RunUntil(() =>
        {
            Assert.True(cg.Alpha >= last, "the cover only grows while it comes in");
            last = cg.Alpha;
            return Main.turnSwitchFadeAlphaVal >= 1f;
        }, 120));
        // Covered: the view has turned to black, and the screen with it when asked.
        Assert.Equal(0f, Main.inputToRotValue.X);
        Assert.Equal(turnScreen, screen.IsFlipped);

        game.Harness.RunFor(0.15f);
        Assert.Equal(1f, cg.Alpha);
        Assert.True(game.Harness.RunUntil(() => !fade.ActiveSelf, 120));
        Assert.False(Main.IsInvoking(MainScript.FADE_OUT_INVOKE));

        // A second later the sensor is in charge again; a desk has none, so the picture stays as it is.
        game.Harness.RunFor(1f);
        Assert.Equal(turnScreen, screen.AutoRotating);
        Assert.Equal(turnScreen, screen.IsFlipped);

        // White's turn flips it back.
        Main.humanPlayerSide = PALI.EK;
        Main.StartTurnSwitchFadeEffect();
        game.Harness.RunFor(2.5f);
        Assert.Equal(180f, Main.inputToRotValue.X);
        Assert.False(screen.IsFlipped);
    }

    [Fact]
    public void TheTopViewSwitchesTurnsWithoutAFade()
    {
        game.EnterPlay(MODE_TYPE.VS_HUMAN, PALI.EK);
        Main.saveData.tnOr = true;
        Main.OnClickCamera2D3DBtn();
        Main.humanPlayerSide = PALI.DO;
        Main.StartTurnSwitchFadeEffect();
        game.Harness.Step();
        Assert.False(game.Harness.Find(MainScript.TURN_SWITCH_FADE_PATH).ActiveSelf);
        Assert.Equal(0f, Main.inputToRotValue.X);
        Assert.False(game.Harness.Loop.Screen.IsFlipped);
    }

    [Fact]
    public void TheBlurComesInAndGoesOutWithTheRightValues()
    {
        var blur = Main.camBlurComp!;
        Main.PauseGameFunction();
        game.Harness.RunFor(0.1f - 1f / 60f);
        // The change takes its first step as it starts: 0.1 s in, f = 0.5.
        Assert.True(blur.Enabled);
        Assert.Equal((1, 2.5f, 1), (blur.Downsample, blur.BlurSize, blur.Iterations));

        Main.BlurScene(false);
        game.Harness.RunFor(0.2f);
        Assert.Equal((0, 0f, 1), (blur.Downsample, blur.BlurSize, blur.Iterations));
        Assert.True(blur.Enabled);
        game.Harness.RunFor(0.85f);
        Assert.False(blur.Enabled);

        Main.BlurScene(true);
        game.Harness.RunFor(0.5f);
        Assert.Equal((2, 5f, 2), (blur.Downsample, blur.BlurSize, blur.Iterations));
        Assert.True(blur.IsVisible);
    }
}
