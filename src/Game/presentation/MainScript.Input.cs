using System.Numerics;
using TarnuChess.Platform.Input;

namespace TarnuChess.Game;

/// <summary>
/// Touches that turn and tilt the in-game camera and pinch its distance. One finger drags (a flick keeps
/// turning for a while after it lifts), two fingers pinch. On a desk the mouse plays the fingers: a drag with
/// a button held is one finger and the wheel is a pinch.
/// </summary>
public partial class MainScript
{
    /// <summary>Divisor that turns scaled touch movement into drag amounts.</summary>
    internal const float T_D_P_W = 15.0f;

    /// <summary>Largest drag in one frame, before the sensitivity factor.</summary>
    internal const float MAX_DRAG_PER_FRAME = 11f;

    /// <summary>Touches that begin this close to the left or right edge (fractions of the width) never turn the camera.</summary>
    internal const float EDGE_LEFT = 0.03f;
    internal const float EDGE_RIGHT = 0.96f;

    /// <summary>A drag still faster than this when the finger lifts becomes a flick.</summary>
    internal const float FLICK_MIN = 0.5f;

    /// <summary>A flick's drag is multiplied by this each frame until it is negligible.</summary>
    internal const float FLICK_DECAY = 0.951f;

    /// <summary>A drag tilts only when it is this many times more vertical than horizontal.</summary>
    internal const float TILT_DOMINANCE = 4f;

    private readonly CameraOrbit orbit = new();

    /// <summary>The in-game rig's yaw and the yaw it is turning to.</summary>
    internal float CamYaw => orbit.Yaw;
    internal float CamYawTarget => orbit.YawTarget;

    /// <summary>The in-game rig's pitch and the pitch it is tilting to.</summary>
    internal float CamPitch => orbit.Pitch;
    internal float CamPitchTarget => orbit.PitchTarget;

    internal float CamDistance => orbit.Distance;

    /// <summary>This frame's drag, a flick's included.</summary>
    internal Vector2 CamDrag => orbit.Drag;

    /// <summary>A flick is still turning the camera.</summary>
    internal bool CamIsFlicking => orbit.IsFlicking;

    private void InputInit() => orbit.Reset();

    /// <summary>Reads this frame's drags into the camera's input values.</summary>
    private void InputUpdate()
    {
        int count = Input.TouchCount;
        if (count == 1) OneFingerUpdate(Input.GetTouch(0));
        else if (count == 2 && bTossDone && cameraMode != CAM_MODE.TOP && !bCamLocked) PinchUpdate(Input.GetTouch(0), Input.GetTouch(1));
        orbit.EaseFlick();
    }

    private void OneFingerUpdate(in Touch t)
    {
        switch (t.Phase)
        {
            case TouchPhase.Began:
                // Neither a drag from the screen's edge nor a press on the canvas (a button, a panel) turns the board,
                // even if the pointer then moves.
                bool atEdge = t.Position.X > EDGE_RIGHT * screenWidth || t.Position.X < EDGE_LEFT * screenWidth;
                bool onCanvas = Input.PointerDown && (Input.PointerDownConsumed || Input.PointerOverUi);
                orbit.TouchDown(!atEdge && !onCanvas);
                break;
            case TouchPhase.Moved:
                orbit.TouchMoved(t.DeltaPosition, t.DeltaTime, screenMul, saveData.senV);
                break;
            case TouchPhase.Ended:
                orbit.TouchUp();
                break;
            default:
                orbit.TouchStill();
                break;
        }
    }

    private void PinchUpdate(in Touch a, in Touch b)
    {
        float previousGap = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        orbit.Pinch(previousGap, Vector2.Distance(a.Position, b.Position), screenMul);
    }

    /// <summary>Turns the in-game pivot by this frame's drag: the yaw follows every drag, the tilt only a mostly vertical one.</summary>
    private void CameraOrbitUpdate()
    {
        orbit.Step(bTossDone && cameraMode != CAM_MODE.TOP && !bCamLocked, Clock.DeltaTime);
        if (orbit.IsFinite) SetInGameRigRotation(orbit.Pitch, orbit.Yaw);
    }
}
