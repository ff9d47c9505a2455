/*
 * Plays the whole game through CameraGame and checks what the camera button, its group, the view
 * toggle, the lock, the turn switch and the blur do to the scene. Each test gets a fresh game
 * waiting on the main menu and mostly calls StartGame first. Input goes through the real canvas
 * and camera, and time passes only when the harness is stepped. A yaw of 180 looks from white's
 * side and 0 from black's.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using MODE_TYPE = TarnuChess.Game.MainScript.MODE_TYPE;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class CameraButtonsTests : IDisposable
{
    private readonly CameraGame game = new();

    private MainScript Main => game.Main;

    private SceneObject Group => game.Group;

    /// <summary>
    /// Looked up by path on each read. The lookup has to find inactive objects too, as the tests
    /// check that the fade is hidden.
    /// </summary>
    private SceneObject Fade => game.Harness.Find(MainScript.IG_TURN_SWITCH_FADE_PATH);

    public void Dispose() => game.Dispose();

    private void PressCameraButton(float seconds = 0.1f) => game.PressCameraButton(seconds);

    [Fact]
    public void AClickOpensTheGroupAndAnotherClosesIt()
    {
        game.StartGame();
        Assert.False(Group.ActiveSelf);
        PressCameraButton(0.1f);
        Assert.True(Group.ActiveSelf);
        // The click only starts the opening; a second is enough for the scale and alpha to reach
        // exactly 1.
        game.Harness.RunFor(1f);
        Assert.Equal(1f, Group.LocalScale.X);
        Assert.Equal(1f, Group.GetComponent<CanvasGroup>()!.Alpha);

        PressCameraButton(0.1f);
        game.Harness.RunFor(1f);
        Assert.False(Group.ActiveSelf);
        Assert.False(Main.CameraButtonsOpen);
    }

    [Fact]
    public void HoldingTheButtonResetsTheViewAndTheReleaseDoesNotOpenTheGroup()
    {
        game.StartGame();
        // Turned, tilted and pinched nearer first.
        game.DragBy(new System.Numerics.Vector2(20f, 0f), 10);
        game.DragBy(new System.Numerics.Vector2(0f, 30f), 10);
        game.Pinch(312f);
        // All three values must have left their defaults first, or the reset checked below would
        // prove nothing.
        Assert.True(Main.CamYaw != 180f && Main.CamPitchTarget != 40f && Main.CamDistance != 19f);
        PressCameraButton(1.1f);
        Assert.False(Group.ActiveSelf);
        // The hold has used up this press, so its release must not count as a click that opens the
        // group.
        Assert.False(Main.CameraBtnClickToggles);
        Assert.Equal(19f, Main.CamDistance);
        Assert.Equal(40f, Main.CamPitchTarget);
        Assert.Equal(180f, Main.CamYaw);

        // The next ordinary click opens the group again.
        PressCameraButton(0.1f);
        Assert.True(Group.ActiveSelf);
    }

    [Fact]
    public void AHoldInTheTopViewDoesNothingAndStillClicks()
    {
        game.StartGame();
        game.Pinch(312f);
        float distance = Main.CamDistance;
        // Clicking the view button opens the group first and leaves it open, so the press that
        // follows has something to close.
        game.ToggleView();
        Assert.True(Main.CameraButtonsOpen);
        PressCameraButton(1.1f);
        Assert.Equal(distance, Main.CamDistance);
        // In the top view the long press isn't used up by a reset, so its release still acts as a
        // click and closes the group.
        Assert.False(Main.CameraButtonsOpen);
    }

    [Fact]
    public void AMoveClosesAnOpenGroup()
    {
        game.StartGame();
        PressCameraButton();
        game.Harness.RunFor(0.5f);
        Assert.True(Group.ActiveSelf);
        game.Play("e2", "e4");
        // The group counts as closed as soon as the move has been played, while its object is
        // hidden only after the closing animation, hence the further half second.
        Assert.False(Main.CameraButtonsOpen);
        game.Harness.RunFor(0.5f);
        Assert.False(Group.ActiveSelf);

        // A move while it is closed leaves it closed.
        game.Harness.RunFor(2f);
        game.Play("e7", "e5");
        Assert.False(Group.ActiveSelf);
    }

    [Fact]
    public void TheGroupAnimatesOverAPause()
    {
        game.StartGame();
        PressCameraButton();
        // The press returns one step after the release, so the pause falls at the start of the
        // opening, which must go on regardless.
        Main.PauseUnpauseGame();
        game.Harness.RunFor(1f);
        Assert.Equal(1f, Group.LocalScale.X);
    }

    [Fact]
    public void TheViewToggleSwitchesRigPiecesAndLabel()
    {
        game.StartGame();
        var label = game.Harness.Get<Text>(MainScript.CAM_2D3D_TEXT_PATH);
        var pawn = game.Harness.Find("PiecesParent/Piece_e2");
        Assert.Equal("3D", label.Content);
        game.ToggleView();
        Assert.Equal(CAM_MODE.TOP, Main.CameraMode);
        Assert.Equal(CAM_MODE.TOP, Main.CameraPrevMode);
        // Switching views hangs the same camera object under another rig, so the parent shows
        // which rig is in use.
        Assert.Same(game.Rig(CAM_MODE.TOP), game.Camera.Parent);
        Assert.Equal("2D", label.Content);
        // Each piece carries a flat symbol and a mesh, and exactly one of this pawn's two is
        // active in either view.
        Assert.True(pawn.FindChild("2dPiece")!.ActiveSelf);
        Assert.False(pawn.FindChild("innerMesh")!.ActiveSelf);

        game.ToggleView();
        Assert.Equal(CAM_MODE.NORMAL, Main.CameraMode);
        Assert.Same(game.Rig(CAM_MODE.NORMAL), game.Camera.Parent);
        Assert.Equal("3D", label.Content);
        Assert.True(pawn.FindChild("innerMesh")!.ActiveSelf);
    }

    [Fact]
    public void TheLockShowsItsMarksAndStopsTheTurnSwitch()
    {
        game.StartGame();
        var tick = game.Harness.Find(MainScript.CAM_LOCKED_TICK_PATH);
        var badge = game.Harness.Find(MainScript.CAM_BTN_LOCK_ACTIVE_PATH);
        Assert.False(tick.ActiveSelf || badge.ActiveSelf);
        game.ToggleLock();
        Assert.True(Main.CamLocked && tick.ActiveSelf && badge.ActiveSelf);

        game.Play("e2", "e4");
        // Two seconds is long enough for a turn switch to have come and gone, so the yaw is
        // checked as well as the fade: an unlocked view would now be at 0.
        game.Harness.RunFor(2f);
        Assert.False(Fade.ActiveSelf);
        Assert.Equal(180f, Main.CamYaw);

        game.ToggleLock();
        Assert.False(Main.CamLocked || tick.ActiveSelf || badge.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTurnSwitchFadeCoversTurnsTheViewAndUncovers(bool turnScreen)
    {
        game.StartGame();
        Main.saveData.tnOr = turnScreen;
        var screen = game.Harness.Loop.Screen;
        var cg = Fade.GetComponent<CanvasGroup>()!;

        // Tapped directly instead of through Play, which would run on until the move has landed
        // and could miss the start of the fade.
        game.Harness.TapWorld(Main.LeloGutiJaga("e2"));
        game.Harness.TapWorld(Main.LeloGutiJaga("e4"));
        Assert.True(game.Harness.RunUntil(() => Fade.ActiveSelf, 600), "no fade after the move");
        // Starts below any alpha, so the first sample passes whatever it is.
        float last = -1f;
        Assert.True(game.Harness.RunUntil(() =>
        {
            // This runs at every check while waiting, so a flicker on the way in fails the test
            // even if the cover ends up full.
            Assert.True(cg.Alpha >= last, "the cover only grows while it comes in");
            last = cg.Alpha;
            return Main.TurnSwitchFadeAlpha >= 1f;
        }, 120));
        // Covered: the view has turned to black, and the screen with it when asked.
        Assert.Equal(0f, Main.CamYaw);
        Assert.Equal(turnScreen, screen.IsFlipped);

        game.Harness.RunFor(0.15f);
        // The cover must hold at full strength for a while after the view has turned, and not
        // start to clear in the same moment.
        Assert.Equal(1f, cg.Alpha);
        Assert.True(game.Harness.RunUntil(() => !Fade.ActiveSelf, 120));
        // Once the fade is hidden no fade-out call may be left waiting, or it would run into the
        // next turn's fade.
        Assert.False(Main.IsInvoking(MainScript.FADE_OUT_INVOKE));

        // A second later the sensor is in charge again; a desk has none, so the picture stays as it is.
        game.Harness.RunFor(1f);
        Assert.Equal(turnScreen, screen.AutoRotating);
        Assert.Equal(turnScreen, screen.IsFlipped);

        // White's turn turns both back.
        game.Play("e7", "e5");
        // Long enough for the cover to come in, turn the view and clear again, so only the end
        // state is checked here.
        game.Harness.RunFor(2.5f);
        Assert.Equal(180f, Main.CamYaw);
        Assert.False(screen.IsFlipped);
    }

    [Fact]
    public void TheTopViewSwitchesTurnsWithoutAFade()
    {
        game.StartGame();
        // Turning the screen is switched on to show that the top view ignores it.
        Main.saveData.tnOr = true;
        game.ToggleView();
        game.Play("e2", "e4");
        game.Harness.Step();
        Assert.False(Fade.ActiveSelf);
        Assert.Equal(0f, Main.CamYaw);
        Assert.False(game.Harness.Loop.Screen.IsFlipped);
        var symbol = game.Harness.Find("PiecesParent/Piece_e4").FindChild("2dPiece")!;
        // The flat symbols turn with the yaw, so they stand upright for the player now looking
        // from the other side.
        Assert.Equal(180f, symbol.EulerAngles.Y, 1);
    }

    [Fact]
    public void TheBlurComesInAndGoesOutWithTheRightValues()
    {
        game.StartGame();
        var blur = game.Lens.GetComponent<BlurSettings>()!;
        Main.PauseGameFunction();
        game.Harness.RunFor(0.1f - 1f / 60f);
        // The change takes its first step as it starts: 0.1 s in, f = 0.5.
        Assert.True(blur.Enabled);
        // Halfway to the full values of (2, 5, 2): the blur size is 0.5 × 5 = 2.5 and the
        // downsample 0.5 × 2 = 1.
        Assert.Equal((1, 2.5f, 1), (blur.Downsample, blur.BlurSize, blur.Iterations));

        Main.BlurScene(false);
        game.Harness.RunFor(0.2f);
        // The size and downsample reach 0 within 0.2 s, but the iterations stop at 1 and the
        // component stays on for now.
        Assert.Equal((0, 0f, 1), (blur.Downsample, blur.BlurSize, blur.Iterations));
        Assert.True(blur.Enabled);
        // By 1.05 s after the blur was turned off the component itself is disabled, well after its
        // values ran out.
        game.Harness.RunFor(0.85f);
        Assert.False(blur.Enabled);

        // Starting again from a disabled component must switch it back on as well as bring the
        // values up.
        Main.BlurScene(true);
        game.Harness.RunFor(0.5f);
        Assert.Equal((2, 5f, 2), (blur.Downsample, blur.BlurSize, blur.Iterations));
        Assert.True(blur.IsVisible);
    }
}
