using System.Numerics;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;

namespace TarnuChess.Game;

/// <summary>
/// Touches that turn and tilt the in-game camera and pinch its distance. One finger drags (a flick keeps
/// turning for a while after it lifts), two fingers pinch. On a desk the mouse plays the fingers: a drag with
/// a button held is one finger and the wheel is a pinch.
/// </summary>
public partial class MainScript
{
    /// <summary>Divisor that turns scaled touch movement into drag amounts.</summary>
    public const float T_D_P_W = 15.0f;

    /// <summary>Largest drag in one frame, before the sensitivity factor.</summary>
    public const float MAX_DRAG_PER_FRAME = 11f;

    /// <summary>Touches that begin this close to the left or right edge (fractions of the width) never turn the camera.</summary>
    public const float EDGE_LEFT = 0.03f;
    public const float EDGE_RIGHT = 0.96f;

    // Touch speed, pixels per second, is clamped to this range and divided by the pivot speed to weigh the drag.
    private const float DRAG_SPEED_MIN = 1f;
    private const float DRAG_SPEED_MAX = 1000f;
    private const float DRAG_SPEED_PIVOT = 120f;

    /// <summary>A drag still faster than this when the finger lifts becomes a flick.</summary>
    public const float FLICK_MIN = 0.5f;

    /// <summary>A flick's drag is multiplied by this each frame until it is negligible.</summary>
    public const float FLICK_DECAY = 0.951f;
    private const float FLICK_STOP = 0.0001f;

    /// <summary>How much one unit of pinch turns into distance.</summary>
    private const float PINCH_TO_DISTANCE = 5f;

    /// <summary>A drag tilts only when it is this many times more vertical than horizontal.</summary>
    public const float TILT_DOMINANCE = 4f;

    private const float YAW_SMOOTH = 0.05f;
    private const float PITCH_SMOOTH = 0.2f;

    public void InputInit()
    {
        inputToRotValue = new Vector2(0f, CAM_Y_DEFAULT);
        inputToRotTarget = new Vector2(0f, CAM_Y_DEFAULT);
    }

    /// <summary>Reads this frame's drags into the camera's input values.</summary>
    private void InputUpdate()
    {
        int count = Input.TouchCount;
        if (count == 1) OneFingerUpdate(Input.GetTouch(0));
        else if (count == 2 && bTossDone && cameraMode != CAM_MODE.TOP && !bCamLocked) PinchUpdate(Input.GetTouch(0), Input.GetTouch(1));

        if (bCamIsEasing)
        {
            inputValues.X *= FLICK_DECAY;
            if (MathF.Abs(inputValues.X) < FLICK_STOP)
            {
                inputValues.X = 0f;
                bCamIsEasing = false;
            }
        }
    }

    private void OneFingerUpdate(in Touch t)
    {
        switch (t.Phase)
        {
            case TouchPhase.Began:
                inputValues = Vector2.Zero;
                bCamCanRotate = true;
                bCamIsEasing = false;
                if (t.Position.X > EDGE_RIGHT * screenWidth || t.Position.X < EDGE_LEFT * screenWidth) bCamCanRotate = false;

                // A press on the canvas (a button, a panel) is not a drag of the board, even if the pointer then moves.
                if (Input.PointerDown && (Input.PointerDownConsumed || Input.PointerOverUi)) bCamCanRotate = false;
                break;
            case TouchPhase.Moved:
                if (!bCamCanRotate) break;
                float speed = t.DeltaPosition.Length() / t.DeltaTime;
                float f = Math.Clamp(speed, DRAG_SPEED_MIN, DRAG_SPEED_MAX) / DRAG_SPEED_PIVOT;
                if (float.IsNaN(f)) break;
                float sens = saveData.senV;
                inputValues.X = Math.Clamp(f * t.DeltaPosition.X / screenMul / T_D_P_W, -MAX_DRAG_PER_FRAME, MAX_DRAG_PER_FRAME) * sens;
                inputValues.Y = Math.Clamp(f * t.DeltaPosition.Y / screenMul / T_D_P_W, -MAX_DRAG_PER_FRAME, MAX_DRAG_PER_FRAME) * sens;
                break;
            case TouchPhase.Ended:
                if (MathF.Abs(inputValues.X) > FLICK_MIN) bCamIsEasing = true;
                else inputValues.X = 0f;
                inputValues.Y = 0f;
                break;
            default:
                inputValues = Vector2.Zero;
                break;
        }
    }

    /// <summary>Spreading the fingers brings the camera nearer.</summary>
    private void PinchUpdate(in Touch a, in Touch b)
    {
        float previousGap = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        float currentGap = Vector2.Distance(a.Position, b.Position);
        float change = (previousGap - currentGap) / screenMul / T_D_P_W * PINCH_TO_DISTANCE;
        camDistance = Math.Clamp(camDistance + change, CAM_DIST_MIN, CAM_DIST_MAX);
    }

    /// <summary>Turns the in-game pivot by this frame's drag: the yaw follows every drag, the tilt only a mostly vertical one.</summary>
    private void CameraOrbitUpdate()
    {
        float dt = Clock.DeltaTime;
        if (bTossDone && cameraMode != CAM_MODE.TOP && !bCamLocked)
        {
            inputToRotTarget.X += inputValues.X;
            inputToRotValue.X = Spring.StepAngle(inputToRotValue.X, inputToRotTarget.X, ref inputToRotVel.X, YAW_SMOOTH, dt);
            if (MathF.Abs(inputValues.Y) > TILT_DOMINANCE * MathF.Abs(inputValues.X)) inputToRotValue.Y -= inputValues.Y;
        }

        inputToRotValue.Y = Math.Clamp(inputToRotValue.Y, CAM_Y_MIN, CAM_Y_MAX);
        camParentRotValueY = Spring.StepAngle(camParentRotValueY, inputToRotValue.Y, ref camParentRotVelY, PITCH_SMOOTH, dt);
        if (float.IsFinite(camParentRotValueY) && float.IsFinite(inputToRotValue.X)) SetInGameRigRotation(camParentRotValueY, inputToRotValue.X);
    }
}
