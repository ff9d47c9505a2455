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

    // The drag sensitivity (senV, 1 by default) is kept within these: slower and a drag barely turns the board,
    // faster and the shortest drag spins it past where the player aimed.
    public const float SENSITIVITY_MIN = 0.25f;
    public const float SENSITIVITY_MAX = 4f;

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

    private readonly CameraOrbit orbit = new();

    /// <summary>
    /// The in-game rig's orbit: this frame's drag, the yaw and the pitch with their targets and spring velocities,
    /// and the distance. Angles are in degrees.
    /// </summary>
    private sealed class CameraOrbit
    {
        /// <summary>This frame's drag: x turns, y tilts.</summary>
        public Vector2 inputValues;

        /// <summary>x: the yaw target; y: set with the pitch target.</summary>
        public Vector2 inputToRotTarget;

        /// <summary>x: the in-game rig's yaw; y: the pitch target, held within its range by the orbit step.</summary>
        public Vector2 inputToRotValue;
        public Vector2 inputToRotVel;

        /// <summary>The in-game rig's pitch.</summary>
        public float camParentRotValueY = 45f;
        public float camParentRotVelY;

        /// <summary>The rotation last given to the in-game rig.</summary>
        public Quaternion camParentRotation = Quaternion.Identity;

        public float camDistance = CAM_DIST_DEFAULT;

        /// <summary>The one-finger touch under way may turn the camera (it did not begin at an edge or on the canvas).</summary>
        public bool bCamCanRotate = true;

        /// <summary>A flick still turns the camera after the finger left.</summary>
        public bool bCamIsEasing;

        public void Reset()
        {
            inputToRotValue = new Vector2(0f, CAM_Y_DEFAULT);
            inputToRotTarget = new Vector2(0f, CAM_Y_DEFAULT);
        }

        /// <summary>A finger comes down: a running flick stops, and this touch turns the camera only if <paramref name="canRotate"/>.</summary>
        public void TouchDown(bool canRotate)
        {
            inputValues = Vector2.Zero;
            bCamCanRotate = canRotate;
            bCamIsEasing = false;
        }

        /// <summary>The finger lifts: a fast enough drag carries on as a flick; a tilt never does.</summary>
        public void TouchUp()
        {
            if (MathF.Abs(inputValues.X) > FLICK_MIN) bCamIsEasing = true;
            else inputValues.X = 0f;
            inputValues.Y = 0f;
        }

        /// <summary>A flick slows each frame until it is negligible.</summary>
        public void EaseFlick()
        {
            if (!bCamIsEasing) return;
            inputValues.X *= FLICK_DECAY;
            if (MathF.Abs(inputValues.X) < FLICK_STOP)
            {
                inputValues.X = 0f;
                bCamIsEasing = false;
            }
        }

        public void Pinch(float change) => camDistance = Math.Clamp(camDistance + change, CAM_DIST_MIN, CAM_DIST_MAX);

        /// <summary>One orbit step: with <paramref name="canTurn"/> the yaw follows the drag and a mostly vertical drag tilts;
        /// the pitch then follows its target, always within range.</summary>
        public void Step(bool canTurn, float dt)
        {
            if (canTurn)
            {
                inputToRotTarget.X += inputValues.X;
                inputToRotValue.X = Spring.StepAngle(inputToRotValue.X, inputToRotTarget.X, ref inputToRotVel.X, YAW_SMOOTH, dt);
                if (MathF.Abs(inputValues.Y) > TILT_DOMINANCE * MathF.Abs(inputValues.X)) inputToRotValue.Y -= inputValues.Y;
            }

            inputToRotValue.Y = Math.Clamp(inputToRotValue.Y, CAM_Y_MIN, CAM_Y_MAX);
            camParentRotValueY = Spring.StepAngle(camParentRotValueY, inputToRotValue.Y, ref camParentRotVelY, PITCH_SMOOTH, dt);
        }

        /// <summary>Turns the yaw to <paramref name="yaw"/> at once, stopping a flick; <paramref name="r"/> restores the
        /// distance and <paramref name="y"/> the tilt target.</summary>
        public void FaceSide(float yaw, bool r, bool y)
        {
            if (r) camDistance = CAM_DIST_DEFAULT;
            if (y)
            {
                inputToRotValue.Y = CAM_Y_DEFAULT;
                inputToRotTarget.Y = CAM_Y_DEFAULT;
            }

            inputValues.X = 0f;
            inputToRotTarget.X = yaw;
            inputToRotValue.X = yaw;
        }
    }

    /// <summary>The in-game rig's yaw and the yaw it is turning to.</summary>
    public float CamYaw => orbit.inputToRotValue.X;
    public float CamYawTarget => orbit.inputToRotTarget.X;

    /// <summary>The in-game rig's pitch and the pitch it is tilting to.</summary>
    public float CamPitch => orbit.camParentRotValueY;
    public float CamPitchTarget => orbit.inputToRotValue.Y;

    public float CamDistance => orbit.camDistance;

    /// <summary>This frame's drag, a flick's included.</summary>
    public Vector2 CamDrag => orbit.inputValues;

    /// <summary>A flick is still turning the camera.</summary>
    public bool CamIsFlicking => orbit.bCamIsEasing;

    public void InputInit() => orbit.Reset();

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
                if (!orbit.bCamCanRotate) break;
                float speed = t.DeltaPosition.Length() / t.DeltaTime;
                float f = Math.Clamp(speed, DRAG_SPEED_MIN, DRAG_SPEED_MAX) / DRAG_SPEED_PIVOT;
                if (float.IsNaN(f)) break;
                float sens = saveData.senV;
                orbit.inputValues.X = Math.Clamp(f * t.DeltaPosition.X / screenMul / T_D_P_W, -MAX_DRAG_PER_FRAME, MAX_DRAG_PER_FRAME) * sens;
                orbit.inputValues.Y = Math.Clamp(f * t.DeltaPosition.Y / screenMul / T_D_P_W, -MAX_DRAG_PER_FRAME, MAX_DRAG_PER_FRAME) * sens;
                break;
            case TouchPhase.Ended:
                orbit.TouchUp();
                break;
            default:
                orbit.inputValues = Vector2.Zero;
                break;
        }
    }

    /// <summary>Spreading the fingers brings the camera nearer.</summary>
    private void PinchUpdate(in Touch a, in Touch b)
    {
        float previousGap = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        float currentGap = Vector2.Distance(a.Position, b.Position);
        orbit.Pinch((previousGap - currentGap) / screenMul / T_D_P_W * PINCH_TO_DISTANCE);
    }

    /// <summary>Turns the in-game pivot by this frame's drag: the yaw follows every drag, the tilt only a mostly vertical one.</summary>
    private void CameraOrbitUpdate()
    {
        orbit.Step(bTossDone && cameraMode != CAM_MODE.TOP && !bCamLocked, Clock.DeltaTime);
        if (float.IsFinite(orbit.camParentRotValueY) && float.IsFinite(orbit.inputToRotValue.X)) SetInGameRigRotation(orbit.camParentRotValueY, orbit.inputToRotValue.X);
    }
}
