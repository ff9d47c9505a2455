/*
 * Runs a complete game frame by frame through CameraGame and its harness, and checks how the
 * camera glides, what it projects and how it answers drags, flicks, pinches and the camera button.
 * Gestures built by hand go through TouchDown, DragOnce and Lift in that order, one frame apiece.
 * Assertions read either a target, which input changes at once, or the value that glides after it,
 * which needs time to run first. Tests about window shape build a second game of the wanted size,
 * and the allocation test steps the loop directly and counts bytes on its own thread.
 */
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;

using MODE_TYPE = TarnuChess.Game.MainScript.MODE_TYPE;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>
/// xUnit runs the classes of one collection one after another and makes a new instance for each
/// test case, so a case starts from a fresh game and Dispose ends it before the next.
/// </summary>
[Collection(AllocationMeasuringCollection.Name)]
public sealed class CameraTests : IDisposable
{
    private readonly CameraGame game = new();

    private MainScript Main => game.Main;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Compares element by element with an absolute tolerance, so a failure names the row and
    /// column. Tests that need a blend to land exactly on its end use Assert.Equal instead.
    /// </summary>
    private static void AssertMatrix(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance, $"element [{r},{c}]: expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Fact]
    public void TheCameraGlidesIntoTheMainMenuRigWhichThenDrifts()
    {
        // The camera is a child of the rig from the start, so the glide shows as its local
        // position shrinking towards zero.
        Assert.Same(game.Rig(CAM_MODE.MAIN_MENU), game.Camera.Parent);
        game.Harness.RunFor(4f);
        Assert.True(game.Camera.LocalPosition.Length() < 0.05f, $"still {game.Camera.LocalPosition} from the rig");

        var rig = game.Rig(CAM_MODE.MAIN_MENU);
        var before = rig.Position;
        game.Harness.RunFor(1f);
        Assert.NotEqual(before, rig.Position);
        // Bounds the drift to 1.3 × 1.9 = 2.47 units from its centre. The check before it only
        // proves that the rig moves at all.
        Assert.True(Vector3.Distance(Main.MainMenuDriftCentre, rig.Position) < 1.3f * 1.9f, "the drift wanders off");
    }

    /// <summary>
    /// Root of the summed squares of the sixteen element differences. Divided by the same measure
    /// between two end matrices, it tells how far a straight blend has come: an even mix of both
    /// gives 0.5.
    /// </summary>
    private static float Distance(Matrix4x4 a, Matrix4x4 b)
    {
        float sum = 0f;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                sum += (a[r, c] - b[r, c]) * (a[r, c] - b[r, c]);
        return MathF.Sqrt(sum);
    }

    [Fact]
    public void AToggleBackHalfWayCarriesOnFromTheHalfBlendAndEndsExactlyOnThePerspective()
    {
        game.StartGame();
        // Outlasts the five-second blend that opens the game, so the toggle below starts from the
        // finished perspective.
        game.Harness.RunFor(5.1f);
        AssertMatrix(Main.ProjectionFor(CAM_MODE.NORMAL), game.Lens.ProjectionMatrix);

        game.ToggleView();
        Assert.Equal(CAM_MODE.TOP, Main.CameraMode);
        // A quarter of a second is 15 frames. One was already taken by the toggle, so 14 more make
        // 15 of 30, or half the way.
        game.Harness.RunFor(0.25f - 1f / 60f);
        var halfway = game.Lens.ProjectionMatrix;
        float span = Distance(Main.ProjectionFor(CAM_MODE.NORMAL), Main.ProjectionFor(CAM_MODE.TOP));
        // About half-way (the blend takes its first step as it starts, one frame of 1/30 of the way).
        Assert.InRange(Distance(Main.ProjectionFor(CAM_MODE.NORMAL), halfway) / span, 0.45f, 0.6f);

        game.ToggleView();
        Assert.Equal(CAM_MODE.NORMAL, Main.CameraPrevMode);
        // No jump: the way back starts where the picture stands, and has five seconds to go.
        var next = game.Lens.ProjectionMatrix;
        // The way back also takes its first step inside the toggle, so a small change is allowed;
        // a restart from the full top view would show as about half the span.
        Assert.True(Distance(halfway, next) / span < 0.1f, "the view jumped");
        game.Harness.RunFor(2.5f);
        // Half of the five seconds is gone, so about half of the remaining half is left, near 0.25
        // of the span.
        Assert.InRange(Distance(Main.ProjectionFor(CAM_MODE.NORMAL), game.Lens.ProjectionMatrix) / span, 0.15f, 0.4f);
        game.Harness.RunFor(2.6f);
        // Exact equality: the blend has to finish on the target matrix itself, not on a value
        // merely close to it.
        Assert.Equal(Main.ProjectionFor(CAM_MODE.NORMAL), game.Lens.ProjectionMatrix);
    }

    [Fact]
    public void ThePausedGameHoldsTheBlend()
    {
        game.StartGame();
        game.ToggleView();
        // Three frames leave the half-second blend well short of its end, so a blend that ran on
        // during the pause would show in the next check.
        game.Harness.Step(3);
        Main.PauseUnpauseGame();
        var held = game.Lens.ProjectionMatrix;
        game.Harness.RunFor(1f);
        Assert.Equal(held, game.Lens.ProjectionMatrix);
        Main.PauseUnpauseGame();
        // Longer than a whole blend, so this holds however few steps were taken before the pause.
        game.Harness.RunFor(0.6f);
        Assert.Equal(Main.ProjectionFor(CAM_MODE.TOP), game.Lens.ProjectionMatrix);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(600, 900)]
    public void TheTopViewKeepsTheBoardsSquareAndWholeAtAnyWindowShape(int w, int h)
    {
        game.StartGame();
        game.ToggleView();
        game.Harness.RunFor(1f);
        // Resized over the pause screen: the box follows at once, not only once play resumes.
        Main.PauseGameFunction();
        game.Harness.Loop.Screen.Width = w;
        game.Harness.Loop.Screen.Height = h;
        // A single frame, with the game still paused, has to be enough for the new window size to
        // reach the projection.
        game.Harness.Step();
        var m = game.Lens.ProjectionMatrix;
        // Pixels per world unit are equal across and up, and at least ±5 units show either way.
        Assert.Equal(m.M11 * w, m.M22 * h, 2);
        // In a box projection 2 / M11 is the width shown in world units and 2 / M22 the height. A
        // 600×900 window showing 10 units across has M11 = 0.2 and M22 = 0.1333, and both come to
        // 120 when multiplied by their pixels.
        Assert.True(2f / m.M11 >= 10f - 1e-3f && 2f / m.M22 >= 10f - 1e-3f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1600, 900)]
    public void InTheTopViewThePlayerPanelsLeaveTheBoardsCornersClear(int w, int h)
    {
        using var sized = new CameraGame(w, h);
        sized.StartGame();
        sized.ToggleView();
        sized.Harness.RunFor(3f);
        var scene = sized.Harness.Scene;
        var panels = new[] { "P1", "P2" }.Select(n => scene.Find("Canvas/A/InGame/PlayersParent/" + n + "/ScaleParent")!.GetComponent<TarnuChess.Platform.Ui.RectTransform>()!).ToArray();
        // One panel has grown for the player to move.
        Assert.Contains(panels, p => p.Owner.LocalScale.X > 1.25f);
        // The outer corners of the four corner squares.
        foreach (var corner in new[] { new Vector3(-3.9f, 0.5f, -3.9f), new Vector3(3.9f, 0.5f, -3.9f), new Vector3(-3.9f, 0.5f, 3.9f), new Vector3(3.9f, 0.5f, 3.9f) })
        {
            var p = sized.Harness.WorldToScreen(corner);
            Assert.True(p.Y > 0f && p.Y < h, $"{corner} is at {p} of {w}×{h}");
            foreach (var panel in panels) Assert.False(panel.ScreenRect.Contains(p), $"{corner} at {p} is under the panel {panel.ScreenRect}");
        }
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1600, 900)]
    [InlineData(true, 1280, 800)]
    public void TheComputersThinkingLineStandsOffTheBoard(bool topView, int w, int h)
    {
        using var sized = new CameraGame(w, h);
        sized.StartGame(MODE_TYPE.VS_CPU);
        if (topView) sized.ToggleView();
        sized.Harness.RunFor(3f);
        var line = sized.Harness.Find(MainScript.IG_BLINKING_TEXT_PATH);
        // White's move hands the turn to the computer, which is what brings the thinking line up.
        sized.Play("e2", "e4");
        Assert.True(sized.Harness.RunUntil(() => line.ActiveSelf, 120), "the computer did not think");
        // The line has only just been switched on, so the layout is run by hand before its
        // rectangle is read.
        sized.Harness.Loop.Pointer.LayoutAll(sized.Harness.Scene, sized.Harness.Loop.Screen);
        var rect = line.GetComponent<TarnuChess.Platform.Ui.RectTransform>()!.ScreenRect;

        // The board with its border, as the camera shows it, walked along its edges.
        var corners = new[] { new Vector3(-4.8f, 0.5f, -4.8f), new Vector3(4.8f, 0.5f, -4.8f), new Vector3(4.8f, 0.5f, 4.8f), new Vector3(-4.8f, 0.5f, 4.8f) };
        for (int c = 0; c < 4; c++)
        {
            // Takes 21 points on each edge, both ends included, 0.48 units apart on an edge of
            // 9.6. The modulo joins the last corner back to the first.
            for (int k = 0; k <= 20; k++)
            {
                var p = sized.Harness.WorldToScreen(Vector3.Lerp(corners[c], corners[(c + 1) % 4], k / 20f));
                Assert.False(rect.Contains(p), $"the board's edge at {p} is under the thinking line {rect}");
            }
        }

        // The walk along the edges misses a line lying wholly inside the board, because no edge
        // passes through it. Testing the rectangle's own corners against the projected board
        // covers that case.
        var quad = corners.Select(sized.Harness.WorldToScreen).ToArray();
        foreach (var p in new[] { rect.Min, rect.Max, new Vector2(rect.Min.X, rect.Max.Y), new Vector2(rect.Max.X, rect.Min.Y) })
            Assert.False(InsideConvex(quad, p), $"the thinking line's corner {p} lies over the board");
    }

    /// <summary>
    /// A point is inside when it lies on the same side of every edge, told by the sign of a cross
    /// product. The corners must be given in order round the shape, in either direction. For a unit
    /// square, (0.5, 0.5) gives 0.5 at all four edges, while (2, 0.5) gives 0.5 and then -1 and is
    /// rejected.
    /// </summary>
    private static bool InsideConvex(Vector2[] quad, Vector2 p)
    {
        float sign = 0f;
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // The first non-zero sign sets the side to compare with. After that a zero, from a
            // point on an edge's line, counts as outside.
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }

        return true;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    [InlineData(1000, 1000)]
    [InlineData(800, 900)]
    public void TheWholeBoardIsInViewAtAnyWindowShape(int w, int h)
    {
        using var sized = new CameraGame(w, h);
        sized.StartGame();
        // Waits out the five-second opening blend, so that the corners are projected through the
        // settled perspective.
        sized.Harness.RunFor(5.5f);
        // The corners of the border, a little under five units from the centre.
        foreach (var corner in new[] { new Vector3(-4.8f, 0.5f, -4.8f), new Vector3(4.8f, 0.5f, -4.8f), new Vector3(-4.8f, 0.5f, 4.8f), new Vector3(4.8f, 0.5f, 4.8f) })
        {
            var p = sized.Harness.WorldToScreen(corner);
            Assert.True(p.X > 0f && p.X < w && p.Y > 0f && p.Y < h, $"{corner} is at {p} of {w}×{h}");
        }
    }

    [Fact]
    public void TheInGameCameraLooksFromWhitesSideAtTheStart()
    {
        game.StartGame();
        game.Harness.RunFor(2f);
        // Yaw 180 looks from white's side (+z) over the board.
        var cam = game.Camera.Position;
        // With a pitch of 40 degrees and a distance of 19, the camera stands about 12 units up and
        // 15 out, so both limits leave room for the glide to settle.
        Assert.True(cam.Z > 10f && cam.Y > 8f, $"camera at {cam}");
        Assert.Equal(MainScript.CAM_Y_DEFAULT, Main.CamPitch, 1);
        Assert.Same(game.Rig(CAM_MODE.NORMAL), game.Camera.Parent);
    }

    private void DragBy(Vector2 perFrame, int frames) => game.DragBy(perFrame, frames);

    [Theory]
    // vertical = k × horizontal: only a drag more than four times as vertical tilts.
    [InlineData(3f, false)]
    [InlineData(5f, true)]
    public void OnlyAMostlyVerticalDragTilts(float k, bool tilts)
    {
        game.StartGame();
        float yaw0 = Main.CamYawTarget;
        DragBy(new Vector2(2f, 2f * k), 10);
        // The yaw turns in both cases, even when the drag is steep enough to tilt as well.
        Assert.True(Main.CamYawTarget > yaw0, "the drag turns");
        if (tilts) Assert.True(Main.CamPitchTarget < MainScript.CAM_Y_DEFAULT - 1f, "the drag tilts");
        else Assert.Equal(MainScript.CAM_Y_DEFAULT, Main.CamPitchTarget);
    }

    [Fact]
    public void TheTiltTargetStaysWithinItsRange()
    {
        game.StartGame();
        // Thirty frames of 40 pixels go far past either end, so equality with the limit shows that
        // the target is clamped. A negative y raises the pitch and a positive one lowers it.
        DragBy(new Vector2(0f, -40f), 30);
        Assert.Equal(MainScript.CAM_Y_MAX, Main.CamPitchTarget);
        DragBy(new Vector2(0f, 40f), 30);
        Assert.Equal(MainScript.CAM_Y_MIN, Main.CamPitchTarget);
        // The target is clamped at once, but the pitch itself follows smoothly and needs time to
        // arrive.
        game.Harness.RunFor(2f);
        Assert.Equal(MainScript.CAM_Y_MIN, Main.CamPitch, 1);
    }

    /// <summary>
    /// The cases bracket the dead margin on both sides of a 1280-pixel window: 25.6 pixels is
    /// inside it and 51.2 is not, 1216 is not and 1241.6 is.
    /// </summary>
    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.04f, true)]
    [InlineData(0.95f, true)]
    [InlineData(0.97f, false)]
    public void ADragFromTheScreensEdgeNeverTurns(float x, bool turns)
    {
        game.StartGame();
        float yaw0 = Main.CamYawTarget;
        game.Harness.Touch(0, TouchPhase.Began, new Vector2(x * 1280f, 360f), Vector2.Zero);
        game.Harness.Step();
        for (int i = 0; i < 5; i++)
        {
            game.Harness.Touch(0, TouchPhase.Moved, new Vector2(x * 1280f + 4f * i, 360f), new Vector2(4f, 0f));
            game.Harness.Step();
        }

        Assert.Equal(turns, Main.CamYawTarget != yaw0);
    }

    [Fact]
    public void APressThatAButtonTookDoesNotDragTheBoard()
    {
        game.StartGame();
        float yaw0 = Main.CamYawTarget;
        var button = game.Harness.Find(MainScript.CAM_BTN_PATH).GetComponent<TarnuChess.Platform.Ui.RectTransform>()!;
        game.Harness.Loop.Pointer.LayoutAll(game.Harness.Scene, game.Harness.Loop.Screen);
        var at = button.ScreenRect.Center;
        // The same press goes in twice, as the pointer that the button answers and as the touch
        // that the camera reads. Without both, the two would never compete for it.
        game.Harness.Queue(i => i.SetPointer(at, true));
        game.Harness.Touch(0, TouchPhase.Began, at, Vector2.Zero);
        game.Harness.Step();
        // Proves that the button really took the press. Otherwise an unmoved yaw could simply mean
        // that nothing was hit.
        Assert.True(game.Harness.Input.PointerDownConsumed);
        for (int i = 1; i <= 10; i++)
        {
            game.Harness.Touch(0, TouchPhase.Moved, at + new Vector2(8f * i, 0f), new Vector2(8f, 0f));
            game.Harness.Step();
        }

        Assert.Equal(yaw0, Main.CamYawTarget);
    }

    /// <summary>
    /// Begins at the centre of the 1280×720 window, clear of the edge margins where a drag is
    /// ignored.
    /// </summary>
    private void TouchDown()
    {
        game.Harness.Touch(0, TouchPhase.Began, new Vector2(640, 360), Vector2.Zero);
        game.Harness.Step();
    }

    /// <summary>One frame of drag that comes to <paramref name="drag"/>: 1 pixel per frame at 60 fps weighs 60/120 and
    /// scales by 1280/480 and 15.</summary>
    private float DragOnce(float drag)
    {
        // For a drag of 0.6: 0.6 / 0.5 = 1.2, times 2.667 is 3.2, times 15 is 48 pixels.
        float moveX = drag / (60f / 120f) * (1280f / 480f) * 15f;
        // The touch is given moveX / 60 seconds, 0.8 for 48 pixels, so its speed is 60 pixels a
        // second whatever the size of the drag. That is what keeps the weight at 60/120.
        game.Harness.Touch(0, TouchPhase.Moved, new Vector2(640 + moveX, 360), new Vector2(moveX, 0f), moveX / 60f);
        game.Harness.Step();
        return moveX;
    }

    /// <summary>
    /// Takes the offset that DragOnce returned, so the finger leaves where it stopped and the
    /// release adds no movement of its own.
    /// </summary>
    private void Lift(float atX)
    {
        game.Harness.Touch(0, TouchPhase.Ended, new Vector2(640 + atX, 360), Vector2.Zero);
        game.Harness.Step();
    }

    [Fact]
    public void AFlickKeepsTurningWhileItDecaysAndATouchStopsIt()
    {
        game.StartGame();
        TouchDown();
        float moveX = DragOnce(0.6f);
        Assert.Equal(0.6f, Main.CamDrag.X, 4);
        Lift(moveX);
        Assert.True(Main.CamIsFlicking);
        // The frame of the release already decays the drag once, which is why ten more frames make
        // a power of 11 below.
        Assert.Equal(0.6f * MainScript.FLICK_DECAY, Main.CamDrag.X, 4);
        float yaw = Main.CamYawTarget;
        game.Harness.Step(10);
        Assert.Equal(0.6f * MathF.Pow(MainScript.FLICK_DECAY, 11), Main.CamDrag.X, 4);
        Assert.True(Main.CamYawTarget > yaw);

        // A new touch clears the leftover drag at once, without waiting for the finger to move.
        TouchDown();
        Assert.False(Main.CamIsFlicking);
        Assert.Equal(0f, Main.CamDrag.X);
    }

    [Fact]
    public void AFlickRunsOutAndASlowReleaseDoesNotFlick()
    {
        game.StartGame();
        TouchDown();
        Lift(DragOnce(0.6f));
        // 0.6 × 0.951^n falls below 0.0001 after 174 frames, the release's own frame the first of them.
        game.Harness.Step(172);
        // The release and 172 steps make 173 frames, where 0.6 × 0.951^173 is about 0.000101, only
        // just above the limit. The next frame crosses it and the second is slack.
        Assert.True(Main.CamIsFlicking);
        game.Harness.Step(2);
        Assert.False(Main.CamIsFlicking);
        Assert.Equal(0f, Main.CamDrag.X);

        // Half a pixel a frame is too slow to flick, so the drag goes straight to zero instead of
        // decaying.
        DragBy(new Vector2(0.5f, 0f), 3);
        Assert.False(Main.CamIsFlicking);
        Assert.Equal(0f, Main.CamDrag.X);
    }

    private void Pinch(float before) => game.Pinch(before);

    [Theory]
    // Each 8 pixels of gap is 8 / (1280/480) / 15 × 5 = 1 unit of distance.
    [InlineData(208f, 20f)]
    [InlineData(192f, 18f)]
    [InlineData(500f, 45f)]
    [InlineData(100f, 15f)]
    public void APinchMovesTheCameraWithinItsRange(float before, float expected)
    {
        game.StartGame();
        Assert.Equal(MainScript.CAM_DIST_DEFAULT, Main.CamDistance);
        // A starting gap of 200 would leave the distance at 19, and a wider one takes the camera
        // further out. A gap of 500 would reach 56.5 and is held at 45; 100 would reach 6.5 and is
        // held at 15.
        Pinch(before);
        Assert.Equal(expected, Main.CamDistance, 3);
    }

    [Fact]
    public void NoOrbitOrPinchBeforeTheTossInTheTopViewOrWhileLocked()
    {
        game.StartGame();
        // Each way in is undone by the same step taken again.
        foreach (var toggle in new Action[]
                 {
                     () => Main.SetFlowForTest(tossDone: !Main.bTossDone),
                     game.ToggleView,
                     game.ToggleLock,
                 })
        {
            toggle();
            // Read after the toggle, so a yaw that the toggle itself sets is not taken for an
            // orbit.
            float yaw = Main.CamYawTarget;
            DragBy(new Vector2(5f, 0f), 5);
            Pinch(300f);
            Assert.Equal(yaw, Main.CamYawTarget);
            // Unblocked, the pinch from 300 would have put the distance at 31.5.
            Assert.Equal(19f, Main.CamDistance);
            toggle();
        }
    }

    [Fact]
    public void HoldingTheCameraButtonResetsTheViewToBlackWhenBlackIsToMove()
    {
        game.StartGame();
        game.Play("e2", "e4");
        Assert.True(game.Harness.RunUntil(() => !game.Harness.Find(MainScript.IG_TURN_SWITCH_FADE_PATH).ActiveSelf, 300));
        DragBy(new Vector2(20f, 0f), 10);
        DragBy(new Vector2(0f, 30f), 10);
        // Nearer by 11 units: 88 pixels of pinch.
        Pinch(288f);
        game.Harness.RunFor(1f);
        // The drags must have moved the view off black's yaw of 0, or the reset would have nothing
        // to prove.
        Assert.NotEqual(0f, Main.CamYaw);

        game.PressCameraButton(1.1f);
        // The yaw has arrived by the time the hold ends, unlike the pitch, so no further time is
        // run before this check.
        Assert.Equal(0f, Main.CamYaw, 3);
        Assert.Equal(0f, Main.CamYawTarget);
        Assert.Equal(40f, Main.CamPitchTarget);
        Assert.Equal(19f, Main.CamDistance);
        // The pitch itself follows by its spring.
        game.Harness.RunFor(2f);
        Assert.Equal(40f, Main.CamPitch, 1);
        Assert.True(game.Camera.Position.Z < -10f, "the camera stands on black's side");
    }

    /// <summary>
    /// Against the computer the human's colour goes to the bottom, and between two players the side
    /// to move does. The lock keeps the roll at 0 in both.
    /// </summary>
    [Theory]
    // Who plays, whether black is to move in a two-player game, the lock, and the roll of the top view.
    [InlineData(MODE_TYPE.VS_CPU, false, false, false, 180f)]
    [InlineData(MODE_TYPE.VS_CPU, false, false, true, 0f)]
    [InlineData(MODE_TYPE.VS_CPU, true, false, false, 0f)]
    [InlineData(MODE_TYPE.VS_HUMAN, true, true, false, 180f)]
    [InlineData(MODE_TYPE.VS_HUMAN, true, true, true, 0f)]
    [InlineData(MODE_TYPE.VS_HUMAN, true, false, false, 0f)]
    public void TheTopViewRollsBlackToTheBottomWhenItShould(MODE_TYPE type, bool player1White, bool blackToMove, bool locked, float roll)
    {
        game.StartGame(type, player1White);
        if (locked) game.ToggleLock();
        game.ToggleView();
        // The squares are tapped where they appear once the view has settled, not mid-glide.
        if (blackToMove)
        {
            game.Harness.RunFor(1f);
            game.Play("e2", "e4");
            Assert.Equal(PALI.DO, MainScript.currentTurn);
        }

        game.Harness.RunFor(2f);
        Assert.Same(game.Rig(CAM_MODE.TOP), game.Camera.Parent);
        var e = game.Camera.LocalEulerAngles;
        // DeltaAngle takes the shorter way round, so 359.99 counts as 0.01 away from 0 and not as
        // nearly a full turn.
        Assert.Equal(0f, MathUtil.DeltaAngle(roll, e.Z), 1);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, e.X), 1);
        Assert.True(game.Camera.LocalPosition.Length() < 0.01f);
    }

    [Fact]
    public void TheTwoPlayerTopViewTurnsOnlyOnceTheMoveHasLanded()
    {
        game.StartGame();
        game.ToggleView();
        game.Harness.RunFor(2f);
        game.Harness.TapWorld(Main.LeloGutiJaga("e2"));
        game.Harness.TapWorld(Main.LeloGutiJaga("e4"));
        // The move must be under way here; if it were not, the loop below would check no frame and
        // the test would pass for nothing.
        Assert.True(Main.bCurrentlyAnimMoving);
        while (Main.bCurrentlyAnimMoving)
        {
            Assert.Equal(0f, MathUtil.DeltaAngle(0f, game.Camera.LocalEulerAngles.Z), 2);
            game.Harness.Step();
        }

        game.Harness.RunFor(2f);
        Assert.Equal(0f, MathUtil.DeltaAngle(180f, game.Camera.LocalEulerAngles.Z), 1);
    }

    // While other threads allocate hard (the rest of the suite), the runtime now and then retires this thread's
    // allocation buffer, and the thread's count then takes the unused rest of it, up to a few kilobytes, as
    // allocated, with or without a collection. Frames that really allocate do so each time they run, so the same
    // stretch is stepped again while it shows bytes and the least is what counts.
    private const int MeasuringAttempts = 4;

    /// <summary>Steps frames with a touch in each, as a host would hand them over, counting what they allocate.</summary>
    private long AllocatedOver(int frames, Func<int, Touch?> touch)
    {
        // Starts at the largest value so that the first attempt replaces it. The loop ends early
        // at zero, and each attempt replays the touches from index 0, so a gesture is repeated
        // whole.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < MeasuringAttempts && least > 0; attempt++)
            least = System.Math.Min(least, AllocatedOnceOver(frames, touch));
        return least;
    }

    private long AllocatedOnceOver(int frames, Func<int, Touch?> touch)
    {
        var loop = game.Harness.Loop;
        // Counts this thread's allocations only, so what other threads allocate in the meantime is
        // not added directly.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            loop.Input.BeginFrame();
            if (touch(i) is { } t) loop.Input.AddTouch(t);
            loop.Step(1f / 60f);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void OrbitingFlickingAndTheTopViewAllocateNothingPerFrame()
    {
        game.StartGame();
        game.Harness.RunFor(6f);
        var at = new Vector2(640f, 360f);
        // Frame 0 presses, frames 1 to 39 move 6 pixels each and frame 40 lifts, hence the 41
        // frames asked for below. The touchless frames that follow cover the flick.
        Touch Drag(int i) => i == 0
            ? new Touch(0, TouchPhase.Began, at, Vector2.Zero, 1f / 60f)
            : i < 40 ? new Touch(0, TouchPhase.Moved, at + new Vector2(6f * i, 0f), new Vector2(6f, 0f), 1f / 60f)
            : new Touch(0, TouchPhase.Ended, at, Vector2.Zero, 1f / 60f);
        // Warm up every path once, then measure the same again.
        AllocatedOver(41, i => Drag(i));
        AllocatedOver(60, _ => null);
        Assert.Equal(0, AllocatedOver(41, i => Drag(i)));
        Assert.Equal(0, AllocatedOver(60, _ => null));

        game.ToggleView();
        game.Harness.RunFor(1f);
        // Has no warm-up of its own: one-off costs fall into the first attempt, and AllocatedOver
        // keeps the least of up to four.
        Assert.Equal(0, AllocatedOver(60, _ => null));
    }
}
